namespace Darkroom.Game.Reviews;

/// <summary>Where the review feed's stars land: the coin counter of the heads-up display.</summary>
public interface ICoinCounter
{
    /// <summary>Shows or hides the heads-up display.</summary>
    void SetHUDCanvasActive(bool _active);

    /// <summary>Changes the coins by <paramref name="_delta"/> and stores them; with <paramref name="_updateText"/> the label shows them.</summary>
    void ChangeCoinsCount(int _delta, bool _updateText);

    /// <summary>Raises the label by one coin without touching the coins: one landed star.</summary>
    void FakeAddCoinToText();
}
