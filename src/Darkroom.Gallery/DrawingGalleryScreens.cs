/*
 * Puts the drawing screen into the states shown in the gallery. The routines all begin with
 * StartFirstSlot, which goes from the main scene through the first book to an active
 * Drawing_Manager; the development screens build on it as well. From there they call the manager's
 * own button handlers, with a template standing in for strokes made by hand. Short waits between
 * the calls let the game run some frames before the next step, and the routine ends with the state
 * to be photographed.
 */
using System.Collections;
using Darkroom.Engine.Routines;
using Darkroom.Game.Books;
using Darkroom.Game.Drawing;
using Darkroom.Game.Hub;
using Darkroom.Game.Scenes;

namespace Darkroom.Gallery;

/// <summary>The drawing screen's screens for the gallery: the empty sheet, a sketch with the template panel open, the prompt input.</summary>
public static class DrawingGalleryScreens
{
    /// <summary>
    /// Must stay above All, since static fields are set from top to bottom and the entries take
    /// this reference while the list is built.
    /// </summary>
    private static readonly Dictionary<string, int> SlidesSeen = new() { [Game.Tutorials.SwipeList.SlidesTutorialDoneKey] = 1 };

    public static IReadOnlyList<GalleryScreen> All { get; } =
    [
        new("drawing-empty", "The drawing screen: an empty sheet for an order with templates", [], SlidesSeen, Empty),
        new("drawing-templates", "A sketch in progress with the template panel open", [], SlidesSeen, Templates),
        new("drawing-tools", "A sketch in the bold size, with redo shown after an undo", [], SlidesSeen, Tools),
        new("drawing-keyboard", "The keyboard's focus ring on the drawing screen, after Tab", [], SlidesSeen, Keyboard),
        new("drawing-clear", "The card that asks before the sheet is cleared", [], SlidesSeen, Clear),
        new("drawing-prompt", "The prompt input of a free drawing", [], SlidesSeen, Prompt),
    ];

    /// <summary>Opens the first book and starts a drawing in its first slot through the hub, as the start-drawing button does.</summary>
    public static IEnumerator StartFirstSlot(GalleryDirector d)
    {
        yield return d.WaitForScene(MainScene.Name);
        var menu = BooksManager.Books_Manager!;
        menu.OpenBook(menu.Books[0]);
        // The slot is selected after the book reports itself open; a null OpenBookScript keeps the
        // wait going.
        yield return d.WaitFor(() => menu.OpenBookScript is { IsOpen: true });
        var pages = menu.Books[0].PagesViewManager!;
        pages.SelectPictureContainer(pages.pageViewDatas[0].PictureContainers[0]);
        yield return Wait.Frames(3);
        GameManager.Game_Manager.StartDrawing();
        // Drawing_Manager is read at each check and may be null at first. Callers use it without a
        // null check as soon as this routine ends, so the wait is what makes that valid.
        yield return d.WaitFor(() => Drawing_Manager.DrawingManager is { IsActiveAndEnabled: true });
    }

    private static IEnumerator Empty(GalleryDirector d)
    {
        yield return StartFirstSlot(d);
    }

    private static IEnumerator Templates(GalleryDirector d)
    {
        yield return StartFirstSlot(d);
        var drawing = Drawing_Manager.DrawingManager!;
        drawing.OnTemplateButtonPressed(0);
        yield return Wait.Frames(5);
        // The template goes down first so that there is something to undo, and the panel is opened
        // last so it stays in the picture.
        drawing.Undo();
        drawing.OnOpenTemplateButtonPressed();
    }

    private static IEnumerator Tools(GalleryDirector d)
    {
        yield return StartFirstSlot(d);
        var drawing = Drawing_Manager.DrawingManager!;
        drawing.SetPenSize(PenSize.Bold);
        drawing.OnTemplateButtonPressed(0);
        yield return Wait.Frames(5);
        drawing.OnCloseTemplateButtonPressed();
        // Undoing with the panel already closed is what brings up the redo button this screen is
        // meant to show.
        drawing.Undo();
        yield return Wait.Frames(5);
    }

    private static IEnumerator Keyboard(GalleryDirector d)
    {
        yield return StartFirstSlot(d);
        var drawing = Drawing_Manager.DrawingManager!;
        drawing.OnTemplateButtonPressed(0);
        yield return Wait.Frames(5);
        drawing.OnCloseTemplateButtonPressed();
        // Focus is set directly on the erase button, with no Tab key press, so the ring lands on
        // the same control whatever the tab order is.
        Engine.UI.UiSystem.Of(drawing.SceneObject.Runtime).FocusControl(drawing.eraseButton);
        yield return Wait.Frames(5);
    }

    private static IEnumerator Clear(GalleryDirector d)
    {
        yield return StartFirstSlot(d);
        var drawing = Drawing_Manager.DrawingManager!;
        drawing.OnTemplateButtonPressed(0);
        yield return Wait.Frames(5);
        drawing.OnCloseTemplateButtonPressed();
        drawing.OnClearButtonPressed();
        // The card gets this time to appear before the director starts counting its settle frames.
        yield return Wait.Seconds(0.6f);
    }

    private static IEnumerator Prompt(GalleryDirector d)
    {
        yield return StartFirstSlot(d);
        var drawing = Drawing_Manager.DrawingManager!;
        var book = BooksManager.Books_Manager!.Books[0].PagesViewManager!.bookData!;
        // a free drawing on the same sheet; an order's template stands in for what the player sketched
        var free = PromptData.ForPlayerPrompt(book);
        // The templates must be on the prompt before StartSheet receives it, because the template
        // button pressed below picks from them by index.
        free.TemplatePrefabs = book.GetTemplatePrefabs(1);
        // Replaces the order's sheet that StartFirstSlot opened. The flag is true for this free
        // drawing, where the benchmark passes false with a prompt already written.
        drawing.StartSheet(free, true);
        drawing.OnTemplateButtonPressed(0);
        yield return Wait.Frames(5);
        // On a free drawing this leads to the prompt input; the development screens make the same
        // call on an order and get the roller. The text is filled in two frames later, once the
        // input is up.
        drawing.FinishDrawing();
        yield return Wait.Frames(2);
        drawing.promptInput_Text!.Text = "a sleepy fox under the moon";
    }
}
