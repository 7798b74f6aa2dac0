/*
 * Drives the drawing screen by keys and pointer to check line width, the stored pen size, and the
 * clear, undo and redo steps. MainSceneGame loads the main scene and must come before
 * Drawing_Manager.DrawingManager is read; Start then opens a sheet directly, without going through
 * a book. Stroke draws one level line at a given height, and Shown counts the strokes still
 * visible.
 */
using System.Numerics;
using Darkroom.Engine.Input;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Engine.UI;
using Darkroom.Game.Books;
using Darkroom.Game.Drawing;
using Darkroom.Game.Scenes;
using Darkroom.Game.Tests.Shell;
using Xunit;

namespace Darkroom.Game.Tests.Drawing;

/// <summary>The pen sizes, clear and redo on the drawing screen as the main scene builds it.</summary>
public sealed class PenSizeAndClearTests
{
    [Fact]
    public void The_size_keys_change_the_width_of_the_captured_line_keep_the_choice_and_leave_the_capture_black_on_white()
    {
        var widths = new Dictionary<PenSize, int>();
        // Each size gets a game of its own, so no stroke or setting carries over from the size
        // before.
        foreach (var (key, size) in new[] { (Key.D1, PenSize.Fine), (Key.D2, PenSize.Medium), (Key.D3, PenSize.Bold) })
        {
            using var game = MainSceneGame();
            var drawing = Drawing_Manager.DrawingManager!;
            Start(game, drawing);
            game.Host.Keyboard.Press(key);
            Assert.Equal(size, drawing.PenSize);
            // The fallback of -1 is what a key that was never written would give.
            Assert.Equal((int)size, SettingsStore.Current.GetInt(PenSizes.SettingsKey, -1));
            Stroke(game, drawing, 0.5f);
            Tap(game, drawing.doneButton!);
            // The negative is the sign that the capture is finished, so tex is read only after it
            // exists.
            Assert.True(game.Host.RunUntil(() => drawing.invertedTex != null, 4));
            var sketch = drawing.tex!;
            var inkRows = 0;
            for (var y = 0; y < sketch.Height; y++)
            {
                // The line is level and runs from 0.15 to 0.85 of the width, so this column
                // crosses it and the dark rows add up to its thickness in pixels.
                var c = sketch.GetPixel(256, y);
                if (c.R < 0.5f) inkRows++;
                // the capture is still grey ink on paper, nothing coloured
                Assert.True(Math.Abs(c.R - c.B) < 0.12f, $"row {y}: {c}");
            }
            widths[size] = inkRows;
        }
        // Each size must be clearly thicker than the one before: 4 rows for Fine allow 6 to 10 for
        // Medium. The cast keeps the fraction that integer division would drop.
        Assert.InRange(widths[PenSize.Medium] / (float)widths[PenSize.Fine], 1.5f, 2.6f);
        Assert.InRange(widths[PenSize.Bold] / (float)widths[PenSize.Medium], 1.5f, 2.6f);
    }

    [Fact]
    public void A_sheet_starts_with_the_stored_size_for_both_tools_and_its_button_shows_it()
    {
        using var game = MainSceneGame();
        // Stored before the sheet is started, because the size is expected to be picked up at that
        // point.
        SettingsStore.Current.SetInt(PenSizes.SettingsKey, (int)PenSize.Bold);
        var drawing = Drawing_Manager.DrawingManager!;
        Start(game, drawing);
        Assert.Equal(PenSize.Bold, drawing.PenSize);
        Assert.Equal(PenSizes.Factor(PenSize.Bold), drawing.painterScript!.widthScale);
        Assert.Equal(PenSizes.Factor(PenSize.Bold), drawing.eraserScript!.widthScale);
        var chosen = drawing.penSizeButtons.Select(b => b!.GetComponent<Darkroom.Engine.UI.Kit.RoundedBox>()!.Color).ToArray();
        // The buttons run from Fine to Bold, so only the third may stand out while the first two
        // share the unchosen colour.
        Assert.NotEqual(chosen[0], chosen[2]);
        Assert.Equal(chosen[0], chosen[1]);

        // a number the file should not hold reads as the default
        SettingsStore.Current.SetInt(PenSizes.SettingsKey, 7);
        Assert.Equal(PenSizes.Default, PenSizes.Stored());
    }

