/*
 * Opens the drawing screen in a 1280 by 720 window, then resizes the same running game to 540 by
 * 960, comparing the sheet's projected edges with the screen rectangles of the controls. Sheet has
 * to be called again after the resize, because its pixel values hold only for the window they were
 * measured in.
 */
using System.Numerics;
using Darkroom.Engine.UI;
using Darkroom.Game.Drawing;
using Darkroom.Game.Scenes;
using Darkroom.Game.Tests.Books;
using Darkroom.Game.Tests.Shell;
using Xunit;

namespace Darkroom.Game.Tests.Drawing;

/// <summary>The drawing screen in a landscape window and back: the sheet uses the height, the controls stand beside it.</summary>
public sealed class DrawingLayoutTests
{
    [Fact]
    public void In_landscape_the_sheet_fills_most_of_the_height_with_the_tools_right_of_it_and_the_templates_left_and_portrait_restores_the_layout()
    {
        using var game = new GameFixture(width: 1280, height: 720);
        game.StartServices();
        using var scene = new BookMenuScene(reuse: game);
        Assert.True(scene.OpenByTap(scene.Book(0)));
        scene.Tap(scene.Hub.startDrawButton_GO!.GetComponentInChildren<Button>()!);
        var drawing = Drawing_Manager.DrawingManager!;
        scene.Host.RunFrames(3);
        Assert.True(drawing.drawingPlaneGO!.ActiveInHierarchy);

        var (left, right, bottom, top) = Sheet(drawing);
        // More than 0.7 of 720, so at least 504 pixels.
        Assert.True(top - bottom > 0.7f * 720, $"the sheet is {top - bottom:F0} px of 720");
        var done = drawing.doneButton!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(done.X > right, $"Done at {done.X} overlaps the sheet ending at {right}");
        var templates = drawing.templateButtonRectTr!.ScreenRect;
        // The panel must end left of the sheet, with a gap of less than 80 pixels.
        Assert.True(templates.X + templates.Width < left && left - (templates.X + templates.Width) < 80f, $"the template panel ends at {templates.X + templates.Width}, the sheet starts at {left}");

        scene.Host.Runtime.Screen.Resize(540, 960);
        scene.Host.RunFrames(3);
        (left, right, bottom, top) = Sheet(drawing);
        // In portrait the width is the limit: 378 to 459 of 540 pixels.
        Assert.InRange(right - left, 0.7f * 540, 0.85f * 540);
        var portraitDone = drawing.doneButton.GetComponent<RectTransform>()!.ScreenRect;
        // Screen Y grows upwards, so the button's top edge is Y plus Height and must lie below the
        // sheet's bottom.
        Assert.True(portraitDone.Y + portraitDone.Height < bottom, "Done is not under the sheet in portrait");
    }

    /// <summary>
    /// Projects two opposite corners of the sheet; taking the minimum and maximum keeps the edges
    /// in order whichever way the camera maps them.
    /// </summary>
    private static (float Left, float Right, float Bottom, float Top) Sheet(Drawing_Manager drawing)
    {
        var half = MainScene.DrawingTunables.PaperSide / 2f;
        var a = drawing.mainCamera!.WorldToScreenPoint(new Vector3(-half, 0f, -half));
        var b = drawing.mainCamera.WorldToScreenPoint(new Vector3(half, 0f, half));
        return (MathF.Min(a.X, b.X), MathF.Max(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y));
    }
}
