namespace Darkroom.Game.Drawing;

/// <summary>What the drawing screen asks of the hub: the coins it pays, the token check, and the way back to the book menu.</summary>
public interface IDrawingHub
{
    /// <summary>True once the hub's object was destroyed.</summary>
    bool IsDestroyed { get; }

    /// <summary>Changes the coins by <paramref name="_delta"/> and stores them; with <paramref name="_updateText"/> the label shows them.</summary>
    void ChangeCoinsCount(int _delta, bool _updateText);

    /// <summary>Whether a drawing may start: the wallet holds its price, or tokens are off.</summary>
    bool IsPossibleToDraw();

    /// <summary>Shows or hides the heads-up display.</summary>
    void SetHUDCanvasActive(bool _active);

    /// <summary>Ends the drawing screen and shows the book menu again.</summary>
    void OpenBookMenu();

    /// <summary>A drawing was stored: the hub refreshes its slot and moves the menu on.</summary>
    void DrawingFinished();
}
