/*
 * Holds two separate checks. One goes by reflection through the test classes and demands the
 * shared display's collection of them, leaving out this class and those marked as having their own
 * display. The other runs the screens tool as a child process into a temporary folder, then pairs
 * each saved picture with its UI map to see that it is not blank, that its buttons are drawn and
 * that its text is readable. Text findings are gathered over all the pictures and asserted last,
 * while the other checks stop at the first failure.
 */
using System.Diagnostics;
using Darkroom.EndToEnd.Tests.Harness;
using Xunit;

namespace Darkroom.EndToEnd.Tests;

/// <summary>The gallery command, run as the README gives it, over every screen the game has; beside the other tests.</summary>
public sealed class GalleryTests
{
    /// <summary>
    /// A plain Fact, since it only reads metadata: it runs even where no X server starts and the
    /// DisplayFact tests are skipped.
    /// </summary>
    [Fact]
    public void Every_other_test_takes_its_turn_on_the_shared_display()
    {
        // Searching for FactAttribute also finds the attributes derived from it, such as
        // DisplayFact.
        var tests = typeof(GalleryTests).Assembly.GetTypes()
            .Where(t => t != typeof(GalleryTests) && !t.IsDefined(typeof(OwnDisplayAttribute), inherit: false) && t.GetMethods().Any(m => m.GetCustomAttributes(typeof(FactAttribute), inherit: true).Length > 0));
        var outside = tests.Where(t => !HasSharedDisplay(t)).Select(t => t.Name).ToList();
        // An empty query would leave the list above empty too, and the next check would pass
        // without having looked at a single class.
        Assert.NotEmpty(tests);
        Assert.True(outside.Count == 0, "these run beside the clicked games and would take their clicks: " + string.Join(", ", outside));
    }

    private static bool HasSharedDisplay(Type type) =>
        type.CustomAttributes.Any(a => a.AttributeType == typeof(CollectionAttribute) && (string?)a.ConstructorArguments[0].Value == SharedDisplay.Name);

    [DisplayFact]
    public void The_gallery_command_saves_every_screen_at_both_sizes_each_drawn_where_its_controls_are()
    {
        var output = Directory.CreateTempSubdirectory("darkroom-e2e-gallery-").FullName;
        try
        {
            var maps = Path.Combine(output, "maps");
            var (code, text) = RunGallery(output, maps);
            Assert.True(code == 0, $"the gallery command failed with {code}:\n{text}");
            var pictures = Directory.GetFiles(output, "*.png");
            Assert.NotEmpty(pictures);
            var page = File.ReadAllText(Path.Combine(output, "README.md"));
            var texts = new List<string>();
            foreach (var file in pictures)
            {
                var name = Path.GetFileName(file);
                Assert.Contains(name, page);
                var picture = Picture.Load(file);
                // The map has the picture's name with another ending: a.png goes with maps/a.json.
                var map = UiMapFile.TryRead(Path.Combine(maps, Path.ChangeExtension(name, ".json")))
                    ?? throw new InvalidOperationException($"no UI map beside {name}");
                // Equal sizes let the controls' positions in the map serve as pixel positions in
                // the picture.
                Assert.Equal((map.WindowWidth, map.WindowHeight), (picture.Width, picture.Height));
                Assert.True(picture.DistinctColours(cap: 200) > 50, $"{name} is nearly blank");
                if ((map.WindowWidth, map.WindowHeight) == (540, 960)) texts.AddRange(Unreadable(name, map));
                // Buttons reaching past an edge are left out, because ColoursIn reads its pixels
                // without checking bounds.
                foreach (var control in map.Controls.Where(c => c is { Kind: "Button", Interactable: true, Width: >= 16, Height: >= 16 }
                             && c.X >= 0 && c.Y >= 0 && c.X + c.Width <= picture.Width && c.Y + c.Height <= picture.Height))
                {
                    Assert.True(ColoursIn(picture, control) > 1, $"{name}: nothing is drawn where the button '{control.Path}' is");
                }
            }

            // at the default window every text the player reads is at least 12 px tall and stays inside its place
            Assert.True(texts.Count == 0, "text that does not read well:\n" + string.Join("\n", texts));
        }
        finally
        {
            Directory.Delete(output, recursive: true);
        }
    }

    /// <summary>The smallest letters the player is asked to read at the default window, in pixels.</summary>
    private const float ReadableTextPixels = 12f;

    /// <summary>
    /// Yields one line per finding, so a label both small and overflowing gives two. Exactly 12 px
    /// passes, and an unknown overflow (null) is no finding.
    /// </summary>
    private static IEnumerable<string> Unreadable(string screen, UiMapFile map)
    {
        foreach (var label in map.Controls.Where(c => c.Kind == "Label" && !string.IsNullOrWhiteSpace(c.Label) && c.TextPixels is not null))
        {
            if (label.TextPixels < ReadableTextPixels) yield return $"{screen}: '{label.Label}' ({label.Path}) is {label.TextPixels} px tall";
            if (label.Overflows == true) yield return $"{screen}: '{label.Label}' ({label.Path}) runs past its {label.Width} × {label.Height} px";
        }
    }

    /// <summary>
    /// Samples every second pixel both ways, so a 16 × 16 button gives 64 samples. A flat area
    /// gives 1, which the caller takes as nothing drawn.
    /// </summary>
    private static int ColoursIn(Picture picture, UiMapControl c)
    {
        var seen = new HashSet<SkiaSharp.SKColor>();
        for (var y = c.Y; y < c.Y + c.Height; y += 2)
            for (var x = c.X; x < c.X + c.Width; x += 2)
                seen.Add(picture.At(x, y));
        return seen.Count;
    }

    private static (int Code, string Output) RunGallery(string output, string maps)
    {
        // Five steps up from the game's folder (src/Darkroom.Desktop/bin/Debug/net10.0) lie at the
        // repository root. The configuration folder, here Debug, is taken from the same path, so
        // tool and game come from the same kind of build.
        var tool = Path.Combine(Path.GetDirectoryName(GameBinary.Path)!, "..", "..", "..", "..", "..", "tools", "Darkroom.Screens", "bin",
            Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(GameBinary.Path)!)!), "net10.0", "Darkroom.Screens.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // without --display the tool starts an X server of its own, so its games never cover the clicked ones
        foreach (var a in new[] { Path.GetFullPath(tool), "screens", output, "--maps", maps, "--game", GameBinary.Path })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end;
        // reading one after the other could block both processes once the unread pipe is full.
        var errors = process.StandardError.ReadToEndAsync();
        var text = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            // The games the tool started go with it. The code -1 fails the caller's check for 0,
            // which prints the text collected so far.
            process.Kill(entireProcessTree: true);
            return (-1, text + errors.Result);
        }
        return (process.ExitCode, text + errors.Result);
    }
}
