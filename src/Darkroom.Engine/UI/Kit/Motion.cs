namespace Darkroom.Engine.UI.Kit;

/// <summary>Durations (seconds), easings and the press spring of a theme.</summary>
public sealed record Motion
{
    /// <summary>Small changes: a highlight, a colour.</summary>
    public float Fast { get; init; }

    /// <summary>Most moves and fades.</summary>
    public float Normal { get; init; }

    /// <summary>Larger moves: a card sliding in.</summary>
    public float Slow { get; init; }

    /// <summary>A popup growing in, and its easing.</summary>
    public float PopupIn { get; init; }

    public Ease PopupInEase { get; init; }

    /// <summary>A popup shrinking away, and its easing.</summary>
    public float PopupOut { get; init; }

    public Ease PopupOutEase { get; init; }

    /// <summary>One screen giving way to the next, and its easing.</summary>
    public float Transition { get; init; }

    public Ease TransitionEase { get; init; }

    /// <summary>Easing of ordinary moves.</summary>
    public Ease MoveEase { get; init; }

    /// <summary>Scale of a held button.</summary>
    public float PressedScale { get; init; }

    /// <summary>Scale of a button under the pointer.</summary>
    public float HoverScale { get; init; }

    /// <summary>Stiffness of the press spring (per second squared): higher snaps faster.</summary>
    public float SpringStiffness { get; init; }

    /// <summary>Damping of the press spring (per second): lower wobbles longer.</summary>
    public float SpringDamping { get; init; }
}
