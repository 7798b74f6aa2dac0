/*
 * Checks SplineFollower, which places its object along a SplineMesh, either from a percent that is
 * set directly or by moving at a speed each frame. The tests share one straight path 4 units long,
 * so a percent converts to an x position by multiplying by 4. The host is created with a fixed
 * frame time, which makes the distance covered and the number of routine steps exact. The percent
 * tests need no frame, while the moving and tracing tests advance through host.RunFrames.
 */
using Xunit;
using System.Collections;
using System.Numerics;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Splines;
using Darkroom.Engine.Testing;
using static Darkroom.Engine.Tests.Splines.SplineMeshTests;

namespace Darkroom.Engine.Tests.Splines;

public class SplineFollowerTests
{
    /// <summary>
    /// Seconds per frame. A quarter is exact in binary floating point, so four frames add up to
    /// exactly one second.
    /// </summary>
    private const float Frame = 0.25f;

    // a straight path 4 units long along +x
    private static SplineMesh Path()
    {
        var path = new SceneObject("Path").AddComponent<SplineMesh>();
        path.SetPoints([new SplinePoint(Vector3.Zero), new SplinePoint(new Vector3(2f, 0f, 0f)), new SplinePoint(new Vector3(4f, 0f, 0f))]);
        return path;
    }

    [Fact]
    public void Setting_the_percent_places_the_object_at_that_part_of_the_length()
    {
        using var host = HeadlessHost.Create(Frame);
        var follower = new SceneObject("Finger").AddComponent<SplineFollower>();
        follower.Spline = Path();
        // The setter moves the object at once: 0.25 × 4 = 1, with no frame in between.
        follower.Percent = 0.25f;
        Assert.Equal(new Vector3(1f, 0f, 0f), follower.Transform.Position, new Near(1e-4f));
        Assert.Equal(follower.Transform.Position, follower.Position);
        // Values above 1 are clamped, and the clamped value is what reads back.
        follower.Percent = 7f;
        Assert.Equal(1f, follower.Percent);
        Assert.Equal(new Vector3(4f, 0f, 0f), follower.Position, new Near(1e-4f));
    }

    [Fact]
    public void A_demonstration_traces_a_line_behind_the_follower()
    {
        using var host = HeadlessHost.Create(Frame);
        var follower = new SceneObject("Follower").AddComponent<SplineFollower>();
        follower.Spline = Path();
        var line = new SceneObject("Line").AddComponent<Polyline>();
        var traced = new List<Vector3>();
        host.RunFrames(1); // started inside play, where the frame time is a frame's
        follower.StartRoutine(Demonstrate());
        // More frames than the four steps need, so the count below also shows that tracing stops
        // by itself.
        host.RunFrames(8);
        Assert.Equal(5, line.PositionCount); // the start and four frames of one second
        Assert.Equal(new Vector3(4f, 0f, 0f), line.Points[^1], new Near(1e-4f));
        Assert.Equal(10, line.Mesh.VertexCount); // rebuilt before drawing

        IEnumerator Demonstrate()
        {
            follower.Percent = 0f;
            traced.Add(follower.Position);
            line.SetPositions(traced);
            var timer = 0f;
            while (timer < 1f)
            {
                // The timer reads 0.25, 0.5, 0.75 and 1 at the four steps, so the last point falls
                // exactly on the path's end.
                timer += host.Runtime.Clock.DeltaTime;
                follower.Percent = timer / 1f;
                traced.Add(follower.Position);
                line.SetPositions(traced);
                yield return null;
            }
            // Keeps the routine waiting past the eight frames, so the line is checked while the
            // routine is still alive.
            yield return Wait.Frames(100);
        }
    }

    /// <summary>
    /// At 1 unit a frame, clamping covers the path in 4 of its 12 frames and then stays at x = 4,
    /// and the end must be reported once, not again on each remaining frame.
    /// </summary>
    [Theory]
    [InlineData(FollowWrap.Clamp, 12, 4f, 1)]
    [InlineData(FollowWrap.Loop, 6, 2f, 1)] // 6 frames × 1 unit: past the end by 2
    [InlineData(FollowWrap.PingPong, 6, 2f, 1)] // turned at the end and 2 units back
    public void A_moving_follower_wraps_at_the_end_as_set(FollowWrap wrap, int frames, float expectedX, int expectedEnds)
    {
        using var host = HeadlessHost.Create(Frame);
        var follower = new SceneObject("Runner").AddComponent<SplineFollower>();
        follower.Spline = Path();
        follower.Wrap = wrap;
        // 4 units a second × 0.25 seconds = 1 unit a frame.
        follower.Speed = 4f;
        var ends = 0;
        follower.EndReached += () => ends++;
        host.RunFrames(frames);
        Assert.Equal(expectedX, follower.Transform.Position.X, 3);
        Assert.Equal(expectedEnds, ends);
    }

    [Fact]
    public void A_follower_can_face_along_the_path_and_an_inactive_one_is_placed_when_shown()
    {
        using var host = HeadlessHost.Create(Frame);
        var obj = new SceneObject("Arrow");
        // Switched off before the follower is added, so nothing set on it below may move the
        // object yet.
        obj.SetActive(false);
        var follower = obj.AddComponent<SplineFollower>();
        follower.FollowRotation = true;
        follower.Spline = Path();
        follower.Percent = 0.5f;
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        // Activation applies the stored percent without waiting for a frame: 0.5 × 4 = 2.
        obj.SetActive(true);
        Assert.Equal(new Vector3(2f, 0f, 0f), obj.Transform.Position, new Near(1e-4f));
        Assert.Equal(Vector3.UnitX, obj.Transform.Forward, new Near(1e-4f));
    }
}
