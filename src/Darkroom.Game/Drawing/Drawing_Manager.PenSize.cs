using Darkroom.Engine.UI;

namespace Darkroom.Game.Drawing;

/// <summary>
/// The pen size: fine, medium or bold, chosen on the toolbar or with the keys 1, 2 and 3, for the pen and the
/// eraser alike, and kept in settings. Template drawings keep their own width.
/// </summary>
public sealed partial class Drawing_Manager
{
    /// <summary>The size buttons, finest first; each shows whether its size is the chosen one.</summary>
    public Button?[] penSizeButtons = new Button?[3];

    /// <summary>The pill that holds the size buttons; the landscape layout moves it beside the sheet.</summary>
    public RectTransform? penSizesRectTr;

    /// <summary>Shows a size button as chosen (true) or not; set by the scene builder.</summary>
    public Action<Button, bool>? showPenSizeChosen;

    private PenSize? penSize;

    /// <summary>The size the tools draw with now.</summary>
    public PenSize PenSize => penSize ??= PenSizes.Stored();

    /// <summary>Makes <paramref name="size"/> the size of both tools from their next stroke on, and keeps it in settings.</summary>
    public void SetPenSize(PenSize size)
    {
        penSize = size;
        PenSizes.Store(size);
        ApplyPenSize();
    }

    /// <summary>Gives both tools the chosen size's width and shows the choice on the size buttons.</summary>
    public void ApplyPenSize()
    {
        var factor = PenSizes.Factor(PenSize);
        if (painterScript != null) painterScript.widthScale = factor;
        if (eraserScript != null) eraserScript.widthScale = factor;
        for (var i = 0; i < penSizeButtons.Length; i++)
            if (penSizeButtons[i] is { IsDestroyed: false } button) showPenSizeChosen?.Invoke(button, (PenSize)i == PenSize);
    }
}
