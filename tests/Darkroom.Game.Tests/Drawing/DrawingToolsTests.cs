/*
 * Checks undo, redo, the choice of tool and the keyboard shortcuts on a Sheet, a drawing screen
 * without the rest of the main scene. Every test starts the sheet first, then draws with the
 * pointer and works the tools through buttons, keys or direct calls. Undo takes a stroke out of
 * strokesSplines and hides its object, and redo shows it again until a new stroke empties the redo
 * list. SplinesCounter counts strokes drawn and is not lowered by undo.
 */
using System.Numerics;
using Darkroom.Engine.Input;
using Xunit;

namespace Darkroom.Game.Tests.Drawing;

public sealed class DrawingToolsTests
{
    [Fact]
    public void Two_strokes_and_an_undo_leave_the_first_shown_and_redo_brings_the_second_back_until_the_next_stroke()
    {
        using var sheet = new Sheet();
        sheet.Start();
        // With no strokes yet, undo must do nothing and not throw.
        sheet.Drawing.Undo();
        Assert.Empty(sheet.Drawing.strokesSplines);

        sheet.Stroke(new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.2f));
        sheet.Stroke(new Vector2(0.2f, 0.7f), new Vector2(0.8f, 0.7f));
        // Both are kept here because undo takes the second out of the list, after which the list
        // no longer leads to it.
        var (first, second) = (sheet.Drawing.strokesSplines[0], sheet.Drawing.strokesSplines[1]);
        sheet.Tap(sheet.Drawing.undoButton!);

        Assert.Equal([first], sheet.ShownStrokes);
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.Equal(2, sheet.Drawing.SplinesCounter);

        sheet.Drawing.Redo();
        Assert.Equal([first, second], sheet.ShownStrokes);

        // Undoing the second stroke and drawing a third empties the redo list, so the next Redo
        // does nothing: the first and third are shown, and the second stays hidden for good.
        sheet.Drawing.Undo();
        sheet.Stroke(new Vector2(0.3f, 0.5f), new Vector2(0.6f, 0.5f));
        Assert.Equal(0, sheet.Drawing.RedoCount);
        sheet.Drawing.Redo();
        Assert.Equal(2, sheet.ShownStrokes.Count);
        Assert.False(second.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_sheet_starts_with_the_pen_selected_and_the_eraser_button_swaps_tool_and_looks()
    {
        using var sheet = new Sheet();
        sheet.Start();
        // A frame lets the animators settle in their states before these are read.
        sheet.Host.RunFrames(1);
        Assert.True(sheet.Pen.SceneObject.ActiveSelf);
        Assert.False(sheet.Eraser.SceneObject.ActiveSelf);
        Assert.True(sheet.Drawing.painterAnimator!.IsInState("Selected"));
        Assert.True(sheet.Drawing.eraserAnimator!.IsInState("Normal"));

        sheet.Tap(sheet.Drawing.eraseButton!);
        sheet.Host.RunFrames(1);
        Assert.False(sheet.Pen.SceneObject.ActiveSelf);
        Assert.True(sheet.Eraser.SceneObject.ActiveSelf);
        Assert.True(sheet.Drawing.painterAnimator.IsInState("Normal"));
        Assert.True(sheet.Drawing.eraserAnimator.IsInState("Selected"));
    }

    [Fact]
    public void Keyboard_shortcuts_undo_redo_and_switch_tools_while_their_buttons_are_on_screen()
    {
        using var sheet = new Sheet();
        sheet.Start();
        sheet.Stroke(new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.2f));
        sheet.Stroke(new Vector2(0.2f, 0.7f), new Vector2(0.8f, 0.7f));
        var keys = sheet.Host.Runtime.Keyboard;

        // Holds all the keys down together for one frame and releases them in the next, so that
        // the following chord counts as a new press. Modifiers are fed before the letter.
        void Chord(params Key[] chord)
        {
            foreach (var key in chord) keys.FeedKey(key, true);
            sheet.Host.RunFrames(1);
            foreach (var key in chord) keys.FeedKey(key, false);
            sheet.Host.RunFrames(1);
        }

        // The strokes shown go from two to one, back to two with Shift, to one again and back to
        // two with Y. Left and right Control both count.
        Chord(Key.LeftControl, Key.Z);
        Assert.Single(sheet.ShownStrokes);
        Chord(Key.LeftControl, Key.LeftShift, Key.Z);
        Assert.Equal(2, sheet.ShownStrokes.Count);
        Chord(Key.LeftControl, Key.Z);
        Chord(Key.RightControl, Key.Y);
        Assert.Equal(2, sheet.ShownStrokes.Count);

        sheet.Host.Keyboard.Press(Key.E);
        Assert.True(sheet.Eraser.SceneObject.ActiveSelf);
        sheet.Host.Keyboard.Press(Key.P);
        Assert.True(sheet.Pen.SceneObject.ActiveSelf);

        // with the controls hidden, the keys do nothing
        sheet.Drawing.SetDrawingCanvasesActive(false);
        Chord(Key.LeftControl, Key.Z);
        sheet.Host.Keyboard.Press(Key.E);
        Assert.Equal(2, sheet.ShownStrokes.Count);
        Assert.True(sheet.Pen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Enter_presses_done_only_once_it_is_shown()
    {
        using var sheet = new Sheet();
        sheet.Start();
        // Done is still hidden on an empty sheet, so the key must leave the sheet up.
        sheet.Host.Keyboard.Press(Key.Enter);
        Assert.True(sheet.Drawing.drawingPlaneGO!.ActiveSelf);

        sheet.Stroke(new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.2f));
        sheet.Host.Keyboard.Press(Key.Enter);
        Assert.True(sheet.Host.RunUntil(() => sheet.Drawing.tex != null, 5));
    }

    [Fact]
    public void Escape_goes_home_and_cleans_the_sheet()
    {
        using var sheet = new Sheet();
        sheet.Start();
        sheet.Stroke(new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.2f));
        sheet.Host.Keyboard.Press(Key.Escape);
        Assert.False(sheet.Drawing.SceneObject.ActiveSelf);
        Assert.Empty(sheet.Drawing.strokesSplines);
        // Leaving resets the counter, unlike undo, so the next sheet starts its count at zero.
        Assert.Equal(0, sheet.Drawing.SplinesCounter);
    }
}
