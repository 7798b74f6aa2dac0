using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Testing;

/// <summary>
/// Runs a runtime without a window: every frame advances the clock by a fixed step. Tests and benchmarks
/// drive scenes through its scripted pointer and keyboard, frame by frame, exactly as a player would.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private HeadlessHost(float frameTime, int width, int height)
    {
        FrameTime = frameTime;
        Runtime = new Runtime(width, height);
        Pointer = new ScriptedPointer(this);
        Keyboard = new ScriptedKeyboard(this);
    }

    /// <summary>Creates a host whose frames last <paramref name="frameTime"/> seconds on a screen of the given pixels.</summary>
    public static HeadlessHost Create(float frameTime = 1f / 60, int width = 720, int height = 1280)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime), "A frame must last some time");
        return new HeadlessHost(frameTime, width, height);
    }

    public Runtime Runtime { get; }

    /// <summary>Seconds each frame advances the clock.</summary>
    public float FrameTime { get; }

    public ScriptedPointer Pointer { get; }

    public ScriptedKeyboard Keyboard { get; }

    /// <summary>Called in each frame's draw phase (after LateUpdate, before end-of-frame tasks).</summary>
    public Action? Draw { get; set; }

    /// <summary>Runs the given number of frames.</summary>
    public void RunFrames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(FrameTime, Draw);
            // a window without a window manager: full screen is whatever was asked for last
            if (Runtime.Screen.TakeFullScreenRequest() is { } fullScreen) Runtime.Screen.ReportFullScreen(fullScreen);
        }
    }

    /// <summary>Runs frames until the condition holds (tested before each frame); false if the budget ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrames(1);
        }
        return condition();
    }

    /// <summary>Runs frames covering at least the given seconds of the clock.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)Math.Ceiling(seconds / (double)FrameTime - 1e-4));

    public void Dispose() => Runtime.Dispose();
}
