using Darkroom.EndToEnd.Tests.Harness;
using SkiaSharp;
using Xunit;

namespace Darkroom.EndToEnd.Tests;

/// <summary>
/// The backend's drawing, checked on its built-in test pattern: a texture of four coloured quarters fills
/// the window, a yellow square is painted into it at frame 20 through a dirty rectangle, and two small
/// squares test the brightness and transparency properties.
/// </summary>
[Collection(SharedDisplay.Name)]
public sealed class DrawingTests
{
    private const int PaintFrame = 20;

    private static string Display => VirtualDisplay.Shared!.Name;

    [DisplayFact]
    public void The_pattern_shows_the_texture_the_right_way_up_and_a_painted_rectangle_reaches_the_screen_alone()
    {
        var before = Pattern(PaintFrame - 5);
        var after = Pattern(PaintFrame + 5);
        int w = after.Width, h = after.Height;

        // quarters: texture (0, 0) is the bottom left of the board, as the engine says
        foreach (var picture in new[] { before, after })
        {
            AssertColour(picture, w * 7 / 8, h * 7 / 8, 0, 255, 0);     // bottom right: green
            AssertColour(picture, w * 3 / 4, h / 8, 255, 255, 255);     // top right: white
            AssertColour(picture, w / 8, h / 8, 0, 0, 255);             // top left: blue
        }

        // the painted square covers texture pixels 8 … 23 of 64 in the red quarter
        var square = (X: w * 16 / 64, Y: h - h * 16 / 64);
        AssertColour(before, square.X, square.Y, 255, 0, 0);
        AssertColour(after, square.X, square.Y, 255, 255, 0);
        // the rest of the red quarter is untouched by the partial upload
        AssertColour(after, w * 28 / 64, h - h * 28 / 64, 255, 0, 0);
        AssertColour(after, w * 4 / 64, h - h * 4 / 64, 255, 0, 0);
        Assert.True(before.DifferenceFrom(after) is > 0.02 and < 0.10, "only the painted square changed");
    }

