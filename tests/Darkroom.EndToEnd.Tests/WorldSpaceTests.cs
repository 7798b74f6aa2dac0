using Darkroom.EndToEnd.Tests.Harness;
using SkiaSharp;
using Xunit;

namespace Darkroom.EndToEnd.Tests;

/// <summary>
/// The built-in world-space scene in a real window: a masked button on a label turned in perspective, and a
/// strip folded by a bone. The UI map must give the button's shown part where the window draws it, and a
/// real click there must press it.
/// </summary>
[Collection(SharedDisplay.Name)]
public sealed class WorldSpaceTests
{
    private static string Display => VirtualDisplay.Shared!.Name;

    [DisplayFact]
    public void A_masked_world_space_button_is_mapped_where_it_is_drawn_and_a_click_there_presses_it()
    {
        using var game = GameProcess.Start(Display, ["--scene", "world"]);
        var map = game.WaitForUiMap(m => m.Find("Buy Button") != null && m.Find("Title") != null, what: "the world-space button and title");
        var button = map.Find("Buy Button")!;
        var title = map.Find("Title")!;
        Assert.True(button.Interactable);
        Assert.True(title.Width > 20 && title.Height > 5 && title.Y < button.Y, map.Describe());
        var picture = CaptureDrawn(game, "world");

        // the label stands above the camera's axis and turns its left side away, so the shown part is a
        // trapezoid whose top is highest at its right end (the mask's edge) and whose bottom is lowest at its
        // left end: each side of the mapped box is green just inside and not just outside
        var (x, y, right, bottom) = (button.X, button.Y, button.X + button.Width, button.Y + button.Height);
        var cy = button.CentreY;
        var inside = new[] { (button.CentreX, cy), (x + 3, cy), (right - 4, cy), (right - 4, y + 4), (x + 4, bottom - 5) };
        foreach (var (px, py) in inside)
            Assert.True(IsGreen(picture.At(px, py)), $"({px}, {py}) is {picture.At(px, py)}, not the button's green; {map.Describe()}");
        var outside = new[] { (x - 4, cy), (right + 4, cy), (right - 4, y - 4), (x + 4, bottom + 4), (right + button.Width / 2, cy) };
        foreach (var (px, py) in outside)
            Assert.False(IsGreen(picture.At(px, py)), $"({px}, {py}) outside the mapped box is the button's green; {map.Describe()}");
        // left of the button lies the window it is masked by; right of it the mask has cut the button off
        Assert.True(IsMagenta(picture.At(x - 4, cy)), $"left of the button is {picture.At(x - 4, cy)}");

        game.ClickUntil(button, m => m.Find("Presses: 1") != null, "the press counted");
        // a click on the hidden half of the button does nothing
        game.Click(right + button.Width / 2, cy);
        Thread.Sleep(300);
        Assert.NotNull(game.WaitForUiMap(m => m.Find("Presses: 1") != null, what: "the count unchanged").Find("Presses: 1"));

        game.Terminate();
        game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
    }

    [DisplayFact]
    public void The_window_draws_the_strip_folded_by_its_bone()
    {
        using var game = GameProcess.Start(Display, ["--scene", "world"]);
        game.WaitForUiMap(m => m.Find("Buy Button") != null, what: "the world scene");
        var picture = CaptureDrawn(game, "fold");

        // the spine half lies flat; the flap half stands straight up from the hinge instead of lying to its right
        Assert.True(IsOrange(At(picture, -1.5, -2.5)), "the flat half is missing");
        Assert.True(IsOrange(At(picture, 0.1, -1.0)), "the raised flap is missing");
        Assert.False(IsOrange(At(picture, 1.5, -2.5)), "the flap still lies flat");
        game.Terminate();
        game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
    }

    [DisplayFact]
    public void The_window_draws_text_on_a_canvas_turned_exactly_a_quarter()
    {
        using var game = GameProcess.Start(Display, ["--scene", "world"]);
        game.WaitForUiMap(m => m.Find("Buy Button") != null, what: "the world scene");
        var picture = CaptureDrawn(game, "lying");

        // the yellow "M" lying flat between the title and the strip is the only yellow in the scene
        var yellow = 0;
        for (var y = picture.Height / 2; y < picture.Height; y += 2)
        {
            for (var x = 0; x < picture.Width; x += 2)
            {
                if (picture.At(x, y) is { Red: > 200, Green: > 200, Blue: < 80 }) yellow++;
            }
        }
        Assert.True(yellow > 100, $"only {yellow} sampled pixels of the lying label are drawn");
        game.Terminate();
        game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
    }

    // the map names the controls as soon as the frame has laid them out; on a busy machine the window may show
    // them a frame or two later, so the picture is taken again until it holds a drawn frame (at most 10 s)
    private static Picture CaptureDrawn(GameProcess game, string name)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        var picture = game.CaptureWindow(name);
        while (picture.DistinctColours(cap: 24) < 24 && DateTime.UtcNow < until)
        {
            Thread.Sleep(100);
            picture = game.CaptureWindow(name);
        }
        return picture;
    }

    // a point of the plane z = 0 seen by the scene's camera: 10 units away, 40° of view from top to bottom
    private static SKColor At(Picture picture, double worldX, double worldY)
    {
        var pixelsPerUnit = picture.Height / 2.0 / (10 * Math.Tan(20 * Math.PI / 180));
        return picture.At((int)(picture.Width / 2.0 + worldX * pixelsPerUnit), (int)(picture.Height / 2.0 - worldY * pixelsPerUnit));
    }

    private static bool IsGreen(SKColor c) => c is { Red: < 60, Green: > 200, Blue: < 60 };

    private static bool IsMagenta(SKColor c) => c is { Red: > 200, Green: < 60, Blue: > 200 };

    private static bool IsOrange(SKColor c) => c is { Red: > 200, Green: > 90 and < 170, Blue: < 60 };
}
