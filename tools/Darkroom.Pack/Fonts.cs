namespace Darkroom.Pack;

/// <summary>
/// The two fonts every package carries, copied with their licences from the system's font packages
/// (Debian's fonts-dejavu-core and fonts-comfortaa), into the game's assets/fonts.
/// </summary>
public static class Fonts
{
    /// <summary>Each font file, where the system keeps it, and its package's licence file.</summary>
    public static readonly IReadOnlyList<(string File, string Package, string[] Folders, string License)> Wanted =
    [
        ("DejaVuSans.ttf", "fonts-dejavu-core", ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF"],
            "/usr/share/doc/fonts-dejavu-core/copyright"),
        ("Comfortaa-Bold.ttf", "fonts-comfortaa", ["/usr/share/fonts/truetype/comfortaa", "/usr/share/fonts/comfortaa", "/usr/share/fonts/TTF"],
            "/usr/share/doc/fonts-comfortaa/copyright"),
    ];

    /// <summary>Each font file and its licence where this system has them; fails naming the package to install.</summary>
    public static IReadOnlyList<(string Font, string License)> Locate()
    {
        var found = new List<(string, string)>();
        foreach (var (file, package, folders, license) in Wanted)
        {
            var source = folders.Select(f => Path.Combine(f, file)).FirstOrDefault(File.Exists)
                ?? throw new PackException($"{file} is not installed: install the package {package} (searched {string.Join(", ", folders)})");
            if (!File.Exists(license))
                throw new PackException($"the licence of {file} ({license}) is missing: install the package {package} with its documentation");
            found.Add((source, license));
        }
        return found;
    }

    /// <summary>Copies each font and its licence (as NAME.LICENSE.txt) into <paramref name="fontsFolder"/>.</summary>
    public static void CopyInto(string fontsFolder, IReadOnlyList<(string Font, string License)> fonts)
    {
        Directory.CreateDirectory(fontsFolder);
        foreach (var (font, license) in fonts)
        {
            var name = Path.GetFileName(font);
            File.Copy(font, Path.Combine(fontsFolder, name), overwrite: true);
            File.Copy(license, Path.Combine(fontsFolder, Path.GetFileNameWithoutExtension(name) + ".LICENSE.txt"), overwrite: true);
        }
    }
}
