/*
 * Drives the main scene with Tab, Enter and Space and checks which control has the focus and in
 * which order Tab visits them. MainSceneGame starts the services and loads the main scene
 * directly, without the loading scene. The tests then read UiSystem, whose TabOrder lists the
 * controls that can be reached now and whose ShownKeyboardFocus names the one marked. An open card
 * must narrow that order to its own controls.
 */
using System.Numerics;
using Darkroom.Engine.Input;
using Darkroom.Engine.UI;
using Darkroom.Game.Books;
using Darkroom.Game.Drawing;
using Darkroom.Game.Hub;
using Darkroom.Game.Scenes;
using Darkroom.Game.Tests.Shell;
using Xunit;

namespace Darkroom.Game.Tests.Scenes;

/// <summary>Tab through the main scene's screens as a keyboard player would, without touching the mouse.</summary>
public sealed class KeyboardFocusTests
{
    [Fact]
    public void The_book_menu_starts_at_the_gear_whose_settings_card_keeps_the_focus_in_reading_order()
    {
        using var game = MainSceneGame();
        var ui = UiSystem.Of(game.Host.Runtime);
        Assert.Equal("Settings Button", ui.TabOrder()[0].Name);

        game.Host.Keyboard.Press(Key.Tab);
        Assert.Equal("Settings Button", ui.ShownKeyboardFocus!.Name);
        game.Host.Keyboard.Press(Key.Enter);
        var settings = SettingsScreen.Current!;
        Assert.True(settings.IsOpen);
        // Gives the card time to open before its order is read. The nine names are the whole list,
        // so the menu behind the card cannot be reached by Tab.
        game.Host.RunFrames(20);
        Assert.Equal(["Close Settings", "Sound Toggle", "Volume Slider", "Full Screen Toggle", "Fine Choice", "Medium Choice", "Bold Choice",
            "Open Pictures Folder", "Reset Progress"], ui.TabOrder().Select(c => c.Name));

        // Space on the sound toggle mutes, as a click would
        game.Host.Keyboard.Press(Key.Tab);
        // The Tab before this one lands on Close Settings, the first in the card's order; this one
        // moves on to the second.
        game.Host.Keyboard.Press(Key.Tab);
        Assert.Equal("Sound Toggle", ui.ShownKeyboardFocus!.Name);
        game.Host.Keyboard.Press(Key.Space);
        Assert.True(game.Host.Runtime.Audio.Muted);
    }

    [Fact]
    public void The_drawing_screen_reads_top_row_then_tools_and_its_clear_card_keeps_the_focus_until_answered()
    {
        using var game = MainSceneGame();
        var ui = UiSystem.Of(game.Host.Runtime);
        var menu = BooksManager.Books_Manager!;
        // Drawing is reached as a player would reach it: open a book, wait until it is open,
        // select a picture, then start. Each step needs the state left by the one before.
        menu.OpenBook(menu.Books[0]);
        Assert.True(game.Host.RunUntil(() => menu.OpenBookScript is { IsOpen: true }, 600));
        var pages = menu.Books[0].PagesViewManager!;
        pages.SelectPictureContainer(pages.pageViewDatas[0].PictureContainers[0]);
        game.Host.RunFrames(3);
        GameManager.Game_Manager.StartDrawing();
        var drawing = Drawing_Manager.DrawingManager!;
        Assert.True(game.Host.RunUntil(() => drawing.IsActiveAndEnabled, 60));
        game.Host.RunFrames(3);

        var order = ui.TabOrder().Select(c => c.Name).ToList();
        Assert.Equal(["Home Button", "Fine Pen Button", "Medium Pen Button", "Bold Pen Button", "Clear Button"], order.Take(5));
        // Picks out the three tools in the order found, so other controls may stand between them
        // without failing the test.
        var tools = order.Where(n => n is "Pen Button" or "Eraser Button" or "Undo Button").ToList();
        Assert.Equal(["Pen Button", "Eraser Button", "Undo Button"], tools);
        Assert.True(order.IndexOf("Pen Button") > order.IndexOf("Clear Button"));

        // a stroke with the pointer, then the keyboard alone: the size, clear, and the card's own two buttons
        var camera = drawing.mainCamera!;
        var side = MainScene.DrawingTunables.PaperSide;
        // Turns a fraction of the paper's width into a screen point at mid-height: 0 is the left
        // edge and 1 the right, so 0.2 lies 0.3 of a side left of the centre and 0.8 as far to the
        // right.
        Vector2 At(float u) { var p = camera.WorldToScreenPoint(new Vector3((u - 0.5f) * side, 0f, 0f)); return new Vector2(p.X, p.Y); }
        game.Host.Pointer.Press(At(0.2f));
        game.Host.Pointer.DragTo(At(0.8f), 10);
        game.Host.Pointer.Release();
        // Using the pointer leaves no control marked, so the Tab presses that follow start without
        // a shown focus.
        Assert.Null(ui.ShownKeyboardFocus);

        Focus(game, ui, "Bold Pen Button");
        game.Host.Keyboard.Press(Key.Enter);
        Assert.Equal(PenSize.Bold, drawing.PenSize);
        Focus(game, ui, "Clear Button");
        game.Host.Keyboard.Press(Key.Enter);
        Assert.True(drawing.IsClearConfirmOpen);
        game.Host.RunFrames(20);
        // With the card open, its two buttons are all that Tab can reach.
        Assert.Equal(["Keep Button", "Confirm Clear Button"], ui.TabOrder().Select(c => c.Name));
        Focus(game, ui, "Confirm Clear Button");
        game.Host.Keyboard.Press(Key.Enter);
        Assert.Empty(drawing.strokesSplines);
        Assert.True(drawing.SceneObject.ActiveSelf, "Enter pressed the card's button, not the done button under it");
    }

    // presses Tab until the named control has the focus (at most once round the screen)
    private static void Focus(GameFixture game, UiSystem ui, string name)
    {
        // The focus is checked before each press, so no key is sent if the control already has it.
        // After 30 presses the loop gives up and the check below reports where the focus stands.
        for (var i = 0; i < 30 && ui.ShownKeyboardFocus?.Name != name; i++) game.Host.Keyboard.Press(Key.Tab);
        Assert.Equal(name, ui.ShownKeyboardFocus?.Name);
    }

    private static GameFixture MainSceneGame()
    {
        var game = new GameFixture();
        game.StartServices();
        game.Host.Runtime.Scenes.Register(MainScene.Name, MainScene.Build);
        game.Host.Runtime.Scenes.Load(MainScene.Name);
        game.Host.RunFrames(5);
        return game;
    }
}
