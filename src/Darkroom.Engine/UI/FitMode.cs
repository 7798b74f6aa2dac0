namespace Darkroom.Engine.UI;

/// <summary>Whether a size fitter sets one axis of its rectangle.</summary>
public enum FitMode
{
    Unconstrained,

    /// <summary>The size the layout group (or label) on the same object prefers.</summary>
    PreferredSize,
}
