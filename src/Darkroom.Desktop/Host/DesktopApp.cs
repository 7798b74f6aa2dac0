using System.Runtime.InteropServices;
using Darkroom.Desktop.Audio;
using Darkroom.Desktop.Drawing;
using Darkroom.Desktop.Launch;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Raylib_cs;

namespace Darkroom.Desktop.Host;

/// <summary>
/// The desktop game: reads the flags, opens the window, runs the engine's frames with the window's
/// input and draws them, until the window closes, a signal asks it to, or a frame budget runs out.
/// </summary>
public sealed class DesktopApp
{
    public const string WindowTitle = "Doodle Darkroom";
    public const string LogFileName = "darkroom.log";

    /// <summary>How often changed settings are written while the game runs.</summary>
    public static readonly TimeSpan SettingsFlushInterval = TimeSpan.FromSeconds(1);

    private readonly LaunchOptions options;
    private readonly IGameEntry game;

    private DesktopApp(LaunchOptions options, IGameEntry game)
    {
        this.options = options;
        this.game = game;
    }

    /// <summary>Runs the game and returns the process exit code: 0 on a normal end, 2 for a bad command line, 1 on failure.</summary>
    public static int Run(string[] args, IGameEntry game)
    {
        var parsed = CommandLine.Parse(args, game.ConfigFields);
        if (parsed.Options == null) ParentConsole.Attach();
        if (parsed.IsHelp)
        {
            Console.Out.Write(CommandLine.Usage);
            return 0;
        }
        if (parsed.IsVersion)
        {
            Console.Out.WriteLine($"{WindowTitle} {GameVersion.Number}");
            return 0;
        }
        if (parsed.Options == null)
        {
            Console.Error.WriteLine($"Darkroom.Desktop: {parsed.Error}");
            Console.Error.WriteLine("Run with --help to see the flags.");
            return CommandLine.UsageExitCode;
        }
        var entry = parsed.Options.BuiltInScene == null ? game : new Diagnostics.BuiltInScenes(game.ConfigFields);
        return new DesktopApp(parsed.Options, entry).Run();
    }

    private int Run()
    {
        // as early as possible: a signal before this ends the process without saving
        using var closeRequest = new CloseRequest();
        AppPaths.Configure(options.DataDir, options.ConfigDir);
        Log.Configure(Path.Combine(AppPaths.PersistentDataPath, LogFileName),
            options.Verbose ? LogLevel.Debug : LogLevel.Info, console: options.Verbose);
        Log.Info($"{WindowTitle} {GameVersion.Number} starts ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})");
        try
        {
            var displayProblem = DisplayCheck.Problem();
            if (displayProblem != null)
            {
                Console.Error.WriteLine($"Darkroom.Desktop: {displayProblem}");
                Log.Error($"The window cannot open: {displayProblem}");
                return 1;
            }
            game.Prepare(options);
            return RunWindow(closeRequest);
        }
        catch (Exception e)
        {
            Log.Error("The game stopped on an error", e);
            Console.Error.WriteLine($"Darkroom.Desktop stopped on an error: {e.Message} (details in {Log.FilePath ?? "the log"})");
            return 1;
        }
        finally
        {
            Log.Close();
        }
    }

    private int RunWindow(CloseRequest closeRequest)
    {
        RaylibLogBridge.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // the plain title names the window's class, which the desktop entry matches; the shown title carries the version
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Darkroom.Desktop: the window could not be opened (is a display available?); see the log.");
            Log.Error("The window could not be opened");
            return 1;
        }
        try
        {
            Raylib.SetWindowTitle($"{WindowTitle} {GameVersion.Number}");
            WindowIcon.Apply();
            // Escape belongs to the game (closing popups), not to quitting
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(160, 160);
            var (memory, restored) = WindowMemory.Restore(options);
            if (!options.WindowSizeGiven && !restored) FitDefaultWindowToScreen();
            return RunFrames(closeRequest, memory);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int RunFrames(CloseRequest closeRequest, WindowMemory memory)
    {
        using var fonts = new FontSet();
        if (fonts.Body.Problem != null)
        {
            Log.Error(fonts.Body.Problem);
            Console.Error.WriteLine($"Darkroom.Desktop: {fonts.Body.Problem}");
        }
        else
        {
            Log.Info($"Labels use the font '{fonts.Body.FilePath}', titles '{fonts.Title.FilePath}'");
        }

        var runtime = new Runtime(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        using var audio = RaylibAudioOutput.Open();
        runtime.Audio.Output = audio;
        using var renderer = new FrameRenderer(fonts);
        try
        {
            renderer.Attach(runtime);
            game.Start(runtime, options);
            RunLoop(runtime, renderer, closeRequest, memory);
        }
        finally
        {
            // even after an error: components save in their OnDestroy, the game writes what is pending
            runtime.Dispose();
            game.Stop();
        }
        return 0;
    }

    private void RunLoop(Runtime runtime, FrameRenderer renderer, CloseRequest closeRequest, WindowMemory memory)
    {
        using var quickClicks = RawInputWatcher.TryStart();
        var tools = new LoopTools(options, renderer);
        var habits = new WindowHabits();
        var appliedFrameRate = int.MinValue;
        while (!closeRequest.IsRequested && !Raylib.WindowShouldClose())
        {
            InputBridge.Feed(runtime, quickClicks);
            appliedFrameRate = ApplyFrameRate(runtime, appliedFrameRate);
            var deltaSeconds = tools.BeginFrame();
            Raylib.BeginDrawing();
            runtime.RunFrame(deltaSeconds, () =>
            {
                if (tools.DrawsFrame(runtime)) renderer.Draw(runtime);
                else renderer.CollectOnly(runtime);
                tools.AfterDraw(runtime);
            });
            tools.BeforePresent(runtime);
            Raylib.EndDrawing();
            habits.AfterFrame(runtime);
            memory.Track();
            tools.EndFrame(runtime);
            if (tools.BudgetSpent || runtime.QuitRequested) break;
        }

        tools.Finish(runtime);
        memory.Save();
        Log.Info(closeRequest.IsRequested ? $"Closing on {closeRequest.Signal ?? "a signal"}" : $"Closing after {tools.Frame} frames");
    }

    // a portrait window 960 pixels tall does not fit every laptop screen: keep its shape, lose its size
    private static void FitDefaultWindowToScreen()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var screenWidth = Raylib.GetMonitorWidth(monitor);
        var screenHeight = Raylib.GetMonitorHeight(monitor);
        if (screenWidth <= 0 || screenHeight <= 0) return;
        const int margin = 96;
        var scale = Math.Min(1f, Math.Min((screenWidth - margin) / (float)LaunchOptions.DefaultWidth, (screenHeight - margin) / (float)LaunchOptions.DefaultHeight));
        if (scale >= 1f || scale <= 0.2f) return;
        var width = (int)(LaunchOptions.DefaultWidth * scale);
        var height = (int)(LaunchOptions.DefaultHeight * scale);
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition((screenWidth - width) / 2, (screenHeight - height) / 2);
        Log.Info($"The screen is {screenWidth} × {screenHeight}: the window opens at {width} × {height}");
    }

    // the game asks through the clock; the --fps-cap flag wins over it, and a fixed step runs uncapped unless capped
    private int ApplyFrameRate(Runtime runtime, int applied)
    {
        var wanted = options.FrameRateCap ?? (options.FixedStep ? 0 : runtime.Clock.TargetFrameRate);
        if (wanted < 0) wanted = 0;
        if (wanted != applied) Raylib.SetTargetFPS(wanted);
        return wanted;
    }
}
