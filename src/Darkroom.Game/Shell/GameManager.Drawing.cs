using Darkroom.Game.Books;
using Darkroom.Game.Drawing;

namespace Darkroom.Game.Shell;

/// <summary>The hub's side of the drawing screen: handing a slot over to it, and the way back to the book menu.</summary>
public sealed partial class GameManager
{
    /// <summary>The drawing screen.</summary>
    public Drawing_Manager? drawing_Manager;

    /// <summary>Ends the drawing screen and shows the book menu and the heads-up display again.</summary>
    public void OpenBookMenu()
    {
        drawing_Manager?.EndDrawing();
        if (bookMenu_GO is { IsDestroyed: false } menu) menu.SetActive(true);
        SetHUDCanvasActive(true);
    }

    partial void StartDrawingScreen(BookPictureContainer slot, PromptData prompt, bool isPlayerPrompt, ref bool started)
    {
        if (drawing_Manager == null || pagesViewManager == null) return;
        OrvikHelper_Script.OrvikHelperScript?.LevelStarted(slot.PictureOverallIndex);
        if (bookMenu_GO is { IsDestroyed: false } menu) menu.SetActive(false);
        drawing_Manager.Initialize(pagesViewManager, prompt, isPlayerPrompt);
        started = true;
    }
}
