/*
 * Loads the real main scene and drives its drawing screen with the pointer, up to the captured
 * sketch and without a render service. Both tests register and load the scene, run frames so that
 * it is built and laid out, and call StartSheet directly instead of going through a book. Paper
 * positions are turned into screen points through the scene's camera, so the checks follow
 * whatever framing the sheet has chosen. One test covers strokes, undo and capture, the other the
 * framing in a wide window.
 */
using System.Numerics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Books;
using Darkroom.Game.Drawing;
using Darkroom.Game.Scenes;
using Darkroom.Game.Tests.Shell;
using Xunit;

namespace Darkroom.Game.Tests.Drawing;

/// <summary>The drawing screen as the main scene builds it, driven as a player would.</summary>
public sealed class DrawingScreenTests
{
    [Fact]
    public void The_main_scene_hides_the_screen_until_a_drawing_starts_then_a_sketch_drawn_with_the_pointer_is_captured()
    {
        using var game = new GameFixture();
        game.StartServices();
        game.Host.Runtime.Scenes.Register(MainScene.Name, MainScene.Build);
        game.Host.Runtime.Scenes.Load(MainScene.Name);
        game.Host.RunFrames(2);
        var drawing = Drawing_Manager.DrawingManager!;
        Assert.False(drawing.SceneObject.ActiveSelf);

        // The label is made from ShortPrompt: "Snail" gives "Draw Snail".
        drawing.StartSheet(new PromptData { ShortPrompt = "Snail", FullPrompt = "a snail" }, false);
        game.Host.RunFrames(2);
        Assert.Equal("Draw Snail", drawing.prompt_Text!.Text);
        Assert.False(drawing.doneButton_GO!.ActiveSelf);
        Assert.False(drawing.templateButtonGO!.ActiveSelf);

        var camera = drawing.mainCamera!;
        // Screen Y grows upwards, so v = 1 is the top edge of the paper and gives the larger Y.
        Vector2 At(float u, float v)
        {
            var side = MainScene.DrawingTunables.PaperSide;
            var p = camera.WorldToScreenPoint(new Vector3((u - 0.5f) * side, 0f, (v - 0.5f) * side));
            return new Vector2(p.X, p.Y);
        }
        // Runs from u = 0.15 to 0.85 and so crosses the middle column, where the sketch is sampled
        // later.
        void Stroke(float v)
        {
            game.Host.Pointer.Press(At(0.15f, v));
            game.Host.Pointer.DragTo(At(0.85f, v), 12);
            game.Host.Pointer.Release();
        }

        Stroke(0.25f);
        // Drawn last, so this is the stroke that undo takes away.
        Stroke(0.75f);
        Tap(game, drawing.undoButton!);
        Assert.Single(drawing.strokesSplines);
        Assert.True(drawing.doneButton_GO.ActiveSelf);
        // the controls stay off the paper and on screen
        var paperTop = At(0.5f, 1f).Y;
        var paperBottom = At(0.5f, 0f).Y;
        foreach (var control in new Component[] { drawing.undoButton!, drawing.paintButton!, drawing.eraseButton!, drawing.doneButton! })
        {
            var rect = control.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(rect.YMax < paperBottom && rect.Y >= 0f && rect.X >= 0f && rect.XMax <= 720f, $"{control.Name} at {rect}");
        }
        Assert.True(drawing.prompt_Text.RectTransform.ScreenRect.Y > paperTop);

        Tap(game, drawing.doneButton!);
        // The capture needs some frames after the tap. The wait is for invertedTex, and tex is
        // read once that exists.
        Assert.True(game.Host.RunUntil(() => drawing.invertedTex != null, 4));
        var sketch = drawing.tex!;
        // In a sketch of 512 pixels a side, u = 0.5 is column 256, v = 0.25 is row 128 and v =
        // 0.75 is row 384.
        Assert.True(sketch.GetPixel(256, 128).R < 0.2f, "the first stroke is in the sketch");
        Assert.True(sketch.GetPixel(256, 384).R > 0.8f, "the undone stroke is not");
    }

    [Fact]
    public void In_a_wide_window_the_whole_paper_and_its_controls_are_in_sight_and_the_desk_framing_comes_back_at_home()
    {
        using var game = new GameFixture(width: 1280, height: 720);
        game.StartServices();
        game.Host.Runtime.Scenes.Register(MainScene.Name, MainScene.Build);
        game.Host.Runtime.Scenes.Load(MainScene.Name);
        game.Host.RunFrames(2);
        var drawing = Drawing_Manager.DrawingManager!;
        var camera = drawing.mainCamera!;
        // Read before StartSheet, which changes the camera's framing.
        var deskFraming = camera.OrthographicSize;

        drawing.StartSheet(new PromptData { ShortPrompt = "Kite", FullPrompt = "a kite" }, false);
        game.Host.RunFrames(2);
        var half = MainScene.DrawingTunables.PaperSide / 2f;
        // Two opposite corners are enough to bound the whole paper.
        foreach (var corner in new[] { new Vector3(-half, 0f, -half), new Vector3(half, 0f, half) })
        {
            var p = camera.WorldToScreenPoint(corner);
            Assert.True(p.X >= 0f && p.X <= 1280f && p.Y >= 0f && p.Y <= 720f, $"paper corner at {p}");
        }
        Assert.True(drawing.undoButton!.GetComponent<RectTransform>()!.ScreenRect.Y >= 0f);

        Tap(game, drawing.homeButtons[0]);
        game.Host.RunFrames(1);
        Assert.False(drawing.SceneObject.ActiveSelf);
        Assert.Equal(deskFraming, camera.OrthographicSize, 4);
    }

    /// <summary>
    /// Taps the centre of the control's rectangle on screen, so the control must be visible and
    /// laid out, which is why frames run before the first tap.
    /// </summary>
    private static void Tap(GameFixture game, Component control) =>
        game.Host.Pointer.Tap(control.GetComponent<RectTransform>()!.ScreenRect.Center);
}
