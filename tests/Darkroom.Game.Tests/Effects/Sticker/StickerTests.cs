/*
 * Drives the sticker from its pose arithmetic up to a full peel in the development scene. The
 * first test sets the peel ratio by hand on bare bones; the others use a rig, where
 * ExternalInitialization puts the sticker in place and StartRoll must follow before a drag or the
 * automatic peel moves it. Progress runs from 0 to 1 in overall_Ratio, and the rig's LastStars
 * shows whether the development has ended.
 */
using System.Numerics;
using Darkroom.Engine.Scene;
using Darkroom.Game.Effects.Sticker;
using Darkroom.Game.Tests.Drawing;
using Xunit;

namespace Darkroom.Game.Tests.Effects.Sticker;

/// <summary>The sticker as the main scene builds it: its pose from the peel progress, the drag, and the automatic peel.</summary>
public class StickerTests
{
    /// <summary>
    /// With five bones each window is 1/5 wide: bone 2 rolls between 0.4 and 0.6. bonesRatios
    /// instead spreads the bones from first to last, i / 4, so bone 2 has 0.5.
    /// </summary>
    [Fact]
    public void Five_bones_share_the_roll_in_equal_windows_and_lie_flat_at_no_progress()
    {
        using var game = new Darkroom.Game.Tests.Shell.GameFixture();
        var o = new SceneObject("Sticker");
        var sticker = o.AddComponent<Sticker_Script>();
        sticker.bones_Trs = Enumerable.Range(0, 5).Select(i => new SceneObject("Bone " + i, o.Transform).Transform).ToArray();

        // CollectData derives the ratio arrays from bones_Trs, so the bones must be assigned
        // before it and UpdateRoll called after it.
        sticker.CollectData();
        sticker.overall_Ratio = 0f;
        sticker.UpdateRoll();

        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.8f], sticker.lowRatios, new ToleranceComparer());
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f], sticker.highRatios, new ToleranceComparer());
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], sticker.bonesRatios, new ToleranceComparer());
        Assert.All(sticker.bones_Trs, b => Assert.Equal(new Vector3(0f, Sticker_Script.BoneSpacing, 0f), b.LocalPosition));
    }

    /// <summary>
    /// The peel follows the pointer's travel along world z, times sens, added to StartRatio.
    /// </summary>
    [Fact]
    public void A_drag_peels_from_its_second_held_frame_and_stops_at_the_bounds()
    {
        using var rig = new DevelopmentRig(noiseDevelopment: 0);
        var sticker = rig.Parts.Sticker;
        sticker.ExternalInitialization();
        sticker.StartRoll();
        var pointer = rig.Game.Host.Pointer;
        // Turns a desk position into the pointer's screen position, so the drags below can be
        // given in world units; the depth is dropped.
        Vector2 Screen(Vector3 world)
        {
            var p = rig.Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        pointer.Press(Screen(new Vector3(0f, 0f, -3f)));
        // Two frames held without moving leave the ratio at StartRatio: the press itself must not
        // count as travel.
        rig.Game.Host.RunFrames(2);
        Assert.Equal(Sticker_Script.StartRatio, sticker.overall_Ratio);
        // From z -3 to -1 is 2 units, hence StartRatio + 2 * sens, compared to two decimals.
        pointer.DragTo(Screen(new Vector3(0f, 0f, -1f)), frames: 4);
        Assert.Equal(Sticker_Script.StartRatio + 2f * sticker.sens, sticker.overall_Ratio, 2);

        pointer.DragTo(Screen(new Vector3(0f, 0f, 7f)), frames: 4);
        Assert.Equal(1f, sticker.overall_Ratio);
        // Still the same press: reaching 1 by hand is not final while the pointer is held, and
        // dragging back far enough stops at 0.
        pointer.DragTo(Screen(new Vector3(-4f, 0f, -7f)), frames: 8);
        Assert.Equal(0f, sticker.overall_Ratio);
        pointer.Release();
    }

    [Fact]
    public void Once_peeled_the_sticker_stays_off_the_picture_whatever_the_pointer_drags_after()
    {
        // the puzzle and the reviews that follow are played by dragging over the same desk
        using var rig = new DevelopmentRig(noiseDevelopment: 0);
        var sticker = rig.Parts.Sticker;
        sticker.ExternalInitialization();
        sticker.StartRoll();
        // Waits out the delay and the whole automatic peel, plus 0.2 seconds of margin for frame
        // steps.
        rig.Game.Host.RunSeconds(sticker.autorollDelay + sticker.autorollTime + 0.2f);
        Assert.Equal(1f, sticker.overall_Ratio);
        // ToArray copies the rotations now; a lazy query would be evaluated at the assertion and
        // compare the bones with themselves.
        var pose = sticker.bones_Trs.Select(b => b.LocalRotation).ToArray();

        var pointer = rig.Game.Host.Pointer;
        Vector2 Screen(Vector3 world)
        {
            var p = rig.Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }
        pointer.Press(Screen(new Vector3(0f, 0f, 3f)));
        rig.Game.Host.RunFrames(2);
        pointer.DragTo(Screen(new Vector3(-2f, 0f, -4f)), frames: 8);
        pointer.Release();
        rig.Game.Host.RunFrames(2);

        Assert.Equal(1f, sticker.overall_Ratio);
        Assert.Equal(pose, sticker.bones_Trs.Select(b => b.LocalRotation));
    }

    [Fact]
    public void Once_peeled_the_sticker_flies_off_the_screen_and_is_put_away_and_the_next_one_starts_on_the_picture()
    {
        using var rig = new DevelopmentRig(noiseDevelopment: 0);
        var sticker = rig.Parts.Sticker;
        sticker.ExternalInitialization();
        // Taken after initialization and before the roll, as the place the next sticker must
        // return to.
        var start = sticker.animator_Tr!.Position;
        sticker.StartRoll();
        rig.Game.Host.RunSeconds(sticker.autorollDelay + sticker.autorollTime + sticker.flyAwayTime / 2f);
        // Together the two runs last one and a half times flyAwayTime beyond the peel, so the
        // flight is over and the object has been switched off.
        rig.Game.Host.RunSeconds(sticker.flyAwayTime);

        // a strip left in view would lie over the puzzle's hint and the final screen
        Assert.False(sticker.SceneObject.ActiveSelf, "the peeled sticker is still there");
        Assert.NotEmpty(rig.Drawing.LastStars);

        // The same object is used again: initialization has to switch it back on and undo the
        // flight's movement.
        sticker.ExternalInitialization();
        Assert.True(sticker.SceneObject.ActiveSelf);
        Assert.Equal(start, sticker.animator_Tr.Position);
    }

    [Fact]
    public void Hiding_the_sticker_during_its_automatic_peel_never_ends_the_development()
    {
        using var rig = new DevelopmentRig(noiseDevelopment: 0);
        var sticker = rig.Parts.Sticker;
        sticker.ExternalInitialization();
        sticker.StartRoll();
        rig.Game.Host.RunSeconds(sticker.autorollDelay + sticker.autorollTime / 2f);
        // Makes sure the peel is really under way, so that Deactivate interrupts it rather than
        // coming before its start or after its end.
        Assert.InRange(sticker.overall_Ratio, 0.3f, 0.7f);

        sticker.Deactivate();
        // Only about half of autorollTime was left, so twice that time would have finished the
        // peel and given stars if it had gone on.
        rig.Game.Host.RunSeconds(sticker.autorollTime * 2f);

        Assert.Empty(rig.Drawing.LastStars);
    }

    /// <summary>
    /// Compares floats within 0.00001, because ratios such as 0.6 come out slightly different
    /// depending on how they are computed.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code; a constant is the
        /// simple way to ensure that.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
