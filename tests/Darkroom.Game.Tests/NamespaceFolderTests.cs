/*
 * Walks every project below the repository root and compares the namespace each C# file declares
 * with the one its folder path implies. Mismatches are gathered in a list and asserted once at the
 * end, so one run reports them all.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Darkroom.Game.Tests;

/// <summary>Every source file's namespace is its project's name plus its folder path.</summary>
public sealed partial class NamespaceFolderTests
{
    // A namespace called Camera would hide the engine's Camera type from every game file.
    private static readonly Dictionary<string, string> Exceptions = new()
    {
        ["Darkroom.Game.Camera"] = "Darkroom.Game.CameraFitting",
        ["Darkroom.Game.Tests.Camera"] = "Darkroom.Game.Tests.CameraFitting",
    };

    /// <summary>
    /// Multiline lets ^ match at any line start, below the using lines. Only the form ending in a
    /// semicolon matches; a file without one is skipped.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex FileScopedNamespace();

    [GeneratedRegex(@"<RootNamespace>\s*([\w.]+)\s*</RootNamespace>")]
    private static partial Regex RootNamespace();

    [Fact]
    public void Every_file_in_the_tree_declares_the_namespace_of_its_folder()
    {
        var root = RepositoryRoot();
        var wrong = new List<string>();
        foreach (var project in Directory.GetFiles(root, "*.csproj", SearchOption.AllDirectories))
        {
            var projectDir = Path.GetDirectoryName(project)!;
            // A project without a plain RootNamespace element takes its file name, which is also
            // the SDK's default.
            var rootNamespace = RootNamespace().Match(File.ReadAllText(project)) is { Success: true } m
                ? m.Groups[1].Value
                : Path.GetFileNameWithoutExtension(project);
            foreach (var file in Directory.GetFiles(projectDir, "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(projectDir, Path.GetDirectoryName(file)!);
                // Build output holds generated sources whose namespaces do not follow folders.
                if (relative.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
                var match = FileScopedNamespace().Match(File.ReadAllText(file));
                if (!match.Success) continue;
                // For a project Darkroom.Game, the folder Effects/Sticker gives
                // Darkroom.Game.Effects.Sticker; a file beside the project file gives "." and so
                // the root namespace alone.
                var expected = relative == "." ? rootNamespace : rootNamespace + "." + relative.Replace(Path.DirectorySeparatorChar, '.');
                expected = Exceptions.GetValueOrDefault(expected, expected);
                if (match.Groups[1].Value != expected)
                    wrong.Add($"{Path.GetRelativePath(root, file)}: {match.Groups[1].Value}, expected {expected}");
            }
        }
        Assert.Empty(wrong);
    }

    private static string RepositoryRoot()
    {
        // Tests run from a build output folder, so the search climbs until a parent holds the
        // solution file.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Darkroom.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}
