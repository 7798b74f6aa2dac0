namespace Orvik.Overlays;

/// <summary>The store-rating prompt: one to five stars, or "Not now". The answer is recorded; the game is not told.</summary>
public sealed class RatePromptOverlay : Overlay
{
    private readonly Action<int> onAnswered;

    internal RatePromptOverlay(Action<int> onAnswered) => this.onAnswered = onAnswered;

    public override string Title => "Enjoying Doodle Darkroom?";

    public string Message => "Tap a star to rate the game. It helps us a lot!";

    /// <summary>Stars chosen, 1 … 5; 0 when dismissed; unset while open.</summary>
    public int? Stars { get; private set; }

    /// <summary>Rates with 1 … 5 stars and closes.</summary>
    public bool Rate(int stars)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stars, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(stars, 5);
        return Answer(stars);
    }

    /// <summary>Closes without a rating.</summary>
    public bool NotNow() => Answer(0);

    private bool Answer(int stars) => Finish(() =>
    {
        Stars = stars;
        onAnswered(stars);
    });
}
