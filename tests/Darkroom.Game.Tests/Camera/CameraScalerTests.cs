/*
 * Checks how a camera's size or field of view is refitted when the screen's aspect differs from
 * the reference 9:16. Rig builds a camera and scaler on a headless host whose screen size sets the
 * aspect, and the tests then resize, zoom or change the mode. Unless external initialisation is
 * asked for, the scaler computes on waking and again on the first frame. After that it recomputes
 * only on a change, and a resize is noticed on the next frame, so a frame must run before the new
 * value is read.
 */
using System.Numerics;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Darkroom.Game.CameraFitting;
using Xunit;

namespace Darkroom.Game.Tests.CameraFitting;

public class CameraScalerTests
{
    /// <summary>
    /// The object stays inactive until the scaler is set up, because activating it wakes the
    /// components and the scaler computes at that moment. The size of 10 and the field of view of
    /// 60 are the framing at the reference aspect, from which the expected values follow.
    /// </summary>
    private static (Camera Camera, CameraScaler Scaler) Rig(CameraScaler.WorkingMode mode, bool orthographic = true, float match = 0.5f, bool externalInit = false)
    {
        var o = new SceneObject("Main Camera");
        o.SetActive(false);
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 10f;
        camera.FieldOfView = 60f;
        var scaler = o.AddComponent<CameraScaler>();
        scaler.ReferenceResolution = new Vector2(9f, 16f);
        scaler.Mode = mode;
        scaler.MatchWidthOrHeight = match;
        scaler.ExternalInit = externalInit;
        o.SetActive(true);
        return (camera, scaler);
    }

    /// <summary>
    /// At 9:20 the aspect is 0.45 against the reference 0.5625, so keeping the width needs 10 ×
    /// 0.5625 / 0.45 = 12.5. Expand takes the larger of the width and height results and Shrink the
    /// smaller; a match of 0.5 gives their geometric mean, about 11.18. At 16:9 the width rule
    /// gives about 3.16, so Expand keeps 10 there.
    /// </summary>
    public static TheoryData<CameraScaler.WorkingMode, int, int, float> OrthographicCases => new()
    {
        // screen 9:20, narrower than the reference 9:16
        { CameraScaler.WorkingMode.ConstantHeight, 900, 2000, 10f },
        { CameraScaler.WorkingMode.ConstantWidth, 900, 2000, 12.5f },
        { CameraScaler.WorkingMode.MatchWidthOrHeight, 900, 2000, MathF.Sqrt(12.5f * 10f) },
        { CameraScaler.WorkingMode.Expand, 900, 2000, 12.5f },
        { CameraScaler.WorkingMode.Shrink, 900, 2000, 10f },
        // landscape 16:9, wider than the reference
        { CameraScaler.WorkingMode.ConstantWidth, 1600, 900, 10f * (9f / 16f) / (16f / 9f) },
        { CameraScaler.WorkingMode.Expand, 1600, 900, 10f },
        { CameraScaler.WorkingMode.Shrink, 1600, 900, 10f * (9f / 16f) / (16f / 9f) },
    };

    [Theory]
    [MemberData(nameof(OrthographicCases))]
    public void An_orthographic_camera_keeps_the_chosen_dimension(CameraScaler.WorkingMode mode, int width, int height, float expected)
    {
        using var host = HeadlessHost.Create(1f / 60, width, height);
        var (camera, _) = Rig(mode);

        Assert.Equal(expected, camera.OrthographicSize, 4);
    }

