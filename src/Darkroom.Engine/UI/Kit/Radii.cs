namespace Darkroom.Engine.UI.Kit;

/// <summary>Corner radii of a theme in canvas units.</summary>
public sealed record Radii
{
    public float Small { get; init; }

    public float Medium { get; init; }

    public float Large { get; init; }

    /// <summary>Large enough to round a control's ends fully.</summary>
    public float Pill { get; init; } = 10000f;
}
