/*
 * Checks the roller inside the whole development scene, which DevelopmentRig builds. The tests
 * typically stop the roller's clip, place its follow point themselves and run single frames, then
 * read the roller's transform, its spin or the pixels of the paper. A very high follow rate brings
 * the roller to its target within one frame, so the outcome can be worked out. The restart test
 * lets the clip run instead.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Game.Tests.Drawing;
using Xunit;

namespace Darkroom.Game.Tests.Effects.Paint;

/// <summary>The roller as the main scene builds it: following its clip's point, turning, spinning its drum, painting under it.</summary>
public class RollerTests
{
    /// <summary>
    /// Sets the follow point at step from where the roller stands, and returns the facing and the
    /// change of spin after one frame. It leaves the clip stopped and the rates high, so a further
    /// call starts where the last one ended.
    /// </summary>
    private static (Vector3 Forward, float Spin) MoveOnce(DevelopmentRig rig, Vector3 step)
    {
        var roller = rig.Parts.Roller;
        roller.rollerAnimation!.Stop();
        roller.SceneObject.SetActive(true);
        // This frame runs before the spin is read, so whatever it turns is not counted in the
        // difference.
        rig.Game.Host.RunFrames(1);
        var spin = roller.eulerX;
        roller.follow_Tr!.Position = roller.roller_Tr!.Position + step;
        roller.follow_Lerp = 1000f;
        roller.rot_Lerp = 1000f;
        rig.Game.Host.RunFrames(1);
        return (roller.roller_Tr.Forward, roller.eulerX - spin);
    }

    [Fact]
    public void Moving_either_way_along_z_faces_forward_and_spins_the_drum_the_same_way_and_standing_still_does_neither()
    {
        using var rig = new DevelopmentRig(noiseDevelopment: 0);
        var (upForward, upSpin) = MoveOnce(rig, new Vector3(0f, 0f, 0.5f));
        var body = rig.Parts.Roller.roller_Tr!;
        // a follow rate this high puts the roller exactly on its target in one frame
        Assert.Equal(rig.Parts.Roller.follow_Tr!.Position.Z, body.Position.Z, 5);
        var (downForward, downSpin) = MoveOnce(rig, new Vector3(0f, 0f, -0.5f));

        Assert.Equal(1f, upForward.Z, 3);
        Assert.Equal(1f, downForward.Z, 3);
        Assert.True(upSpin > 0f);
        Assert.Equal(upSpin, downSpin, 3);

        var rotation = body.Rotation;
        var (_, stillSpin) = MoveOnce(rig, Vector3.Zero);
        // A zero step has no direction to face, so spin and rotation must stay exactly as they
        // were, without tolerance.
        Assert.Equal(0f, stillSpin);
        Assert.Equal(rotation, body.Rotation);
    }

    [Fact]
    public void Starting_again_mid_pass_puts_the_roller_back_at_its_start_and_replays_the_clip()
    {
        using var rig = new DevelopmentRig(noiseDevelopment: 0);
        var roller = rig.Parts.Roller;
        var start = roller.roller_Tr!.Position;
        rig.StartFirstPass();
        rig.Game.Host.RunSeconds(1f);
        // Makes sure the roller has really left its start; otherwise the checks below could pass
        // without a reset.
        Assert.True(roller.roller_Tr.Position.Z > start.Z + 1f);

        roller.StartAnimation();

        // No frame runs after StartAnimation, so position and clip time must be reset inside the
        // call.
        Assert.Equal(start, roller.roller_Tr.Position);
        Assert.Equal(0f, roller.rollerAnimation!.Time);
        Assert.True(roller.rollerAnimation.IsPlaying);
    }

    /// <summary>
    /// The two heights lie on either side of the reach: from 9.5 the point still paints, from 10.5
    /// it does not.
    /// </summary>
    [Theory]
    [InlineData(9.5f, true)]
    [InlineData(10.5f, false)]
    public void The_paint_point_paints_only_within_reach_of_the_paper(float height, bool paints)
    {
        using var rig = new DevelopmentRig(noiseDevelopment: 0);
        rig.StartFirstPass();
        var roller = rig.Parts.Roller;
        roller.rollerAnimation!.Stop();
        roller.roller_Tr!.Position = new Vector3(0f, height, 0f);
        // The follow point goes to the same spot, so the frame doesn't pull the roller away from
        // the tested height.
        roller.follow_Tr!.Position = roller.roller_Tr.Position;
        rig.Parts.Painter.painterTr!.LocalPosition = Vector3.Zero;
        rig.Game.Host.RunFrames(1);

        // a point of white paper under the drum's middle: painted, it turns into the negative's black
        var paper = rig.PaperTexture!.ReadPixel(300, 263);
        Assert.Equal(paints ? new Color32(0, 0, 0, 255) : new Color32(255, 255, 255, 255), paper);
    }

    [Fact]
    public void A_slow_frame_that_moves_the_roller_far_leaves_no_unpainted_stripe()
    {
        using var rig = new DevelopmentRig(noiseDevelopment: 0);
        // A negative that is black everywhere makes a painted row read black wherever it lies.
        rig.StartFirstPass(DevelopmentRig.Solid(new Color32(0, 0, 0, 255)));
        var roller = rig.Parts.Roller;
        roller.rollerAnimation!.Stop();
        roller.follow_Lerp = 1000f;
        var body = roller.roller_Tr!;
        roller.follow_Tr!.Position = body.Position with { Z = -2f };
        rig.Game.Host.RunFrames(1);
        // one frame of about an eighth of a second carries the drum 1.2 units up the paper, twice its footprint
        roller.follow_Tr.Position = body.Position with { Z = -0.8f };
        rig.Game.Host.RunFrames(1);

        var paper = rig.PaperTexture!;
        // The paper's 7 units, from -3.5 to 3.5, map to 512 rows: -2 gives 1.5 / 7 × 512, row 109,
        // and -0.8 gives row 197. The rows between must be painted too, not just those under the
        // two stops.
        var first = (int)((-2f + 3.5f) / 7f * 512);
        var last = (int)((-0.8f + 3.5f) / 7f * 512);
        for (var y = first; y <= last; y++) Assert.Equal(new Color32(0, 0, 0, 255), paper.ReadPixel(100, y));
    }
}
