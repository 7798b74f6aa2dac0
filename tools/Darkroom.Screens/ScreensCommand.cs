/*
 * Turns the command line into a list of jobs, one for each chosen screen at each window size, and
 * runs the game once per job through ScreenShot. The arguments, the screen names and the game's
 * path are checked first, so a bad call ends before a display is started or a folder made. The
 * jobs share one X display and one list of failures; a failed picture is reported at the end and
 * does not stop the others.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using System.Reflection;
using Darkroom.Gallery;

namespace Darkroom.Screens;

/// <summary>
/// "screens OUT [--only a,b] [--maps DIR] [--display :N] [--game DLL]": starts the real game once per gallery
/// screen and window size under an X virtual frame buffer, saves each picture into OUT and writes OUT/README.md.
/// </summary>
public static class ScreensCommand
{
    /// <summary>
    /// Each entry adds one run of the game per screen. GalleryPage's introduction spells these two
    /// sizes out in text, so change both together.
    /// </summary>
    public static readonly (int Width, int Height)[] Sizes = [(540, 960), (1280, 720)];

    public static int Run(string[] args)
    {
        var outArgument = new Argument<string>("OUT") { Description = "the folder the pictures and README.md go to" };
        var onlyOption = new Option<string>("--only") { Description = "only these screens, comma separated", HelpName = "name,name" };
        var mapsOption = new Option<string>("--maps") { Description = "also write each screen's UI map into this folder", HelpName = "FOLDER" };
        var displayOption = new Option<string>("--display") { Description = "an X display to use instead of starting one", HelpName = ":N" };
        var gameOption = new Option<string>("--game") { Description = "the game to run (a Darkroom.Desktop.dll)", HelpName = "DLL" };
        var versionOption = new Option<bool>("--version") { Description = "print the version" };
        var root = new RootCommand("The screen gallery: the real game under a virtual display, once per gallery screen and window size.") { versionOption };
        foreach (var builtIn in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(builtIn);
        var screensCommand = new Command("screens", "save every gallery screen at each window size into OUT")
        {
            outArgument, onlyOption, mapsOption, displayOption, gameOption, versionOption,
        };
        screensCommand.SetAction(_ => 0);
        root.Subcommands.Add(screensCommand);
        var parsed = root.Parse(args);
        // --version on its own lacks the command and OUT, which counts as an error, so the flag is
        // let past the errors here.
        if (parsed.Errors.Count > 0 && !parsed.GetValue(versionOption))
        {
            Console.Error.WriteLine($"Darkroom.Screens: {parsed.Errors[0].Message.TrimEnd('.')}. (--help lists the options)");
            return 2;
        }
        if (parsed.GetValue(versionOption))
        {
            Console.WriteLine($"Darkroom.Screens {typeof(ScreensCommand).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion}");
            return 0;
        }
        if (parsed.Action is HelpAction) return parsed.Invoke();
        // Paths are made absolute because ScreenShot starts the game in a temporary working
        // folder, where a relative one would point elsewhere.
        var output = Path.GetFullPath(parsed.GetValue(outArgument)!);
        var only = parsed.GetValue(onlyOption);
        var maps = parsed.GetValue(mapsOption) is { } mapsFolder ? Path.GetFullPath(mapsFolder) : null;
        var display = parsed.GetValue(displayOption);
        var game = parsed.GetValue(gameOption) is { } gameFile ? Path.GetFullPath(gameFile) : null;

        // Names must match exactly, case and spaces included. An unknown name beside a known one
        // is dropped silently; only when nothing matches is the call refused.
        var screens = GalleryScreens.All.Where(s => only == null || only.Split(',').Contains(s.Name)).ToList();
        if (screens.Count == 0)
        {
            Console.Error.WriteLine($"no screen matches '{only}'; the screens are {string.Join(", ", GalleryScreens.All.Select(s => s.Name))}");
            return 2;
        }
        // The locator returns where the build should be without looking for the file, so the check
        // below covers both its answer and --game.
        game ??= GameLocator.Find();
        if (game == null || !File.Exists(game))
        {
            Console.Error.WriteLine("the game is not built: run 'dotnet build -c Release src/Darkroom.Desktop' or give --game");
            return 1;
        }
        Directory.CreateDirectory(output);
        if (maps != null) Directory.CreateDirectory(maps);

        // Started only when no display was given, and kept until the method returns, after the
        // last game has ended. A null server is simply not disposed.
        using var server = display == null ? XServer.Start() : null;
        var displayName = display ?? server!.Name;
        var jobs = screens.SelectMany(s => Sizes.Select(size => (Screen: s, size.Width, size.Height))).ToList();
        var failures = new List<string>();
        // At most three games run at once. The call returns when all jobs are done, so the
        // failures can be read afterwards without the lock.
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = 3 }, job =>
        {
            var file = ShotName(job.Screen.Name, job.Width, job.Height);
            var problem = ScreenShot.Take(game, displayName, job.Screen.Name, job.Width, job.Height, Path.Combine(output, file),
                maps == null ? null : Path.Combine(maps, Path.ChangeExtension(file, ".json")));
            // Jobs finish on several threads, and the list is not made for concurrent adds.
            lock (failures)
            {
                if (problem == null) Console.WriteLine($"saved {file}");
                else failures.Add($"{file}: {problem}");
            }
        });
        // A run with --only leaves the README alone, as it would otherwise list just the chosen
        // screens. Failed pictures do not prevent the page from being written.
        if (only == null) GalleryPage.Write(Path.Combine(output, "README.md"), screens, Sizes);
        foreach (var failure in failures) Console.Error.WriteLine(failure);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{jobs.Count - failures.Count} of {jobs.Count} pictures saved in {output}"));
        // One failure is enough for exit code 1: with 10 screens there are 20 jobs, and 3 failures
        // print "17 of 20".
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>The file name of one screen's picture at one window size.</summary>
    public static string ShotName(string screen, int width, int height) =>
        string.Create(CultureInfo.InvariantCulture, $"{screen}-{width}x{height}.png");
}
