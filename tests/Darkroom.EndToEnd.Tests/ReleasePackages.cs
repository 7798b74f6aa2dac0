using System.Diagnostics;
using System.Text;

namespace Darkroom.EndToEnd.Tests;

/// <summary>
/// The players' packages for every runtime, made once for the package tests by the pack command exactly as
/// the README gives it, into a temporary folder deleted afterwards.
/// </summary>
public sealed class ReleasePackages : IDisposable
{
    public static readonly string[] Runtimes = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"];

    public ReleasePackages()
    {
        Folder = Directory.CreateTempSubdirectory("darkroom-packages-").FullName;
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Darkroom.slnx"))) root = root.Parent;
        RepositoryRoot = root?.FullName ?? throw new DirectoryNotFoundException($"no repository (Darkroom.slnx) above {AppContext.BaseDirectory}");

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = RepositoryRoot,
        };
        foreach (var a in new[] { "run", "-c", "Release", "--project", "tools/Darkroom.Pack", "--" }) start.ArgumentList.Add(a);
        foreach (var rid in Runtimes)
        {
            start.ArgumentList.Add("--runtime");
            start.ArgumentList.Add(rid);
        }
        start.ArgumentList.Add("--out");
        start.ArgumentList.Add(Path.Combine(Folder, "out"));
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        Output = process.StandardOutput.ReadToEnd() + errors.Result;
        if (!process.WaitForExit(TimeSpan.FromMinutes(15))) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"the pack command failed with {process.ExitCode}:\n{Output}");
        Version = ReadVersion(Path.Combine(RepositoryRoot, "Directory.Build.props"));
    }

    public string Folder { get; }

    public string RepositoryRoot { get; }

    /// <summary>What the pack command printed.</summary>
    public string Output { get; }

    /// <summary>The version the project files give, which every package name and the game must carry.</summary>
    public string Version { get; }

    public string OutDir => Path.Combine(Folder, "out");

    /// <summary>The package in the out folder with this exact name; fails listing what is there.</summary>
    public string Package(string name)
    {
        var path = Path.Combine(OutDir, name);
        if (!File.Exists(path))
            throw new FileNotFoundException($"no {name} among {string.Join(", ", Directory.GetFiles(OutDir).Select(Path.GetFileName))}\n{Output}");
        return path;
    }

    /// <summary>A new empty folder inside the packages' temporary folder.</summary>
    public string NewFolder(string name)
    {
        var path = Path.Combine(Folder, name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(path);
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // a file still held open; the temporary folder is cleaned by the system
        }
    }

    private static string ReadVersion(string props)
    {
        var text = File.ReadAllText(props, Encoding.UTF8);
        var start = text.IndexOf("<Version>", StringComparison.Ordinal) + "<Version>".Length;
        return text[start..text.IndexOf("</Version>", start, StringComparison.Ordinal)].Trim();
    }
}
