/*
 * Turns a command line into finished packages and an exit code. Run parses the options, settles on
 * a work folder and maps failures to codes, while Make does the building. Make checks fonts and
 * tools first, then for each runtime publishes the game, copies the fonts into the result and
 * hands it to that platform's packager. One work folder and one icon set serve all runtimes of a
 * run.
 */
using System.Diagnostics;
using Darkroom.Pack.Icons;
using Darkroom.Pack.Platforms;

namespace Darkroom.Pack;

/// <summary>
/// Makes the packages players install: for each runtime it publishes the game as one self-contained file,
/// adds the fonts with their licences and the icon, and writes that platform's packages into the out folder.
/// </summary>
public static class PackCommand
{
    /// <summary>Runs the command line; returns 0 when every package was written, 2 for a bad command line, 1 on failure.</summary>
    public static int Run(string[] args)
    {
        var options = PackCommandLine.Parse(args, out var error);
        // Null options without an error mean that only the usage text was wanted, so it goes to
        // standard output with code 0; with an error it goes to standard error with code 2.
        if (options == null)
        {
            if (error == null)
            {
                Console.Out.Write(PackCommandLine.Usage);
                return 0;
            }
            Console.Error.WriteLine($"Darkroom.Pack: {error}");
            Console.Error.Write(PackCommandLine.Usage);
            return 2;
        }

        // Only a temporary folder made here is deleted at the end; one named by the caller is
        // kept.
        var workDir = options.WorkDir ?? Directory.CreateTempSubdirectory("darkroom-pack-").FullName;
        try
        {
            Make(options, Path.GetFullPath(workDir));
            return 0;
        }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Darkroom.Pack: {e.Message}");
            return 1;
        }
        finally
        {
            if (options.WorkDir == null) TryDelete(workDir);
        }
    }

    private static void Make(PackOptions options, string workDir)
    {
        var outDir = Path.GetFullPath(options.OutDir);
        Directory.CreateDirectory(outDir);
        Directory.CreateDirectory(workDir);
        // what the packages need from this system is checked before the first build, not after it
        var fonts = Fonts.Locate();
        if (options.Runtimes.Contains("linux-x64")) LinuxPackages.CheckTools();
        var publisher = new Publisher(Repository.FindRoot(), workDir);
        var game = new GameFacts(publisher.ReadVersion());
        // Shared by all runtimes, so a PNG size drawn for one package is reused by the next.
        var icons = new IconSet();
        Console.WriteLine($"{GameFacts.Name} {game.Version}: packages for {string.Join(", ", options.Runtimes)} into {outDir}");

        // The icon must be on disk before the loop, because Publish takes its path.
        string? windowsIcon = null;
        if (options.Runtimes.Contains("win-x64"))
        {
            windowsIcon = Path.Combine(workDir, GameFacts.Id + ".ico");
            File.WriteAllBytes(windowsIcon, icons.Ico());
        }

        foreach (var runtime in options.Runtimes)
        {
            // Composite is mentioned only together with ReadyToRun; set alone it adds nothing to
            // this line.
            Console.WriteLine($"{runtime}: publishing (single file, self-contained{(options.ReadyToRun ? options.Composite ? ", composite ReadyToRun" : ", ReadyToRun" : "")}{(options.CompressExecutable ? ", compressed" : "")}{(options.Trim ? ", trimmed" : "")})");
            var published = publisher.Publish(runtime, options, runtime == "win-x64" ? windowsIcon : null);
            // The fonts go in after publishing creates the folder and before the packagers read
            // it.
            Fonts.CopyInto(Path.Combine(published, "assets", "fonts"), fonts);
            var clock = Stopwatch.StartNew();
            // Linux returns its own list of files and the others one path each; any runtime not
            // named here goes to the Mac packager.
            IReadOnlyList<string> written = runtime switch
            {
                "linux-x64" => LinuxPackages.Write(published, game, icons, workDir, outDir),
                "win-x64" => [WindowsPackage.Write(published, game, workDir, outDir)],
                _ => [MacPackage.Write(published, runtime, game, icons, workDir, outDir)],
            };
            // Sizes are in decimal megabytes: 52,428,800 bytes prints as 52.4 MB.
            foreach (var path in written)
                Console.WriteLine($"  wrote {Path.GetFileName(path)} ({new FileInfo(path).Length / 1e6:F1} MB)");
            Console.WriteLine($"  packed in {clock.Elapsed.TotalSeconds:F0} s");
        }
    }

    /// <summary>
    /// Called from Run's finally block, so a failed delete is only reported; throwing would replace
    /// the exit code already chosen.
    /// </summary>
    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Darkroom.Pack: the build folder {folder} could not be deleted: {e.Message}");
        }
    }
}
