using System.Diagnostics;
using Darkroom.Desktop.Automation;
using Darkroom.Desktop.Drawing;
using Darkroom.Desktop.Launch;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;

namespace Darkroom.Desktop.Host;

/// <summary>
/// What the frame loop does besides running and drawing frames: it keeps the loop's frame clock, takes the
/// screenshot the flags ask for, writes the UI map, records frame times, and flushes changed settings once
/// a second so a crash or a killed process loses little.
/// </summary>
internal sealed class LoopTools
{
    private readonly LaunchOptions options;
    private readonly FrameRenderer renderer;
    private readonly UiMapWriter? uiMap;
    private readonly FrameTimeRecorder? frameTimes;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan lastFrameStart;
    private TimeSpan lastFrameEnd;
    private TimeSpan lastSettingsFlush;
    private double firstFrameMs;

    public LoopTools(LaunchOptions options, FrameRenderer renderer)
    {
        this.options = options;
        this.renderer = renderer;
        uiMap = options.UiMapFile == null ? null : new UiMapWriter(options.UiMapFile, renderer.UiMapSources);
        frameTimes = options.FrameTimesFile == null ? null : new FrameTimeRecorder();
    }

    /// <summary>The frame running now, from 1; 0 before the first.</summary>
    public int Frame { get; private set; }

    /// <summary>True once the frame budget of the flags is spent.</summary>
    public bool BudgetSpent => Frame >= options.ExitAfterFrames;

    /// <summary>
    /// Starts the next frame; returns the seconds of the whole previous frame, its wait for the frame-rate cap
    /// included, or the fixed step when the flags ask for one.
    /// </summary>
    public float BeginFrame()
    {
        var now = clock.Elapsed;
        var deltaSeconds = Frame == 0 ? 0f : options.FixedStep ? LaunchOptions.FixedStepSeconds : (float)(now - lastFrameStart).TotalSeconds;
        lastFrameStart = now;
        Frame++;
        return deltaSeconds;
    }

    /// <summary>
    /// False for most frames of a gallery screen on a fixed step: nobody watches them, and drawing is most of their
    /// cost. Every 15th frame and the one to be pictured are drawn.
    /// </summary>
    public bool DrawsFrame(Runtime runtime) =>
        !(options.FixedStep && options.GalleryScreen != null) || Frame % GalleryDrawEvery == 0 || runtime.ScreenshotRequest != null;

    private const int GalleryDrawEvery = 15;

    /// <summary>Inside the frame, once it is drawn and before the end-of-frame tasks change it.</summary>
    public void AfterDraw(Runtime runtime)
    {
        if (options.ScreenshotFile != null && options.GalleryScreen == null && Frame == options.ScreenshotAfterFrames)
            Screenshot.Save(options.ScreenshotFile);
        // the game asks for its own pictures when it shows a screen for the gallery
        if (runtime.TakeScreenshotRequest() is { } asked) Screenshot.Save(asked);
    }

    /// <summary>After the frame, before it is presented.</summary>
    public void BeforePresent(Runtime runtime) => uiMap?.Update(runtime);

    /// <summary>After the frame is presented.</summary>
    public void EndFrame(Runtime runtime)
    {
        var end = clock.Elapsed;
        if (Frame == 1)
        {
            firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Log.Info($"First frame drawn {firstFrameMs:F0} ms after the process started");
        }
        else if (options.FrameTimesScene == null || options.FrameTimesScene == runtime.ActiveScene.Name || options.FrameTimesScene == runtime.Phase)
        {
            frameTimes?.Add((end - lastFrameEnd).TotalMilliseconds);
        }
        lastFrameEnd = end;

        if (end - lastSettingsFlush >= DesktopApp.SettingsFlushInterval)
        {
            if (SettingsStore.HasCurrent) SettingsStore.Current.FlushIfDirty();
            lastSettingsFlush = end;
        }
    }

    /// <summary>After the last frame: the map shows it, whenever it came, and the frame times are written.</summary>
    public void Finish(Runtime runtime)
    {
        uiMap?.Update(runtime, now: true);
        if (frameTimes != null && options.FrameTimesFile != null)
        {
            var uploaded = renderer.Textures.UploadedBytes;
            frameTimes.WriteTo(options.FrameTimesFile, firstFrameMs, uploaded);
            Log.Info($"Frame times: {frameTimes.Summarize(firstFrameMs, uploaded)?.ToString() ?? "too few frames"}");
        }
    }
}
