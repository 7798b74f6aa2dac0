namespace Darkroom.Engine.Splines;

/// <summary>How a spline passes through a control point.</summary>
public enum SplinePointType
{
    /// <summary>The curve runs through without a kink: the two tangents lie on one line.</summary>
    Smooth,

    /// <summary>The two tangents are independent; zero tangents make a sharp corner.</summary>
    Broken,
}
