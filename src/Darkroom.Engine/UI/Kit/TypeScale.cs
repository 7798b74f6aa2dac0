namespace Darkroom.Engine.UI.Kit;

/// <summary>Font sizes of a theme in canvas units (the reference screen is 720 × 1280).</summary>
public sealed record TypeScale
{
    /// <summary>The game's name on the loading screen.</summary>
    public float Display { get; init; }

    /// <summary>Screen and popup titles.</summary>
    public float Title { get; init; }

    /// <summary>Headings on cards.</summary>
    public float Heading { get; init; }

    /// <summary>Running text.</summary>
    public float Body { get; init; }

    /// <summary>Small print and captions.</summary>
    public float Caption { get; init; }

    /// <summary>Labels of buttons.</summary>
    public float Button { get; init; }

    /// <summary>Numbers of counters.</summary>
    public float Counter { get; init; }
}
