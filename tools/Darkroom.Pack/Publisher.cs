using System.Diagnostics;

namespace Darkroom.Pack;

/// <summary>Runs the .NET SDK: reads the game's version, and publishes the game for one runtime as a single file.</summary>
public sealed class Publisher(string repositoryRoot, string workDir)
{
    private string DesktopProject => Path.Combine(repositoryRoot, "src", "Darkroom.Desktop", "Darkroom.Desktop.csproj");

    /// <summary>The version number the project files give the game.</summary>
    public string ReadVersion()
    {
        var (code, output) = Dotnet(["msbuild", DesktopProject, "-getProperty:Version"], log: null);
        var version = output.Trim();
        if (code != 0 || version.Length == 0 || version.Any(char.IsWhiteSpace))
            throw new PackException($"could not read the game's version from {DesktopProject}: {output.Trim()}");
        return version;
    }

    /// <summary>Publishes the game for <paramref name="runtime"/> into a fresh folder and returns it; the build's output goes to a log file beside it.</summary>
    public string Publish(string runtime, PackOptions options, string? windowsIcon)
    {
        var output = Path.Combine(workDir, "publish", runtime);
        if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
        var log = Path.Combine(workDir, $"publish-{runtime}.log");
        List<string> args =
        [
            "publish", DesktopProject, "-c", "Release", "-r", runtime, "--self-contained", "-o", output,
            // a build folder of its own, so a package build never mixes with the checkout's own bin and obj
            "--artifacts-path", Path.Combine(workDir, "artifacts"),
            "-p:DarkroomPackage=true", "-p:DebugType=none", "-p:DebugSymbols=false",
            $"-p:PublishReadyToRun={(options.ReadyToRun ? "true" : "false")}",
            $"-p:PublishReadyToRunComposite={(options.Composite ? "true" : "false")}",
            $"-p:PublishTrimmed={(options.Trim ? "true" : "false")}",
            $"-p:EnableCompressionInSingleFile={(options.CompressExecutable ? "true" : "false")}",
        ];
        if (windowsIcon != null) args.Add($"-p:DarkroomIcon={windowsIcon}");
        var clock = Stopwatch.StartNew();
        var (code, text) = Dotnet(args, log);
        if (code != 0)
        {
            var tail = string.Join('\n', text.Split('\n').Where(l => l.Contains("error", StringComparison.OrdinalIgnoreCase)).Take(20));
            throw new PackException($"dotnet publish for {runtime} failed with code {code} (the whole output is in {log}):\n{tail}");
        }
        Console.WriteLine($"  published in {clock.Elapsed.TotalSeconds:F0} s");
        return output;
    }

    private static (int Code, string Output) Dotnet(IReadOnlyList<string> args, string? log)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        // no build server left running after the tool ends, and none shared with a build that runs beside it
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        start.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        using var process = Process.Start(start) ?? throw new PackException("dotnet could not be started");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var all = output + errors.Result;
        if (log != null) File.WriteAllText(log, all);
        return (process.ExitCode, all);
    }
}
