namespace Orvik.Overlays;

/// <summary>The cards waiting to be shown, first come first served; the head is on screen. Main thread only.</summary>
public sealed class OverlayQueue
{
    private readonly Queue<Overlay> waiting = new();

    /// <summary>The card on screen, or null.</summary>
    public Overlay? Current { get; private set; }

    /// <summary>Cards on screen or waiting.</summary>
    public int Count => waiting.Count + (Current == null ? 0 : 1);

    /// <summary>Raised when a different card (or none) comes on screen.</summary>
    public event Action<Overlay?>? CurrentChanged;

    /// <summary>True when a card of the given kind is on screen or waiting, and not yet closed.</summary>
    public bool Holds<T>() where T : Overlay =>
        Current is T { IsClosed: false } || waiting.Any(o => o is T { IsClosed: false });

    public void Enqueue(Overlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        waiting.Enqueue(overlay);
        if (Current == null) Advance();
    }

    /// <summary>Runs the card on screen for a frame; a closed card gives way to the next.</summary>
    public void Tick(float unscaledSeconds)
    {
        if (Current is { IsClosed: false } current) current.Tick(unscaledSeconds);
        if (Current is { IsClosed: true }) Advance();
    }

    /// <summary>Drops every card; used when the services shut down. Outcomes of unfinished cards are not delivered.</summary>
    public void Clear()
    {
        waiting.Clear();
        if (Current == null) return;
        Current = null;
        CurrentChanged?.Invoke(null);
    }

    private void Advance()
    {
        Current = null;
        while (waiting.Count > 0)
        {
            var next = waiting.Dequeue();
            if (next.IsClosed) continue;
            Current = next;
            break;
        }

        CurrentChanged?.Invoke(Current);
    }
}
