using System.Security;
using Darkroom.Pack.Archives;
using Darkroom.Pack.Icons;

namespace Darkroom.Pack.Platforms;

/// <summary>
/// The macOS package: "Doodle Darkroom.app" in a .zip. The executable sits in Contents/MacOS; the assets and
/// the icon in Contents/Resources, where a signed bundle keeps what is not code, with links beside the
/// executable because the game finds its assets next to itself.
/// </summary>
public static class MacPackage
{
    public const string BundleName = GameFacts.Name + ".app";

    /// <summary>The oldest macOS the .NET 10 runtime starts on.</summary>
    public const string MinimumSystem = "12.0";

    /// <summary>Writes the .zip for <paramref name="runtime"/> (osx-arm64 or osx-x64) into <paramref name="outDir"/> and returns its path.</summary>
    public static string Write(string published, string runtime, GameFacts game, IconSet icons, string workDir, string outDir)
    {
        var stage = Path.Combine(workDir, runtime);
        var bundle = Path.Combine(stage, BundleName);
        Staging.Fresh(bundle);
        var contents = Path.Combine(bundle, "Contents");
        var macOs = Path.Combine(contents, "MacOS");
        var resources = Path.Combine(contents, "Resources");
        Staging.CopyGame(published, resources, "Darkroom.Desktop", GameFacts.Id);
        Directory.CreateDirectory(macOs);
        File.Move(Path.Combine(resources, GameFacts.Id), Path.Combine(macOs, GameFacts.Id));
        foreach (var entry in Directory.EnumerateFileSystemEntries(resources).Select(Path.GetFileName).ToList())
            File.CreateSymbolicLink(Path.Combine(macOs, entry!), $"../Resources/{entry}");
        File.WriteAllBytes(Path.Combine(resources, GameFacts.Id + ".icns"), icons.Icns());
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(game));
        File.WriteAllText(Path.Combine(contents, "PkgInfo"), "APPL????");
        var archive = Path.Combine(outDir, game.FileStem(runtime) + ".zip");
        PackageArchive.WriteZip(bundle, archive);
        return archive;
    }

    /// <summary>The bundle's property list: its names, executable, icon, version and the system it needs.</summary>
    public static string InfoPlist(GameFacts game)
    {
        var keys = new (string Key, string Value)[]
        {
            ("CFBundleDevelopmentRegion", "en"),
            ("CFBundleDisplayName", GameFacts.Name),
            ("CFBundleExecutable", GameFacts.Id),
            ("CFBundleIconFile", GameFacts.Id + ".icns"),
            ("CFBundleIdentifier", GameFacts.MacBundleId),
            ("CFBundleInfoDictionaryVersion", "6.0"),
            ("CFBundleName", GameFacts.Name),
            ("CFBundlePackageType", "APPL"),
            ("CFBundleShortVersionString", game.Version),
            ("CFBundleVersion", game.Version),
            ("LSApplicationCategoryType", "public.app-category.casual-games"),
            ("LSMinimumSystemVersion", MinimumSystem),
        };
        var body = string.Concat(keys.Select(k => $"\t<key>{SecurityElement.Escape(k.Key)}</key>\n\t<string>{SecurityElement.Escape(k.Value)}</string>\n"));
        return "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n"
            + "<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n"
            + "<plist version=\"1.0\">\n<dict>\n" + body
            + "\t<key>NSHighResolutionCapable</key>\n\t<true/>\n"
            + "</dict>\n</plist>\n";
    }
}
