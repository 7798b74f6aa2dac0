namespace Darkroom.Engine.Mathematics;

/// <summary>An integer rectangle in pixels: X and Y are its lower-left pixel, Width and Height its extent.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public static readonly RectInt Empty = new(0, 0, 0, 0);

    public int XMax => X + Width;
    public int YMax => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static RectInt FromMinMax(int xMin, int yMin, int xMax, int yMax) =>
        xMax <= xMin || yMax <= yMin ? Empty : new RectInt(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>The smallest rectangle holding both; an empty side is ignored.</summary>
    public RectInt Union(RectInt other)
    {
        if (IsEmpty) return other;
        if (other.IsEmpty) return this;
        return FromMinMax(Math.Min(X, other.X), Math.Min(Y, other.Y), Math.Max(XMax, other.XMax), Math.Max(YMax, other.YMax));
    }

    /// <summary>The overlap of both, or <see cref="Empty"/>.</summary>
    public RectInt Intersect(RectInt other) =>
        FromMinMax(Math.Max(X, other.X), Math.Max(Y, other.Y), Math.Min(XMax, other.XMax), Math.Min(YMax, other.YMax));

    public bool Contains(int x, int y) => x >= X && x < XMax && y >= Y && y < YMax;
}
