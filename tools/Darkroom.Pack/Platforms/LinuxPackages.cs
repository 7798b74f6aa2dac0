/*
 * Builds the two Linux packages from one published copy of the game. Write stages and packs the
 * .tar.gz first and then the .deb, each in its own folder under the work directory, so neither
 * layout disturbs the other. Both start from Staging.Fresh and Staging.CopyGame, then add the
 * icon, the desktop entry and their own texts. The .tar.gz is written by PackageArchive, the .deb
 * by the external program dpkg-deb, which CheckTools can look for before any long build. Names
 * built from GameFacts.Id tie the executable, link, icon and desktop entry together and have to
 * stay equal.
 */
using System.Diagnostics;
using Darkroom.Pack.Archives;
using Darkroom.Pack.Icons;

namespace Darkroom.Pack.Platforms;

/// <summary>The Linux packages: a .tar.gz to unpack anywhere, and a .deb that installs the game for every user.</summary>
public static class LinuxPackages
{
    /// <summary>
    /// What the game's native libraries load: the window library needs OpenGL, X11 and its extensions
    /// and the sound library; the 2D library and the runtime need the C and C++ libraries. Debian 13 and
    /// Ubuntu 24.04 renamed the sound library's package, hence the alternatives.
    /// </summary>
    public const string Depends = "libc6, libgcc-s1, libstdc++6, libgl1, libx11-6, libxcursor1, libxrandr2, libxi6, libxinerama1, "
        + "libxext6, libxrender1, libasound2t64 | libasound2";

    /// <summary>A driver for OpenGL, sound through PulseAudio, and TLS for a render service reached over https.</summary>
    public const string Recommends = "libglx-mesa0, libgl1-mesa-dri, libpulse0, libssl3t64 | libssl3";

    /// <summary>Fails, saying what to install, when dpkg-deb is missing.</summary>
    public static void CheckTools()
    {
        // Looks for the file in each PATH folder without running it. An unset PATH becomes one
        // empty entry, which is skipped like other empty entries, so the result is "not found".
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(folder => folder.Length > 0 && File.Exists(Path.Combine(folder, "dpkg-deb")));
        if (!onPath) throw new PackException("dpkg-deb is not installed (Debian's package dpkg); it builds the .deb");
    }

    /// <summary>Writes the .tar.gz and the .deb into <paramref name="outDir"/> and returns their paths.</summary>
    public static IReadOnlyList<string> Write(string published, GameFacts game, IconSet icons, string workDir, string outDir)
    {
        // The elements are evaluated in order, so when dpkg-deb fails the finished .tar.gz is
        // already in outDir.
        return [WriteTarGz(published, game, icons, workDir, outDir), WriteDeb(published, game, icons, workDir, outDir)];
    }

    private static string WriteTarGz(string published, GameFacts game, IconSet icons, string workDir, string outDir)
    {
        // The same stem names the staging folder and the archive, so the two cannot drift apart.
        var stem = game.FileStem("linux-x64");
        var root = Path.Combine(workDir, "tar", stem);
        // CopyGame overwrites files but removes none, so in a kept work folder an asset since
        // dropped from the game would otherwise still be packed.
        Staging.Fresh(root);
        // The renamed executable must match the Exec line of the desktop entry and the commands in
        // the install note. CopyGame throws when the publish folder lacks it.
        Staging.CopyGame(published, root, "Darkroom.Desktop", GameFacts.Id);
        File.WriteAllBytes(Path.Combine(root, GameFacts.Id + ".png"), icons.Png(256));
        File.WriteAllText(Path.Combine(root, GameFacts.Id + ".desktop"), DesktopEntry());
        File.WriteAllText(Path.Combine(root, "INSTALL.txt"), InstallNote(game));
        var archive = Path.Combine(outDir, stem + ".tar.gz");
        PackageArchive.WriteTarGz(root, archive);
        return archive;
    }