    [DisplayFact]
    public void Textures_upload_once_and_then_only_their_painted_rectangle()
    {
        // the pattern's board texture is 64 × 64 RGBA, and a half-black square's is 2 × 2; at frame 20 a
        // 16 × 16 square is painted into the board's
        using var game = GameProcess.Start(Display, ["--scene", "pattern", "--exit-after-frames", "60", "--frame-times", "times.json"]);
        game.AssertExitsCleanly(TimeSpan.FromSeconds(60));
        using var times = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(game.Folder, "times.json")));
        Assert.Equal(64 * 64 * 4 + 2 * 2 * 4 + 16 * 16 * 4, times.RootElement.GetProperty("TextureUploadBytes").GetInt64());
    }

    [DisplayFact]
    public void Brightness_lifts_a_dark_square_to_white_and_zero_transparency_hides_a_black_one_drawn_first()
    {
        var picture = Pattern(5);
        int w = picture.Width, h = picture.Height;
        // the squares sit at world (∓0.5, 0.5) under a camera showing ±1 vertically and ±aspect across
        int ScreenX(double worldX) => PatternX(picture, worldX);
        AssertColour(picture, ScreenX(-0.5), h / 4, 255, 255, 255);
        AssertColour(picture, ScreenX(0.5), h / 4, 255, 255, 255);
        // beside them the quarters show as they are
        AssertColour(picture, ScreenX(-0.5) + w / 4, h / 4, 0, 0, 255);
    }

    [DisplayFact]
    public void Opaque_squares_at_one_depth_keep_the_later_on_top_and_a_see_through_texture_shows_what_is_behind()
    {
        var picture = Pattern(5);
        int ScreenX(double worldX) => PatternX(picture, worldX);
        int ScreenY(double worldY) => PatternY(picture, worldY);
        // red spans world x −0.4 … −0.2 and green −0.3 … −0.1, both at y 0.05 … 0.25
        AssertColour(picture, ScreenX(-0.35), ScreenY(0.15), 255, 0, 0);
        AssertColour(picture, ScreenX(-0.25), ScreenY(0.15), 0, 255, 0);
        AssertColour(picture, ScreenX(-0.15), ScreenY(0.15), 0, 255, 0);
        // half black over the white quarter
        AssertColour(picture, ScreenX(0.12), ScreenY(0.55), 128, 128, 128);
    }

    [DisplayFact]
    public void A_polyline_draws_its_ribbon_where_its_points_are()
    {
        var picture = Pattern(5);
        int w = picture.Width, h = picture.Height;
        int ScreenX(double worldX) => PatternX(picture, worldX);
        int ScreenY(double worldY) => PatternY(picture, worldY);
        // a black line 0.05 wide from world (0.05, 0.2) to (0.5, 0.2), over the white quarter
        AssertColour(picture, ScreenX(0.3), ScreenY(0.2), 0, 0, 0);
        AssertColour(picture, ScreenX(0.1), ScreenY(0.2), 0, 0, 0);
        AssertColour(picture, ScreenX(0.3), ScreenY(0.25), 255, 255, 255);
        AssertColour(picture, ScreenX(0.3), ScreenY(0.15), 255, 255, 255);
    }

    [DisplayFact]
    public void A_world_space_canvas_draws_where_its_object_stands()
    {
        var picture = Pattern(5);
        int w = picture.Width, h = picture.Height;
        int ScreenX(double worldX) => PatternX(picture, worldX);
        // a magenta panel 0.3 world units wide centred on world (0.25, −0.5), over the green quarter
        var pixelsPerUnit = h / 2.0;
        AssertColour(picture, ScreenX(0.25) + (int)(0.13 * pixelsPerUnit), h * 3 / 4, 255, 0, 255);
        AssertColour(picture, ScreenX(0.25) + (int)(0.2 * pixelsPerUnit), h * 3 / 4, 0, 255, 0);
        // with a black "W" on it, drawn in the world as well
        var half = (int)(0.1 * pixelsPerUnit);
        var dark = 0;
        for (var y = h * 3 / 4 - half; y < h * 3 / 4 + half; y++)
        for (var x = ScreenX(0.25) - half; x < ScreenX(0.25) + half; x++)
            if (picture.At(x, y) is { Red: < 60, Green: < 60, Blue: < 60 }) dark++;
        Assert.True(dark > half * half / 2, $"only {dark} dark pixels of the world-space label");
    }

    [DisplayFact]
    public void Typed_text_with_accents_and_backspace_reaches_a_focused_text_field()
    {
        using var game = GameProcess.Start(Display, ["--scene", "pattern"]);
        var field = game.WaitForUiMap(m => m.Find("Text Field") != null, what: "the text field").Find("Text Field")!;
        game.Click(field);
        game.TypeText("Café über €5 ");
        // letters outside the first atlas rebuild it; the typing tool remaps a key for each, so give it time
        game.TypeText("Ωμέγα", delayMs: 250);
        game.WaitForUiMap(m => m.Find("Text Field")?.Label == "Café über €5 Ωμέγα", what: "the typed text");
        game.PressKey("BackSpace");
        game.WaitForUiMap(m => m.Find("Text Field")?.Label == "Café über €5 Ωμέγ", what: "the text after a backspace");
        game.Terminate();
        game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
    }

    // the pattern's camera shows world y from −1 to 1 and x as far as the window's aspect reaches
    private static int PatternX(Picture picture, double worldX) => (int)((worldX * picture.Height / picture.Width + 1) / 2 * picture.Width);

    private static int PatternY(Picture picture, double worldY) => (int)((1 - worldY) / 2 * picture.Height);

    [DisplayFact]
    public void A_key_tapped_between_two_frames_still_reaches_the_game()
    {
        // ten frames a second, so a quick tap starts and ends inside one frame
        using var game = GameProcess.Start(Display, ["--scene", "pattern", "--fps-cap", "10"]);
        var field = game.WaitForUiMap(m => m.Find("Text Field") != null, what: "the text field").Find("Text Field")!;
        game.Click(field);
        game.TypeText("abc", delayMs: 150);
        game.WaitForUiMap(m => m.Find("Text Field")?.Label == "abc", what: "the typed text");
        game.TapKey("BackSpace");
        game.WaitForUiMap(m => m.Find("Text Field")?.Label == "ab", TimeSpan.FromSeconds(5), "the text after a quick backspace");
        game.Terminate();
        game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
    }

    private static Picture Pattern(int frame)
    {
        using var game = GameProcess.Start(Display, ["--scene", "pattern", "--exit-after-frames", $"{frame}", "--screenshot", "pattern.png", "--screenshot-after-frames", $"{frame}"]);
        game.AssertExitsCleanly(TimeSpan.FromSeconds(60));
        return Picture.Load(Path.Combine(game.Folder, "pattern.png"));
    }

    private static void AssertColour(Picture picture, int x, int y, byte r, byte g, byte b)
    {
        var c = picture.At(x, y);
        Assert.True(Math.Abs(c.Red - r) <= 8 && Math.Abs(c.Green - g) <= 8 && Math.Abs(c.Blue - b) <= 8,
            $"at ({x}, {y}) expected rgb({r}, {g}, {b}), found rgb({c.Red}, {c.Green}, {c.Blue})");
    }
}
