namespace Darkroom.Engine.Splines;

/// <summary>How a ribbon's texture coordinate v runs along its length (u always runs 0 … 1 across it).</summary>
public enum SplineUvMode
{
    /// <summary>v runs 0 … 1 from the first point to the last.</summary>
    Stretch,

    /// <summary>v grows by 1 every <c>UvTileLength</c> units of length, repeating the texture.</summary>
    Tile,
}
