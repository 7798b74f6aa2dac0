/*
 * Turns the argument list into a LaunchOptions, or into an error, help or version result. Parse
 * walks the arguments once from left to right, and each case of its switch copies the options with
 * one more value set. The local function Value and the helpers ParseCount, ParseSize and
 * ParseAssignment report trouble through one error string per argument, and the first error ends
 * the parse. Rules that span several flags run after the loop, when the last value of each flag is
 * known.
 */
using System.Globalization;
using System.Text;
using Darkroom.RenderService.Backends;

namespace Darkroom.Desktop.Launch;

/// <summary>Reads the game's flags. Each flag takes its value as the next argument or after '='.</summary>
public static class CommandLine
{
    /// <summary>The exit code for a command line the game cannot run with.</summary>
    public const int UsageExitCode = 2;

    /// <summary>The backend's own scenes that --scene runs: a drawing stress test, a test pattern and a world-space check.</summary>
    public static readonly IReadOnlyList<string> BuiltInScenes = ["stress", "pattern", "world"];

    /// <summary>The longest --render-timeout: an hour.</summary>
    public const int MaxRenderTimeoutSeconds = 3600;

    /// <summary>
    /// Feeds only the help text. Parse recognises flags by its own switch, so a new flag needs an
    /// entry here and a case there. The defaults and scene names quoted in these strings are plain
    /// text and must be kept in step with the code by hand.
    /// </summary>
    private static readonly (string Flag, string Value, string Help)[] flags =
    [
        ("--data-dir", "DIR", "folder for saved pictures, progress and logs"),
        ("--config-dir", "DIR", "folder for settings and the remote configuration file"),
        ("--remote-config", "FILE", "read remote configuration values from this JSON file"),
        ("--set", "Name=Value", "set one remote configuration field (repeatable; wins over files)"),
        ("--render-token-file", "FILE", "read the bearer token of another render service from this file"),
        ("--render-backend", "KIND", "who makes the pictures: local (default), comfyui=URL or a1111=URL"),
        ("--render-workflow", "FILE", "the ComfyUI workflow (API format) to run instead of the shipped one"),
        ("--render-checkpoint", "NAME", "the diffusion server's checkpoint to use"),
        ("--render-controlnet", "NAME", "the diffusion server's scribble ControlNet model to use"),
        ("--render-timeout", "SECONDS", "how long to wait for one picture (default 22, or 300 with a diffusion server)"),
        ("--window", "WxH", "initial window size in pixels (default 540x960)"),
        ("--screenshot", "FILE", "save a PNG of the window after --screenshot-after-frames frames"),
        ("--screenshot-after-frames", "N", "the frame to capture (default 1)"),
        ("--exit-after-frames", "N", "quit with code 0 after N frames"),
        ("--ui-map", "FILE", "keep a JSON list of the controls on screen in this file"),
        ("--frame-times", "FILE", "write frame-time statistics to this file at exit"),
        ("--frame-times-scene", "NAME", "count only the frames drawn while this scene (or phase of play: Development, Reviews) is active"),
        ("--fps-cap", "N", "hold N frames per second (0 = uncapped), whatever the game asks for"),
        ("--fixed-step", "", "each frame advances the game's clock by 1/60 s and frames follow each other without waiting (for automation)"),
        ("--gallery-screen", "NAME", "set up one screen of the gallery, save it to the --screenshot FILE and quit"),
        ("--scene", "NAME", "run a built-in scene instead of the game: stress (benchmark), pattern (drawing check) or world (world-space interface and skinning check)"),
        ("--debug-panel", "", "show the development panel in the book menu: unlock all slots, add or take 100 coins"),
        ("--verbose", "", "log everything, including the window library, to the console"),
        ("--version", "", "print the game's version"),
        ("--help", "", "show this help"),
    ];

    /// <summary>The help text listing every flag.</summary>
    public static string Usage
    {
        get
        {
            var text = new StringBuilder("Usage: Darkroom.Desktop [flags]\n");
            foreach (var (flag, value, help) in flags)
                text.Append(CultureInfo.InvariantCulture, $"  {(flag + " " + value).PadRight(34)}{help}\n");
            return text.ToString();
        }
    }

