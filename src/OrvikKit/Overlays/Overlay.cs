namespace Orvik.Overlays;

/// <summary>
/// A card the services draw above the game (an advertisement, the rating prompt, a purchase confirmation).
/// One is on screen at a time; the rest wait in line. Its outcome is delivered once, on the main thread,
/// when it closes.
/// </summary>
public abstract class Overlay
{
    /// <summary>True once the card has closed; it then leaves the screen.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Heading of the card.</summary>
    public abstract string Title { get; }

    /// <summary>Advances the card's own clock by unscaled seconds; called once per frame while it is on screen.</summary>
    public virtual void Tick(float seconds) { }

    /// <summary>Closes the card and delivers its outcome; false when it was already closed.</summary>
    protected bool Finish(Action deliver)
    {
        if (IsClosed) return false;
        IsClosed = true;
        deliver();
        return true;
    }
}
