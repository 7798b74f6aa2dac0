using Darkroom.Game.Books;
using Darkroom.Game.Drawing;
using Darkroom.Game.Publisher;

namespace Darkroom.Game.Hub;

/// <summary>The hub's side of the drawing screen: handing a slot over to it, and the way back to the book menu.</summary>
public sealed partial class GameManager
{
    /// <summary>The drawing screen.</summary>
    public Drawing_Manager? drawing_Manager;

    /// <summary>Ends the drawing screen and shows the book menu and the heads-up display again.</summary>
    public void OpenBookMenu()
    {
        drawing_Manager?.EndDrawing();
        SetBookMenuShown(true);
        SetHUDCanvasActive(true);
    }

    partial void StartDrawingScreen(BookPictureContainer slot, PromptData prompt, bool isPlayerPrompt, ref bool started)
    {
        if (drawing_Manager == null || pagesViewManager == null) return;
        OrvikHelper_Script.OrvikHelperScript?.LevelStarted(slot.PictureOverallIndex);
        SetBookMenuShown(false);
        drawing_Manager.Initialize(pagesViewManager, prompt, isPlayerPrompt);
        started = true;
    }

    // the whole book menu: its books and pages, and its canvas of controls, which lives apart from them
    private void SetBookMenuShown(bool shown)
    {
        if (bookMenu_GO is { IsDestroyed: false } menu) menu.SetActive(shown);
        if (bookMenuCanvas_GO is { IsDestroyed: false } canvas) canvas.SetActive(shown);
    }
}
