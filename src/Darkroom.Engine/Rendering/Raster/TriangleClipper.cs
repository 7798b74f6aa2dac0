using System.Numerics;

namespace Darkroom.Engine.Rendering.Raster;

/// <summary>
/// Clips triangles in homogeneous clip space against the near and far planes and a guard band around the
/// view, so everything that reaches the fixed-point setup is in front of the camera and of bounded size.
/// </summary>
internal static class TriangleClipper
{
    /// <summary>Largest polygon a triangle can become after six planes.</summary>
    public const int MaxVertices = 9;

    // x and y may reach this many half-widths of the view before they are clipped; far beyond the screen,
    // so the visible edges of neighbouring triangles are never cut by it
    private const float GuardBand = 8f;
    private const int PlaneCount = 6;

    /// <summary>Bit set of the planes a clip-space point lies outside of.</summary>
    public static int OutCode(Vector4 p)
    {
        var gw = GuardBand * p.W;
        var code = 0;
        if (p.X < -gw) code |= 1;
        if (p.X > gw) code |= 2;
        if (p.Y < -gw) code |= 4;
        if (p.Y > gw) code |= 8;
        if (p.Z < 0f) code |= 16;
        if (p.Z > p.W) code |= 32;
        return code;
    }

    /// <summary>
    /// Clips the triangle against the planes in <paramref name="planes"/> (an out-code mask) and writes the
    /// resulting convex polygon into <paramref name="output"/>; returns its corner count (0 when nothing is left).
    /// </summary>
    public static int Clip(in RasterVertex a, in RasterVertex b, in RasterVertex c, int planes, Span<RasterVertex> output)
    {
        Span<RasterVertex> first = stackalloc RasterVertex[MaxVertices];
        Span<RasterVertex> second = stackalloc RasterVertex[MaxVertices];
        first[0] = a;
        first[1] = b;
        first[2] = c;
        var count = 3;
        var inFirst = true;
        for (var plane = 0; plane < PlaneCount && count > 0; plane++)
        {
            if ((planes & (1 << plane)) == 0) continue;
            count = inFirst ? ClipAgainst(first[..count], plane, second) : ClipAgainst(second[..count], plane, first);
            inFirst = !inFirst;
        }
        (inFirst ? first : second)[..count].CopyTo(output);
        return count;
    }

    private static int ClipAgainst(ReadOnlySpan<RasterVertex> polygon, int plane, Span<RasterVertex> result)
    {
        var count = 0;
        for (var i = 0; i < polygon.Length; i++)
        {
            ref readonly var current = ref polygon[i];
            ref readonly var next = ref polygon[(i + 1) % polygon.Length];
            var dCurrent = Distance(current.Position, plane);
            var dNext = Distance(next.Position, plane);
            if (dCurrent >= 0f) result[count++] = current;
            if (dCurrent >= 0f == dNext >= 0f) continue;
            // always cut from the inside corner towards the outside one, so an edge shared by two
            // triangles is cut at exactly the same point for both
            result[count++] = dCurrent >= 0f
                ? RasterVertex.Lerp(current, next, dCurrent / (dCurrent - dNext))
                : RasterVertex.Lerp(next, current, dNext / (dNext - dCurrent));
        }
        return count;
    }

    // positive inside
    private static float Distance(Vector4 p, int plane) => plane switch
    {
        0 => p.X + GuardBand * p.W,
        1 => GuardBand * p.W - p.X,
        2 => p.Y + GuardBand * p.W,
        3 => GuardBand * p.W - p.Y,
        4 => p.Z,
        _ => p.W - p.Z,
    };
}