    /// <summary>
    /// Parses the arguments. On failure the result carries the message and no options; "--help" gives
    /// neither options nor an error.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args, IConfigFieldNames configFields)
    {
        // The options are an immutable record, so each case must assign the result of its "with"
        // expression back to this variable.
        var options = new LaunchOptions();
        // A list rather than a dictionary, so repeated --set flags are all kept, in the order
        // given.
        var overrides = new List<KeyValuePair<string, string>>();
        // The four backend flags are only collected during the loop, because BackendSettings.Parse
        // needs them together and they may come in any order. A repeated flag replaces its earlier
        // value.
        var backendValues = new Dictionary<string, string>(StringComparer.Ordinal);
        // ScreenshotAfterFrames is 1 by default, so the number alone can't tell whether the flag
        // was given.
        bool screenshotFramesGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string flag = arg, inlineValue = "";
            var hasInline = false;
            var equals = arg.IndexOf('=');
            // Only the first '=' splits, so "--render-backend=comfyui=URL" becomes the flag
            // "--render-backend" with the value "comfyui=URL".
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                flag = arg[..equals];
                inlineValue = arg[(equals + 1)..];
                hasInline = true;
            }

            string? error = null;
            // Call this at most once per argument: without an inline value it moves i forward, so
            // that the loop skips the value it has consumed. At the end of the list it sets error
            // and returns an empty string. The case may then carry on with that string, since the
            // options are dropped by the error check after the switch.
            string Value()
            {
                if (hasInline) return inlineValue;
                if (i + 1 < args.Count) return args[++i];
                error = $"{flag} needs a value";
                return "";
            }

