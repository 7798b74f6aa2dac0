namespace Darkroom.Engine.Splines;

/// <summary>Whether positions are given in world units or relative to the component's own transform.</summary>
public enum SplineSpace
{
    World,
    Local,
}
