/*
 * Builds one Markdown section per screen, with an image tag for each window size, and writes the
 * page in one go.
 */
using System.Text;
using Darkroom.Gallery;

namespace Darkroom.Screens;

/// <summary>The gallery's README: every screen at every window size, with what it shows.</summary>
public static class GalleryPage
{
    public static void Write(string path, IReadOnlyList<GalleryScreen> screens, (int Width, int Height)[] sizes)
    {
        var text = new StringBuilder();
        text.AppendLine("# Screens");
        text.AppendLine();
        text.AppendLine("Every screen of the game, taken from the real window, portrait (540 × 960) and landscape (1280 × 720).");
        text.AppendLine("Made with `dotnet run -c Release --project tools/Darkroom.Screens -- screens docs/screens`.");
        text.AppendLine();
        foreach (var screen in screens)
        {
            text.AppendLine($"## {screen.Title}");
            text.AppendLine();
            text.AppendLine(string.Join(" ", sizes.Select(s =>
            {
                // The same method names the saved pictures, so the links match as long as the page
                // lies in their folder.
                var file = ScreensCommand.ShotName(screen.Name, s.Width, s.Height);
                // 540 × 960 is shown 270 × 480 and 1280 × 720 is shown 480 × 270, both at a
                // readable scale.
                var shown = s.Width > s.Height ? 480 : 270;
                return $"<img src=\"{file}\" width=\"{shown}\" alt=\"{screen.Title}, {s.Width} × {s.Height}\">";
            })));
            text.AppendLine();
        }
        File.WriteAllText(path, text.ToString());
    }
}