            switch (flag)
            {
                case "--help" or "-h":
                    // Returns at once, so nothing after this flag is examined and the checks below
                    // the loop don't run. A bad argument before it still wins, as its error has
                    // already ended the parse.
                    return CommandLineResult.Help();
                case "--version":
                    return CommandLineResult.Version();
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                case "--scene":
                    var scene = Value();
                    // Testing error first keeps the "needs a value" message from being replaced by
                    // one about an empty scene name.
                    if (error == null && !BuiltInScenes.Contains(scene))
                        error = $"--scene takes one of {string.Join(", ", BuiltInScenes)}, not '{scene}'";
                    options = options with { BuiltInScene = scene };
                    break;
                case "--fixed-step":
                    options = options with { FixedStep = true };
                    break;
                case "--debug-panel":
                    options = options with { DebugPanel = true };
                    break;
                case "--gallery-screen":
                    options = options with { GalleryScreen = Value() };
                    break;
                case "--data-dir":
                    options = options with { DataDir = Value() };
                    break;
                case "--config-dir":
                    options = options with { ConfigDir = Value() };
                    break;
                case "--remote-config":
                    options = options with { RemoteConfigFile = Value() };
                    break;
                case "--render-token-file":
                    options = options with { RenderTokenFile = Value() };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotFile = Value() };
                    break;
                case "--ui-map":
                    options = options with { UiMapFile = Value() };
                    break;
                case "--frame-times":
                    options = options with { FrameTimesFile = Value() };
                    break;
                case "--frame-times-scene":
                    options = options with { FrameTimesScene = Value() };
                    break;
                case "--screenshot-after-frames":
                    // C# evaluates arguments from left to right, so Value has run, and may have
                    // set error, before ParseCount reads error through the reference.
                    options = options with { ScreenshotAfterFrames = ParseCount(flag, Value(), 1, ref error) };
                    screenshotFramesGiven = true;
                    break;
                case "--exit-after-frames":
                    options = options with { ExitAfterFrames = ParseCount(flag, Value(), 1, ref error) };
                    break;
                case "--fps-cap":
                    // The minimum is 0 here because 0 is a real choice, uncapped; not giving the
                    // flag leaves the cap null.
                    options = options with { FrameRateCap = ParseCount(flag, Value(), 0, ref error) };
                    break;
                case "--window":
                    var (width, height) = ParseSize(Value(), ref error);
                    options = options with { WindowWidth = width, WindowHeight = height, WindowSizeGiven = true };
                    break;
                case "--render-backend" or "--render-workflow" or "--render-checkpoint" or "--render-controlnet":
                    backendValues[flag] = Value();
                    break;
                case "--render-timeout":
                    var seconds = ParseCount(flag, Value(), 1, ref error);
                    if (error == null && seconds > MaxRenderTimeoutSeconds) error = $"--render-timeout takes at most {MaxRenderTimeoutSeconds} seconds, not {seconds}";
                    options = options with { RenderTimeoutSeconds = seconds };
                    break;
                case "--set":
                    var assignment = Value();
                    if (error == null) error = ParseAssignment(assignment, configFields, overrides);
                    break;
                default:
                    error = $"unknown flag '{arg}'";
                    break;
            }

            // Must stay ahead of the next argument, because error is declared anew on each pass
            // and would be lost.
            if (error != null) return CommandLineResult.Fail(error);
        }

        // Null means the flag was not given and passes. A blank path, as from "--data-dir=", is
        // refused here.
        foreach (var (flag, path) in new[] { ("--data-dir", options.DataDir), ("--config-dir", options.ConfigDir),
                     ("--remote-config", options.RemoteConfigFile), ("--render-token-file", options.RenderTokenFile),
                     ("--screenshot", options.ScreenshotFile),
                     ("--ui-map", options.UiMapFile), ("--frame-times", options.FrameTimesFile) })
        {
            if (path != null && string.IsNullOrWhiteSpace(path)) return CommandLineResult.Fail($"{flag} needs a path");
        }
        // Without a backend flag the options keep their default, BackendSettings.Local.
        if (backendValues.Count > 0)
        {
            try
            {
                // Flags that were not given are passed on as null.
                options = options with
                {
                    RenderBackend = BackendSettings.Parse(backendValues.GetValueOrDefault("--render-backend"),
                        backendValues.GetValueOrDefault("--render-workflow"), backendValues.GetValueOrDefault("--render-checkpoint"),
                        backendValues.GetValueOrDefault("--render-controlnet")),
                };
            }
            catch (ArgumentException problem)
            {
                // A rejected combination becomes an ordinary usage error. Exceptions of other
                // types go on to the caller.
                return CommandLineResult.Fail(problem.Message);
            }
        }
        if (options.FrameTimesScene != null && options.FrameTimesFile == null)
            return CommandLineResult.Fail("--frame-times-scene needs --frame-times FILE");
        if (options.GalleryScreen != null && options.ScreenshotFile == null)
            return CommandLineResult.Fail("--gallery-screen needs --screenshot FILE");
        if (screenshotFramesGiven && options.ScreenshotFile == null)
            return CommandLineResult.Fail("--screenshot-after-frames needs --screenshot FILE");
        // Without --exit-after-frames the value is null and the comparison is false, so the check
        // passes. A screenshot after frame 10 with an exit after frame 5 fails, while equal
        // numbers are accepted.
        if (options.ScreenshotFile != null && options.ExitAfterFrames < options.ScreenshotAfterFrames)
            return CommandLineResult.Fail(
                $"the screenshot after frame {options.ScreenshotAfterFrames} would never be taken: the game exits after frame {options.ExitAfterFrames}");
        return CommandLineResult.Ok(options with { ConfigOverrides = overrides });
    }

    /// <summary>
    /// Returns the minimum as a filler whenever error is set, so the caller must look at error
    /// before relying on the number.
    /// </summary>
    private static int ParseCount(string flag, string text, int minimum, ref string? error)
    {
        if (error != null) return minimum;
        // NumberStyles.None admits digits only: "-1", "+5" and " 5" are refused. A number above
        // 2147483647 doesn't fit an int and gets the same message.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= minimum) return n;
        error = $"{flag} takes a whole number of at least {minimum}, not '{text}'";
        return minimum;
    }

    /// <summary>
    /// "540x960" gives (540, 960). Both limits are inclusive, and "x960" or "1x2x3" fails. The
    /// result (0, 0) only ever accompanies an error.
    /// </summary>
    private static (int Width, int Height) ParseSize(string text, ref string? error)
    {
        if (error != null) return (0, 0);
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        error = $"--window takes a size like 540x960 (64 to 16384 pixels a side), not '{text}'";
        return (0, 0);
    }

    /// <summary>
    /// Returns null after adding the pair to the list, or the error message with the list
    /// unchanged.
    /// </summary>
    private static string? ParseAssignment(string text, IConfigFieldNames fields, List<KeyValuePair<string, string>> into)
    {
        var equals = text.IndexOf('=');
        // Refuses both a missing '=' and an empty name, as in "=5". Later '=' signs belong to the
        // value: "Name=a=b" sets Name to "a=b".
        if (equals <= 0) return $"--set takes Name=Value, not '{text}'";
        var name = text[..equals].Trim();
        var value = text[(equals + 1)..].Trim();
        // The comparison is case-sensitive, so the name must be spelled exactly as listed.
        if (!fields.Names.Contains(name))
        {
            var known = fields.Names.Count == 0 ? "none are known" : "known names: " + string.Join(", ", fields.Names);
            return $"--set: unknown configuration name '{name}' ({known})";
        }
        // The value is checked while parsing so that a bad one stops the launch with a message,
        // but it is stored as text, not converted.
        var problem = fields.CheckValue(name, value);
        if (problem != null) return $"--set: {problem}";
        into.Add(new(name, value));
        return null;
    }
}
