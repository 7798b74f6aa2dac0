using Darkroom.Pack.Archives;

namespace Darkroom.Pack.Platforms;

/// <summary>The Windows package: a .zip with one folder holding the game's .exe (no console window, with its icon and version) and its assets.</summary>
public static class WindowsPackage
{
    public const string ExecutableName = GameFacts.Name + ".exe";

    /// <summary>Writes the .zip into <paramref name="outDir"/> and returns its path.</summary>
    public static string Write(string published, GameFacts game, string workDir, string outDir)
    {
        var root = Path.Combine(workDir, "win", GameFacts.Name);
        Staging.Fresh(root);
        Staging.CopyGame(published, root, "Darkroom.Desktop.exe", ExecutableName);
        File.WriteAllText(Path.Combine(root, "README.txt"), InstallNote(game).ReplaceLineEndings("\r\n"));
        var archive = Path.Combine(outDir, game.FileStem("win-x64") + ".zip");
        PackageArchive.WriteZip(root, archive);
        return archive;
    }

    private static string InstallNote(GameFacts game) => $"""
        {GameFacts.Name} {game.Version} for Windows (64-bit)

        Unpack this folder anywhere (for example into Documents or Program Files) and start "{ExecutableName}".
        Nothing else needs installing. To find it in the Start menu, right-click the .exe and choose "Pin to Start".

        At its first start the game unpacks its native libraries into %USERPROFILE%\.net.
        Pictures and progress are kept in %LOCALAPPDATA%\{GameFacts.Name}, settings in %APPDATA%\{GameFacts.Name}.
        The fonts in assets\fonts carry their licences beside them.

        """;
}
