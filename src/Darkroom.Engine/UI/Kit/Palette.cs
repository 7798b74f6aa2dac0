using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.UI.Kit;

/// <summary>The colours of a theme, by role.</summary>
public sealed record Palette
{
    /// <summary>Behind everything: the room with the lights off.</summary>
    public Color Night { get; init; }

    /// <summary>Panels and bars on the dark background.</summary>
    public Color Charcoal { get; init; }

    /// <summary>Raised surfaces and tracks on the dark background.</summary>
    public Color Smoke { get; init; }

    /// <summary>Quiet lines and disabled parts on the dark background.</summary>
    public Color Ash { get; init; }

    /// <summary>Photo paper: cards, popups, the sheet.</summary>
    public Color Paper { get; init; }

    /// <summary>A darker paper for wells and rows on a card.</summary>
    public Color PaperShade { get; init; }

    /// <summary>Text and lines on paper.</summary>
    public Color Ink { get; init; }

    /// <summary>Secondary text on paper.</summary>
    public Color MutedInk { get; init; }

    /// <summary>Text on dark surfaces.</summary>
    public Color Light { get; init; }

    /// <summary>Secondary text on dark surfaces.</summary>
    public Color MutedLight { get; init; }

    /// <summary>The main accent: the safelight's red, for primary actions.</summary>
    public Color Safelight { get; init; }

    /// <summary>A deeper red for pressed edges and shadows of red parts.</summary>
    public Color SafelightDeep { get; init; }

    /// <summary>The warm second accent, for highlights and secondary actions.</summary>
    public Color Amber { get; init; }

    /// <summary>Coins and stars.</summary>
    public Color Gold { get; init; }

    /// <summary>Tokens.</summary>
    public Color Token { get; init; }

    /// <summary>Good news: rewards, confirmations.</summary>
    public Color Positive { get; init; }

    /// <summary>Something went wrong or is not available.</summary>
    public Color Negative { get; init; }

    /// <summary>The wash behind a popup.</summary>
    public Color Backdrop { get; init; }

    /// <summary>Drop shadows.</summary>
    public Color Shadow { get; init; }

    /// <summary>The desk the paper lies on.</summary>
    public Color Desk { get; init; }
}