    [Fact]
    public void Clear_asks_first_and_is_one_undo_step_and_redo_shows_only_while_there_is_something_to_redo()
    {
        using var game = MainSceneGame();
        var drawing = Drawing_Manager.DrawingManager!;
        Start(game, drawing);
        Stroke(game, drawing, 0.3f);
        Stroke(game, drawing, 0.6f);
        // A copy, since the list itself changes with clear and undo; it later shows that undo
        // brings back the same strokes in the same order.
        var strokes = drawing.strokesSplines.ToArray();
        Assert.False(drawing.redoButton_GO!.ActiveSelf);

        // Keep leaves the sheet alone; the card holds the pen off the paper while it asks
        Tap(game, drawing.clearButton!);
        Assert.True(drawing.IsClearConfirmOpen);
        // This stroke is made while the card is open and must leave nothing, so the count stays at
        // two.
        Stroke(game, drawing, 0.8f);
        Assert.Equal(2, Shown(drawing));
        Tap(game, CardButton(drawing, "Keep Button"));
        game.Host.RunFrames(30);
        Assert.False(drawing.IsClearConfirmOpen);
        Assert.Equal(2, Shown(drawing));

        game.Host.Keyboard.Press(Key.Delete);
        Assert.True(drawing.IsClearConfirmOpen);
        Tap(game, CardButton(drawing, "Confirm Clear Button"));
        game.Host.RunFrames(30);
        Assert.Equal(0, Shown(drawing));

        // One undo has to bring back both strokes, which shows that clear was recorded as a single
        // step.
        Tap(game, drawing.undoButton!);
        Assert.Equal(strokes, drawing.strokesSplines);
        Assert.Equal(2, Shown(drawing));
        Assert.True(drawing.redoButton_GO.ActiveSelf);

        Tap(game, drawing.redoButton!);
        Assert.Equal(0, Shown(drawing));
        // The clear was the only step to redo, so the button goes away again.
        Assert.False(drawing.redoButton_GO.ActiveSelf);
        // The first undo takes back the clear, the second takes back the second stroke, leaving
        // only the first.
        Tap(game, drawing.undoButton!);
        Tap(game, drawing.undoButton!);
        Assert.Equal([strokes[0]], drawing.strokesSplines);

        // a new stroke ends what redo could bring back; Backspace asks like Delete, Escape keeps the sheet
        Stroke(game, drawing, 0.8f);
        Assert.False(drawing.redoButton_GO.ActiveSelf);
        game.Host.Keyboard.Press(Key.Backspace);
        Assert.True(drawing.IsClearConfirmOpen);
        game.Host.Keyboard.Press(Key.Escape);
        game.Host.RunFrames(30);
        Assert.False(drawing.IsClearConfirmOpen);
        Assert.True(drawing.SceneObject.ActiveSelf, "Escape closed the card, not the drawing screen");
        // The one stroke left after the undos plus the new one.
        Assert.Equal(2, Shown(drawing));
    }

    /// <summary>
    /// The caller owns the returned game and has to dispose of it. The two frames let the loaded
    /// scene start before it is used.
    /// </summary>
    private static GameFixture MainSceneGame()
    {
        var game = new GameFixture();
        game.StartServices();
        game.Host.Runtime.Scenes.Register(MainScene.Name, MainScene.Build);
        game.Host.Runtime.Scenes.Load(MainScene.Name);
        game.Host.RunFrames(2);
        return game;
    }

    private static void Start(GameFixture game, Drawing_Manager drawing)
    {
        drawing.StartSheet(new PromptData { ShortPrompt = "Snail", FullPrompt = "a snail" }, false);
        game.Host.RunFrames(2);
    }

    /// <summary>
    /// Counts by visibility, so a stroke that is still listed but hidden is not taken as being on
    /// the sheet.
    /// </summary>
    private static int Shown(Drawing_Manager drawing) => drawing.strokesSplines.Count(s => s.SceneObject.ActiveInHierarchy);

    private static void Stroke(GameFixture game, Drawing_Manager drawing, float v)
    {
        var camera = drawing.mainCamera!;
        // Maps 0 to 1 across the sheet to a screen point at the height v; 0.5 is the centre, which
        // lies at the world origin.
        Vector2 At(float u)
        {
            var side = MainScene.DrawingTunables.PaperSide;
            var p = camera.WorldToScreenPoint(new Vector3((u - 0.5f) * side, 0f, (v - 0.5f) * side));
            return new Vector2(p.X, p.Y);
        }
        game.Host.Pointer.Press(At(0.15f));
        game.Host.Pointer.DragTo(At(0.85f), 12);
        game.Host.Pointer.Release();
    }

    /// <summary>
    /// The card has to exist already, so this is called only after clear was asked for.
    /// </summary>
    private static Button CardButton(Drawing_Manager drawing, string name) =>
        drawing.clearConfirm!.Card!.Transform.Find(name)!.SceneObject.GetComponent<Button>()!;

    /// <summary>
    /// Taps the centre of the control's current rectangle, so it goes through the same pointer
    /// input as a player's tap.
    /// </summary>
    private static void Tap(GameFixture game, Component control) =>
        game.Host.Pointer.Tap(control.GetComponent<RectTransform>()!.ScreenRect.Center);
}
