using System.Globalization;
using Darkroom.Gallery;

namespace Darkroom.Screens;

/// <summary>
/// "screens OUT [--only a,b] [--maps DIR] [--display :N] [--game DLL]": starts the real game once per gallery
/// screen and window size under an X virtual frame buffer, saves each picture into OUT and writes OUT/README.md.
/// </summary>
public static class ScreensCommand
{
    public static readonly (int Width, int Height)[] Sizes = [(540, 960), (1280, 720)];

    private const string Usage = "usage: Darkroom.Screens screens OUT_FOLDER [--only name,name] [--maps FOLDER] [--display :N] [--game Darkroom.Desktop.dll]";

    public static int Run(string[] args)
    {
        if (args.Length < 2 || args[0] != "screens")
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var output = Path.GetFullPath(args[1]);
        string? only = null, maps = null, display = null, game = null;
        for (var i = 2; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--only": only = Next(); break;
                    case "--maps": maps = Path.GetFullPath(Next()); break;
                    case "--display": display = Next(); break;
                    case "--game": game = Path.GetFullPath(Next()); break;
                    default: throw new ArgumentException($"unknown flag '{args[i]}'");
                }
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine($"{e.Message}\n{Usage}");
                return 2;
            }
        }

        var screens = GalleryScreens.All.Where(s => only == null || only.Split(',').Contains(s.Name)).ToList();
        if (screens.Count == 0)
        {
            Console.Error.WriteLine($"no screen matches '{only}'; the screens are {string.Join(", ", GalleryScreens.All.Select(s => s.Name))}");
            return 2;
        }
        game ??= GameLocator.Find();
        if (game == null || !File.Exists(game))
        {
            Console.Error.WriteLine("the game is not built: run 'dotnet build -c Release src/Darkroom.Desktop' or give --game");
            return 1;
        }
        Directory.CreateDirectory(output);
        if (maps != null) Directory.CreateDirectory(maps);

        using var server = display == null ? XServer.Start() : null;
        var displayName = display ?? server!.Name;
        var jobs = screens.SelectMany(s => Sizes.Select(size => (Screen: s, size.Width, size.Height))).ToList();
        var failures = new List<string>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = 3 }, job =>
        {
            var file = ShotName(job.Screen.Name, job.Width, job.Height);
            var problem = ScreenShot.Take(game, displayName, job.Screen.Name, job.Width, job.Height, Path.Combine(output, file),
                maps == null ? null : Path.Combine(maps, Path.ChangeExtension(file, ".json")));
            lock (failures)
            {
                if (problem == null) Console.WriteLine($"saved {file}");
                else failures.Add($"{file}: {problem}");
            }
        });
        if (only == null) GalleryPage.Write(Path.Combine(output, "README.md"), screens, Sizes);
        foreach (var failure in failures) Console.Error.WriteLine(failure);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{jobs.Count - failures.Count} of {jobs.Count} pictures saved in {output}"));
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>The file name of one screen's picture at one window size.</summary>
    public static string ShotName(string screen, int width, int height) =>
        string.Create(CultureInfo.InvariantCulture, $"{screen}-{width}x{height}.png");
}
