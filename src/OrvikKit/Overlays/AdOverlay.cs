using Orvik.Ads;

namespace Orvik.Overlays;

/// <summary>
/// An advertisement card that plays for <see cref="Duration"/> seconds. A rewarded one may be closed at any
/// moment but earns its reward only when it has played to the end; an interstitial with a countdown can be
/// closed only once it has played, one without at once.
/// </summary>
public sealed class AdOverlay : Overlay
{
    private readonly Action<bool>? onClosed;

    internal AdOverlay(AdKind kind, string placement, float duration, bool countdown, Action<bool>? onClosed)
    {
        if (!(duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(duration));
        Kind = kind;
        Placement = placement;
        Duration = duration;
        Countdown = countdown;
        this.onClosed = onClosed;
    }

    public AdKind Kind { get; }

    public string Placement { get; }

    /// <summary>Seconds the advertisement plays.</summary>
    public float Duration { get; }

    /// <summary>For interstitials: the close control waits until the advertisement has played.</summary>
    public bool Countdown { get; }

    /// <summary>Seconds played so far, up to <see cref="Duration"/>.</summary>
    public float Elapsed { get; private set; }

    /// <summary>True once it has played to the end.</summary>
    public bool HasPlayedToEnd => Elapsed >= Duration;

    /// <summary>Whole seconds left to play, rounded up, for the countdown text.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, Duration - Elapsed) - 1e-4f);

    public bool CanClose => Kind == AdKind.Rewarded || !Countdown || HasPlayedToEnd;

    public override string Title => Kind == AdKind.Rewarded ? "Rewarded advertisement" : "Advertisement";

    /// <summary>What the card says now: the countdown, or that it can be closed.</summary>
    public string StatusText => Kind switch
    {
        AdKind.Rewarded when HasPlayedToEnd => "Reward earned! Close to collect it.",
        AdKind.Rewarded => $"Watch to the end for your reward: {SecondsLeft} s",
        _ when !CanClose => $"You can close this in {SecondsLeft} s",
        _ when HasPlayedToEnd => "Thanks for watching.",
        _ => "You can close this at any time.",
    };

    /// <summary>
    /// The card's message. It says nothing about the game's state: the card is requested from many screens
    /// (after storing a picture, after leaving a drawing), and it cannot know what happened there.
    /// </summary>
    public string Message => Kind == AdKind.Rewarded
        ? "A short message from our sponsors. Stay to the end to earn your reward."
        : "A short message from our sponsors. The game goes on when you close this.";

    /// <summary>Text of the close control.</summary>
    public string CloseText => Kind == AdKind.Rewarded && HasPlayedToEnd ? "Collect" : "Close";

    public override void Tick(float seconds)
    {
        if (IsClosed || seconds <= 0f) return;
        Elapsed = MathF.Min(Duration, Elapsed + seconds);
    }

    /// <summary>The close control: ends the advertisement and reports whether the reward was earned. False when closing is not allowed yet.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        var earned = Kind == AdKind.Rewarded && HasPlayedToEnd;
        return Finish(() => onClosed?.Invoke(earned));
    }
}
