/*
 * Checks the release packages by opening each archive or installer and comparing its contents with
 * what the target system expects. The shared fixture supplies the package files, the version and
 * scratch folders. The .deb test goes furthest: it unpacks the package, starts the game on its own
 * virtual display, examines a screenshot, the log and the window's icon, then closes it. The
 * Windows and macOS packages are only read, so their tests parse the PE, Mach-O, plist and icns
 * formats directly with the helpers at the end of the class.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Text;
using System.Xml.Linq;
using Darkroom.EndToEnd.Tests.Harness;
using SkiaSharp;
using Xunit;

namespace Darkroom.EndToEnd.Tests;

/// <summary>
/// The packages players install, made by the pack command: the Linux .deb installed into a scratch root and
/// played from there with only its own fonts, the .tar.gz's contents, the Windows .exe's header and resources,
/// and the macOS bundles' layout (macOS itself cannot run here). Making the packages takes about a minute, so
/// the class runs beside the clicked games, on an X server of its own.
/// </summary>
[OwnDisplay]
public sealed class PackageTests(ReleasePackages packages) : IClassFixture<ReleasePackages>
{
    /// <summary>
    /// One name serves as package name, command, library folder, icon and desktop entry, so
    /// changing it affects paths in each of the package tests.
    /// </summary>
    private const string Id = "doodle-darkroom";

    [DisplayFact]
    public void The_deb_installs_into_a_scratch_root_and_its_command_draws_text_with_its_own_fonts_shows_its_icon_and_closes_cleanly()
    {
        var deb = packages.Package($"{Id}_{packages.Version}_amd64.deb");
        Assert.Equal(packages.Version, Run("dpkg-deb", "-f", deb, "Version").Trim());
        var depends = Run("dpkg-deb", "-f", deb, "Depends");
        foreach (var library in new[] { "libgl1", "libx11-6", "libasound2" }) Assert.Contains(library, depends);

        var root = packages.NewFolder("root");
        // The -x option only extracts the files: it runs no maintainer scripts and registers
        // nothing with the system, so the scratch root is enough.
        Run("dpkg", "-x", deb, root);
        var command = Path.Combine(root, "usr", "bin", Id);
        // The link must be relative. From usr/bin it then resolves to usr/lib inside the scratch
        // root, whereas an absolute target would lead to the host's own /usr/lib.
        Assert.Equal($"../lib/{Id}/{Id}", new FileInfo(command).LinkTarget);
        var entry = File.ReadAllText(Path.Combine(root, "usr", "share", "applications", Id + ".desktop"));
        // The newline added to each expected line pins its end, so "Exec=doodle-darkroom --debug"
        // would not pass for "Exec=doodle-darkroom".
        foreach (var line in new[] { "Name=Doodle Darkroom", $"Exec={Id}", $"Icon={Id}", "Categories=Game;", "StartupWMClass=Doodle Darkroom" })
            Assert.Contains(line + "\n", entry);
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            using var png = SKBitmap.Decode(Path.Combine(root, "usr", "share", "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png"));
            Assert.Equal((size, size), (png.Width, png.Height));
        }
        AssertFontsWithLicences(Path.Combine(root, "usr", "lib", Id, "assets", "fonts"));
        var folder = packages.NewFolder("player");
        // The extract folder is the same one InstalledGame.Start derives from this player folder,
        // so both runs of the command unpack to one place inside the scratch area.
        var version = Run(command, ["--version"], new() { ["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = Path.Combine(folder, "extract") });
        Assert.Equal($"Doodle Darkroom {packages.Version}", version.Trim());

        // Declared before the game because using variables are disposed in reverse order: the game
        // ends first, and only then does its X server stop.
        using var own = VirtualDisplay.StartOwn(VirtualDisplay.ScreenWidth, VirtualDisplay.ScreenHeight);
        var display = own.Name;
        using var game = InstalledGame.Start(command, display, folder);
        var window = game.WindowId();
        var map = game.WaitForUiMap(m => m.Scene == "MainScene" && TextLabel(m) != null, "the book menu with a label");
        var label = TextLabel(map)!;
        // a frame or two for the text to be on screen after the map has seen it
        Thread.Sleep(500);
        var shot = game.CaptureWindow("installed");
        // The map gives the label's rectangle in window pixels and the capture shows just that
        // window, so the coordinates index the picture without an offset.
        Assert.True(HasGlyphEdges(shot, label), $"no text drawn in '{label.Label}' at {label.X},{label.Y} {label.Width}x{label.Height}");

        var log = game.LogText;
        var fonts = Path.Combine(root, "usr", "lib", Id, "assets", "fonts");
        // Full paths below the scratch root are expected, so a font of the same name found
        // elsewhere on the machine would not satisfy this check.
        var fontLine = $"Labels use the font '{Path.Combine(fonts, "DejaVuSans.ttf")}', titles '{Path.Combine(fonts, "Comfortaa-Bold.ttf")}'";
        Assert.True(log.Contains(fontLine, StringComparison.Ordinal), $"the log does not say: {fontLine}{game.Describe()}");
        Assert.Contains($"[INFO] Doodle Darkroom {packages.Version} starts", log.Split('\n')[0]);

        var icon = Tools.Run(display, "xprop", "-id", window, "_NET_WM_ICON");
        Assert.Contains("Icon (16 x 16)", icon);
        Assert.Contains("Icon (128 x 128)", icon);

        // The close request comes after the capture and the icon query, since both need a living
        // window. Waiting for the exit then completes the error output, which the last assertion
        // searches.
        WindowCloser.RequestClose(display, window);
        var code = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, $"the installed game exited with {code}{game.Describe()}");
        Assert.DoesNotContain("ALSA lib", game.Errors);
    }

    [Fact]
    public void The_tar_gz_holds_one_executable_with_assets_icon_desktop_entry_and_install_note()
    {
        // The same stem names the archive and the single folder expected at its top.
        var stem = $"{Id}-{packages.Version}-linux-x64";
        var entries = new Dictionary<string, TarEntry>();
        using (var file = File.OpenRead(packages.Package(stem + ".tar.gz")))
        using (var gzip = new GZipStream(file, CompressionMode.Decompress))
        using (var tar = new TarReader(gzip))
        {
            while (tar.GetNextEntry() is { } entry) entries[entry.Name.TrimEnd('/')] = entry;
        }
        // Directories normally carry the execute bit as well, so only regular files are counted.
        // The exact list comparison fails on a second executable just as on a missing one.
        var executables = entries.Values.Where(e => e.EntryType is TarEntryType.RegularFile && e.Mode.HasFlag(UnixFileMode.UserExecute)).Select(e => e.Name).ToList();
        Assert.Equal([$"{stem}/{Id}"], executables);
        foreach (var name in new[] { $"{Id}.png", $"{Id}.desktop", "INSTALL.txt", "assets/books", "assets/fonts/DejaVuSans.ttf",
                     "assets/fonts/DejaVuSans.LICENSE.txt", "assets/fonts/Comfortaa-Bold.ttf", "assets/fonts/Comfortaa-Bold.LICENSE.txt" })
            Assert.True(entries.ContainsKey($"{stem}/{name}"), $"{name} is missing from the .tar.gz");
        Assert.DoesNotContain(entries.Keys, n => n.EndsWith(".pdb", StringComparison.Ordinal) || n.Contains("RenderService", StringComparison.Ordinal));
    }

    [Fact]
    public void The_windows_zip_holds_a_gui_exe_with_its_icon_and_version_and_no_debug_symbols()
    {
        using var zip = ZipFile.OpenRead(packages.Package($"{Id}-{packages.Version}-win-x64.zip"));
        var names = zip.Entries.Select(e => e.FullName).ToList();
        Assert.DoesNotContain(names, n => n.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("Doodle Darkroom/assets/fonts/DejaVuSans.LICENSE.txt", names);
        Assert.Contains("Doodle Darkroom/assets/fonts/Comfortaa-Bold.ttf", names);

        // The entry is copied into memory because PEReader needs a seekable stream, which a
        // compressed zip entry does not offer; the bytes are also searched directly below.
        using var exe = new MemoryStream();
        using (var stream = zip.GetEntry("Doodle Darkroom/Doodle Darkroom.exe")!.Open()) stream.CopyTo(exe);
        exe.Position = 0;
        using var pe = new PEReader(exe);
        // The subsystem in the header decides whether Windows opens a console window beside the
        // program; WindowsGui means it does not.
        Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
        var resources = pe.PEHeaders.PEHeader.ResourceTableDirectory;
        // The directory entry holds an address in the loaded image. It has to be translated
        // through the section table into a file offset before the raw bytes can be sliced.
        Assert.True(pe.PEHeaders.TryGetDirectoryOffset(resources, out var offset), "the .exe has no resources");
        var image = exe.ToArray();
        var types = ResourceTypes(image.AsSpan(offset, resources.Size));
        // RT_ICON, RT_GROUP_ICON and RT_VERSION; one icon image for each size the pack command draws, 16 to 256
        Assert.Superset(new HashSet<int> { 3, 14, 16 }, types.Keys.ToHashSet());
        Assert.Equal(7, types[3]);
        // Version resources store their strings as UTF-16, so "1.2" would be sought as 31 00 2E 00
        // 32 00. The search covers the whole executable, not just the resource section.
        Assert.True(Contains(image, Encoding.Unicode.GetBytes(packages.Version)), "the version resource does not carry the version");
    }

    /// <summary>
    /// The second argument is the CPU type from the Mach-O header: the 64-bit flag 0x01000000
    /// combined with 12 for ARM or 7 for x86.
    /// </summary>
    [Theory]
    [InlineData("osx-arm64", 0x0100000Cu)]
    [InlineData("osx-x64", 0x01000007u)]
    public void The_mac_zip_holds_an_app_bundle_with_its_info_plist_icon_and_executable(string runtime, uint cpuType)
    {
        using var zip = ZipFile.OpenRead(packages.Package($"{Id}-{packages.Version}-{runtime}.zip"));
        // ToDictionary throws when two entries share a name after trimming, so a duplicate path in
        // the bundle fails the test here.
        var entries = zip.Entries.ToDictionary(e => e.FullName.TrimEnd('/'));
        const string contents = "Doodle Darkroom.app/Contents";
        XDocument plist;
        using (var stream = entries[$"{contents}/Info.plist"].Open()) plist = XDocument.Load(stream);
        // A plist dictionary lists keys and values as alternating siblings, so the value is the
        // node after its key. This works because XDocument.Load drops the whitespace between
        // elements by default; otherwise NextNode would be a text node and the cast would fail.
        var values = plist.Root!.Element("dict")!.Elements("key").ToDictionary(k => k.Value, k => ((XElement)k.NextNode!).Value);
        Assert.Equal(Id, values["CFBundleExecutable"]);
        Assert.Equal("APPL", values["CFBundlePackageType"]);
        Assert.Equal(packages.Version, values["CFBundleShortVersionString"]);
        Assert.Equal("Doodle Darkroom", values["CFBundleName"]);
        Assert.False(string.IsNullOrEmpty(values["CFBundleIdentifier"]));

        var executable = entries[$"{contents}/MacOS/{Id}"];
        // Zip files made for Unix keep the file mode in the upper 16 bits. 0x81ED is 0x8000 for a
        // regular file plus 0x1ED, octal 755, so without this mode the unpacked program would not
        // be executable. The cast to uint comes before the shift, which keeps the set top bit from
        // being extended as a sign.
        Assert.Equal(0x81EDu, (uint)executable.ExternalAttributes >> 16);
        var head = new byte[8];
        using (var stream = executable.Open()) stream.ReadExactly(head);
        // This is the magic number of a 64-bit Mach-O file for a single architecture, read in
        // little-endian order; the CPU type follows in the next four bytes.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(head));
        Assert.Equal(cpuType, BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(4)));

        var icns = new MemoryStream();
        // The plist value is used unchanged as the file name, so it must match the entry exactly,
        // including any extension.
        using (var stream = entries[$"{contents}/Resources/{values["CFBundleIconFile"]}"].Open()) stream.CopyTo(icns);
        AssertIcnsImages(icns.ToArray());

        // the game finds its assets beside its executable: links into Resources, where a bundle keeps them
        var link = entries[$"{contents}/MacOS/assets"];
        // The mask keeps only the file type and drops the permissions: a mode of 0xA1FF gives
        // 0xA000, a symbolic link. The content of such an entry is the link's target, which the
        // next line reads as text.
        Assert.Equal(0xA000u, ((uint)link.ExternalAttributes >> 16) & 0xF000u);
        using (var text = new StreamReader(link.Open())) Assert.Equal("../Resources/assets", text.ReadToEnd());
        Assert.Contains($"{contents}/Resources/assets/fonts/Comfortaa-Bold.LICENSE.txt", entries.Keys);
    }

    /// <summary>
    /// Picks the longest label that lies wholly inside the window and is large enough to examine,
    /// or null when there is none. Lying inside matters because HasGlyphEdges starts reading pixels
    /// at X and Y without checking for negative values. Among labels of equal length the first in
    /// the map wins, as the sort is stable.
    /// </summary>
    private static UiMapControl? TextLabel(UiMapFile map) =>
        map.Controls.Where(c => c.Kind == "Label" && c.Label is { Length: >= 3 } && c.Width >= 40 && c.Height >= 16
                && c.X >= 0 && c.Y >= 0 && c.X + c.Width <= map.WindowWidth && c.Y + c.Height <= map.WindowHeight)
            .OrderByDescending(c => c.Label!.Length).FirstOrDefault();

    // glyphs drawn from an outline font: strong contrast inside the label, with antialiased in-between tones
    private static bool HasGlyphEdges(Picture shot, UiMapControl label)
    {
        // An evenly filled rectangle gives one tone and no contrast, and a hard-edged two-colour
        // shape gives two tones, so both are rejected. Only contrast above 80 together with more
        // than 12 tones counts as text. A region with no pixels also fails, since lightest minus
        // darkest stays at -255.
        var tones = new HashSet<int>();
        int darkest = 255, lightest = 0;
        for (var y = label.Y; y < Math.Min(label.Y + label.Height, shot.Height); y++)
        for (var x = label.X; x < Math.Min(label.X + label.Width, shot.Width); x++)
        {
            var c = shot.At(x, y);
            // The weights add up to 1000, so luma stays within 0 to 255: white gives 255 and pure
            // red gives 255 * 299 / 1000 = 76.
            var luma = (c.Red * 299 + c.Green * 587 + c.Blue * 114) / 1000;
            tones.Add(luma);
            darkest = Math.Min(darkest, luma);
            lightest = Math.Max(lightest, luma);
        }
        return lightest - darkest > 80 && tones.Count > 12;
    }

    // every element's length leads to the next and each holds a PNG of its type's size, 16 to 1024 pixels
    private static void AssertIcnsImages(byte[] icns)
    {
        // Sizes repeat because some types are double-resolution variants, so ic11 and icp5 both
        // hold 32 pixels. The table must therefore be keyed by type and not by size.
        var expected = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024,
            ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512,
        };
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // The header is four letters and a big-endian length that counts the whole file, header
        // included. A truncated file or one with trailing bytes fails here.
        Assert.Equal((uint)icns.Length, BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<string>();
        for (var at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // The length includes the element's own 8-byte header, so 9 is the least that leaves
            // any data. The bounds keep the slice inside the array and guarantee that the loop
            // advances; a value too large for int turns negative and fails as well. An element of
            // 100 bytes at 8 has its image in bytes 16 to 107, and the next begins at 108.
            Assert.InRange(length, 9, icns.Length - at);
            using var png = SKBitmap.Decode(icns.AsSpan(at + 8, length - 8).ToArray());
            Assert.NotNull(png);
            Assert.Equal((expected[type], expected[type]), (png.Width, png.Height));
            seen.Add(type);
            at += length;
        }
        // Both sides are sorted, so elements may come in any order, but a missing or repeated type
        // fails.
        Assert.Equal(expected.Keys.Order(), seen.Order());
    }

    private static void AssertFontsWithLicences(string folder)
    {
        foreach (var name in new[] { "DejaVuSans", "Comfortaa-Bold" })
        {
            // The size floor also rejects an empty or stub file, which a mere existence check
            // would accept.
            Assert.True(new FileInfo(Path.Combine(folder, name + ".ttf")).Length > 10_000, $"{name}.ttf is missing");
            Assert.Contains("License", File.ReadAllText(Path.Combine(folder, name + ".LICENSE.txt")), StringComparison.OrdinalIgnoreCase);
        }
    }

    // the type ids of a resource section's top directory (named entries come first, then ids), each with the
    // number of resources in its own directory
    private static Dictionary<int, int> ResourceTypes(ReadOnlySpan<byte> section)
    {
        // A resource directory starts with a 16-byte header that holds the number of named entries
        // at byte 12 and the number of id entries at byte 14.
        static int Entries(ReadOnlySpan<byte> directory) =>
            BinaryPrimitives.ReadUInt16LittleEndian(directory[12..]) + BinaryPrimitives.ReadUInt16LittleEndian(directory[14..]);
        var named = BinaryPrimitives.ReadUInt16LittleEndian(section[12..]);
        var types = new Dictionary<int, int>();
        // Starting at the count of named entries skips them, because their first field refers to a
        // name and not to a type id.
        for (var i = named; i < Entries(section); i++)
        {
            // Entries take 8 bytes each after the 16-byte header, so entry 2 begins at byte 32.
            var entry = section[(16 + 8 * i)..];
            var id = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry);
            var target = BinaryPrimitives.ReadUInt32LittleEndian(entry[4..]);
            // A set top bit means the entry leads to another directory, and the other 31 bits are
            // its offset from the start of the section: 0x80000028 is a directory at byte 40.
            // Without that bit the entry points straight at data and counts as one resource.
            types[id] = (target & 0x80000000u) != 0 ? Entries(section[(int)(target & 0x7FFFFFFFu)..]) : 1;
        }
        return types;
    }

    private static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;

    private static string Run(string program, params string[] args) => Run(program, args, []);

    /// <summary>
    /// Runs a program that needs no display, adding the given variables to the inherited
    /// environment. It returns standard output, or throws with the error output when the exit code
    /// is not zero.
    /// </summary>
    private static string Run(string program, string[] args, Dictionary<string, string> environment)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading them one after the other could hang, with the program blocked on a full error
        // pipe while this side waits for its output.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed with {process.ExitCode}: {errors.Result}");
        return output;
    }
}