    [Fact]
    public void A_perspective_camera_keeps_its_horizontal_view_in_constant_width_and_blends_logarithmically()
    {
        using var host = HeadlessHost.Create(1f / 60, 900, 1600);
        var (camera, scaler) = Rig(CameraScaler.WorkingMode.ConstantWidth, orthographic: false);
        Assert.Equal(60f, camera.FieldOfView, 3);
        var horizontal = scaler.HorizontalFov;
        // the horizontal view of 60° vertical at 9:16: 2·atan(tan 30° × 9/16)
        Assert.Equal(35.983f, horizontal, 3);

        // that horizontal view at 16:9 needs a vertical one of 2·atan(tan 30° × 9/16 × 9/16)
        host.Runtime.Screen.Resize(1600, 900);
        host.RunFrames(1);
        Assert.Equal(20.705f, camera.FieldOfView, 3);
        Assert.True(camera.FieldOfView < 60f);

        scaler.Mode = CameraScaler.WorkingMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = 3f; // clamped to 1: the height is kept
        host.RunFrames(1);
        Assert.Equal(60f, camera.FieldOfView, 3);
    }

    [Fact]
    public void A_zoom_divides_at_once_and_an_aspect_change_recomputes_on_the_next_frame()
    {
        using var host = HeadlessHost.Create(1f / 60, 900, 1600);
        var (camera, scaler) = Rig(CameraScaler.WorkingMode.ConstantWidth);
        host.RunFrames(1);

        // 10 divided by 2 gives 5 without a frame; after the resize the fitted 12.5 gives 6.25.
        scaler.CameraZoom = 2f;
        Assert.Equal(5f, camera.OrthographicSize, 4);

        host.Runtime.Screen.Resize(900, 2000);
        Assert.Equal(5f, camera.OrthographicSize, 4);
        host.RunFrames(1);
        Assert.Equal(6.25f, camera.OrthographicSize, 4);
    }

    [Fact]
    public void The_first_frame_recomputes_after_initialisation_and_later_frames_only_on_a_change()
    {
        using var host = HeadlessHost.Create(1f / 60, 900, 2000);
        var (camera, _) = Rig(CameraScaler.WorkingMode.ConstantWidth);
        Assert.Equal(12.5f, camera.OrthographicSize, 4);

        // the framing an owner sets between waking and the first frame does not survive that frame
        camera.OrthographicSize = 3f;
        host.RunFrames(1);
        Assert.Equal(12.5f, camera.OrthographicSize, 4);

        // The same overwrite now stays, as neither the screen nor a setting has changed since the
        // first frame.
        camera.OrthographicSize = 3f;
        host.RunFrames(2);
        Assert.Equal(3f, camera.OrthographicSize);
    }

    [Fact]
    public void An_unknown_mode_leaves_the_camera_and_logs_the_error_on_every_recomputation()
    {
        using var host = HeadlessHost.Create(1f / 60, 900, 2000);
        using var log = Log.Capture();
        // The cast gives a value outside the known modes, which is how the error path is reached.
        var (camera, _) = Rig((CameraScaler.WorkingMode)7);
        int Errors() => log.Lines.Count(l => l.Level == LogLevel.Error && l.Message == "Incorrect CameraScaler.Mode: 7");

        Assert.Equal(10f, camera.OrthographicSize);
        // One error comes from waking and the second from the first frame; the next two frames add
        // none, and the resize brings the third.
        Assert.Equal(1, Errors());
        host.RunFrames(3);
        Assert.Equal(2, Errors());
        host.Runtime.Screen.Resize(1000, 2000);
        host.RunFrames(1);
        Assert.Equal(3, Errors());
        Assert.Equal(10f, camera.OrthographicSize);
    }

    [Fact]
    public void With_external_init_nothing_changes_until_the_owner_initialises_it()
    {
        using var host = HeadlessHost.Create(1f / 60, 900, 2000);
        var (camera, scaler) = Rig(CameraScaler.WorkingMode.ConstantWidth, externalInit: true);
        // Even the first frame's recomputation is held back here, and the owner's call then
        // computes at once, without a frame.
        host.RunFrames(3);
        Assert.Equal(10f, camera.OrthographicSize);

        scaler.ExternalInitialization();
        Assert.Equal(12.5f, camera.OrthographicSize, 4);
    }
}
