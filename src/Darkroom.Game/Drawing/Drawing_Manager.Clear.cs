using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;

namespace Darkroom.Game.Drawing;

/// <summary>
/// Clearing the sheet: the clear button (or Delete and Backspace) asks on a small card first, and the clear
/// is one step of the sheet's history, so one undo brings every stroke back.
/// </summary>
public sealed partial class Drawing_Manager
{
    public Button? clearButton;
    public Button? redoButton;

    /// <summary>The card that asks before the sheet is cleared.</summary>
    public Popup? clearConfirm;

    /// <summary>True while the card asking about the clear is up.</summary>
    public bool IsClearConfirmOpen => clearConfirm is { IsDestroyed: false, IsActiveAndEnabled: true, IsHiding: false };

    /// <summary>The clear button: asks on the card when the sheet has strokes; nothing on an empty sheet.</summary>
    public void OnClearButtonPressed()
    {
        if (strokesSplines.Count == 0 || clearConfirm == null || IsClearConfirmOpen) return;
        // the pen sees the pointer under the card too: no stroke while it asks
        SetPaintersEnabled(false);
        clearConfirm.Show();
    }

    /// <summary>The card's "Clear": the sheet is cleared as one undo step.</summary>
    public void OnClearConfirmed()
    {
        CloseClearConfirm();
        ClearSheet();
    }

    /// <summary>The card's "Keep" (and Escape): the sheet stays as it is.</summary>
    public void OnClearCancelled() => CloseClearConfirm();

    private void CloseClearConfirm()
    {
        if (!IsClearConfirmOpen) return;
        clearConfirm!.Hide();
        SetPaintersEnabled(true);
    }
}