    private static string WriteDeb(string published, GameFacts game, IconSet icons, string workDir, string outDir)
    {
        var root = Path.Combine(workDir, "deb", "root");
        Staging.Fresh(root);
        var lib = Path.Combine(root, "usr", "lib", GameFacts.Id);
        Staging.CopyGame(published, lib, "Darkroom.Desktop", GameFacts.Id);
        var bin = Path.Combine(root, "usr", "bin");
        Directory.CreateDirectory(bin);
        // The link is relative to usr/bin, so it leads to the executable both in the staging
        // folder and once installed under /usr. An absolute target would point outside the staging
        // folder during the build.
        File.CreateSymbolicLink(Path.Combine(bin, GameFacts.Id), $"../lib/{GameFacts.Id}/{GameFacts.Id}");
        var applications = Path.Combine(root, "usr", "share", "applications");
        Directory.CreateDirectory(applications);
        File.WriteAllText(Path.Combine(applications, GameFacts.Id + ".desktop"), DesktopEntry());
        // The desktop entry names its icon without path or extension, so desktops look it up in
        // the hicolor theme. Each size therefore needs its own folder and the same file name,
        // GameFacts.Id.
        foreach (var size in IconSet.ThemeSizes)
        {
            var folder = Path.Combine(root, "usr", "share", "icons", "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, GameFacts.Id + ".png"), icons.Png(size));
        }
        var doc = Path.Combine(root, "usr", "share", "doc", GameFacts.Id);
        Directory.CreateDirectory(doc);
        File.WriteAllText(Path.Combine(doc, "copyright"), Copyright());

        // dpkg-deb reads the package's metadata from DEBIAN and does not install that folder as
        // part of the game's files.
        var control = Path.Combine(root, "DEBIAN");
        Directory.CreateDirectory(control);
        // The size is summed before the control file is written, so that file is not counted. All
        // installed files must be in place by now, or Installed-Size misses them. Files of 1 and
        // 1025 bytes count as 1 and 2 KiB, and the link in usr/bin as nothing.
        File.WriteAllText(Path.Combine(control, "control"), Control(game, InstalledKibibytes(root)));

        // The install note in the .tar.gz spells out this same file name, so a change here must be
        // made there too.
        var archive = Path.Combine(outDir, $"{GameFacts.Id}_{game.Version}_amd64.deb");
        RunDpkgDeb(root, archive);
        return archive;
    }

    /// <summary>The desktop entry that puts the game among the applications, with its icon from the theme.</summary>
    public static string DesktopEntry() => $"""
        [Desktop Entry]
        Type=Application
        Version=1.5
        Name={GameFacts.Name}
        GenericName=Drawing game
        Comment={GameFacts.Summary}
        Exec={GameFacts.Id}
        Icon={GameFacts.Id}
        Terminal=false
        Categories=Game;
        Keywords=draw;sketch;doodle;paint;picture;
        StartupWMClass={GameFacts.WindowClass}

        """;

    /// <summary>
    /// Continuation lines of a control field must start with a space. The raw string strips only
    /// its own indentation, so the space is put before each line of the description: "a\nb" becomes
    /// " a\n b". The empty line at the end makes the file end in a newline.
    /// </summary>
    private static string Control(GameFacts game, long installedKibibytes) => $"""
        Package: {GameFacts.Id}
        Version: {game.Version}
        Architecture: amd64
        Maintainer: {GameFacts.Maintainer}
        Installed-Size: {installedKibibytes}
        Depends: {Depends}
        Recommends: {Recommends}
        Section: games
        Priority: optional
        Description: {GameFacts.Summary}
        {string.Join("\n", GameFacts.Description.Split('\n').Select(l => " " + l))}

        """;

    /// <summary>
    /// The folder named in the text must match the one WriteDeb installs to, and the font and
    /// licence names are plain text, to be kept in step with the assets.
    /// </summary>
    private static string Copyright() => $"""
        {GameFacts.Name}: the game, its books, prompts, reviews and art are the Doodle Darkroom team's own work.

        The fonts in /usr/lib/{GameFacts.Id}/assets/fonts come from Debian's font packages, each with its
        licence beside it:
          DejaVuSans.ttf (fonts-dejavu-core): DejaVuSans.LICENSE.txt, the Bitstream Vera licence
          Comfortaa-Bold.ttf (fonts-comfortaa): Comfortaa-Bold.LICENSE.txt, the SIL Open Font License 1.1

        """;

    /// <summary>
    /// The commands rely on the file names WriteTarGz gives the executable, icon and desktop entry,
    /// and the 256x256 folder on the icon size it writes.
    /// </summary>
    private static string InstallNote(GameFacts game) => $"""
        {GameFacts.Name} {game.Version} for Linux (x86-64)

        Play from this folder:   ./{GameFacts.Id}
        Nothing else is needed besides the system's OpenGL, X11 and sound libraries (on Debian and Ubuntu:
        libgl1 libx11-6 libxcursor1 libxrandr2 libxi6 libxinerama1 libasound2).

        To find it among your applications, for your user only:
          mkdir -p ~/.local/opt ~/.local/bin ~/.local/share/applications ~/.local/share/icons/hicolor/256x256/apps
          cp -r . ~/.local/opt/{GameFacts.Id}
          ln -sf ~/.local/opt/{GameFacts.Id}/{GameFacts.Id} ~/.local/bin/{GameFacts.Id}
          cp {GameFacts.Id}.desktop ~/.local/share/applications/
          cp {GameFacts.Id}.png ~/.local/share/icons/hicolor/256x256/apps/
        (~/.local/bin must be on your PATH, as it is on most desktops.) The .deb package does all of this for
        every user: sudo apt install ./{GameFacts.Id}_{game.Version}_amd64.deb

        At its first start the game unpacks its native libraries into ~/.net (DOTNET_BUNDLE_EXTRACT_BASE_DIR
        names another folder). Pictures and progress are kept in ~/.local/share/{GameFacts.Id}, settings in
        ~/.config/{GameFacts.Id}. The fonts in assets/fonts carry their licences beside them.

        """;

    // what dpkg shows as the installed size: every file rounded up to a kibibyte
    private static long InstalledKibibytes(string root) =>
        new DirectoryInfo(root).EnumerateFiles("*", SearchOption.AllDirectories)
            .Where(f => f.LinkTarget == null)
            .Sum(f => (f.Length + 1023) / 1024);

    /// <summary>
    /// Packs the staged tree and returns only when the archive is complete; a missing program or a
    /// nonzero exit code becomes a PackException.
    /// </summary>
    private static void RunDpkgDeb(string root, string archive)
    {
        var start = new ProcessStartInfo("dpkg-deb") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // --root-owner-group records root as the owner of the files whoever runs the build, and
        // -Zxz selects xz compression. ArgumentList passes each item as one argument, so folders
        // with spaces need no quoting.
        foreach (var a in new[] { "--root-owner-group", "-Zxz", "--build", root, archive }) start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws Win32Exception when the program cannot be started, so the user
            // gets the same message as from CheckTools.
            throw new PackException("dpkg-deb is not installed (Debian's package dpkg); it builds the .deb");
        }
        using (process)
        {
            // Both pipes are drained at the same time. Reading one to its end first could block
            // for good once dpkg-deb filled the other and waited for a reader.
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new PackException($"dpkg-deb failed with code {process.ExitCode}: {errors.Result.Trim()}");
        }
    }
}
