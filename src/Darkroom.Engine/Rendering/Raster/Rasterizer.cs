using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Rendering.Raster;

/// <summary>
/// A small software rasterizer that fills triangles into RGBA8 pixels (rows from the bottom-left corner).
/// Pixel (x, y) covers [x, x + 1] × [y, y + 1] and is filled when its centre lies inside the triangle;
/// centres exactly on an edge follow the top-left rule, so an edge shared by two triangles fills each of its
/// pixels exactly once. Positions snap to 1/256 pixel. Colour = tint × vertex colour × texture sample, with
/// perspective-correct texture coordinates and colours, alpha blended over the target (source over).
/// A triangle's front is where its corners run clockwise (the mesh convention); back faces can be culled.
/// </summary>
internal sealed class Rasterizer
{
    private const int SubpixelBits = 8;
    private const int SubpixelOne = 1 << SubpixelBits;
    private const int SubpixelHalf = SubpixelOne / 2;

    private float[] depth = [];
    private RectInt touched = RectInt.Empty;

    /// <summary>Width of the target in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height of the target in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>Sampled at the interpolated texture coordinate when set; otherwise white.</summary>
    public TextureSurface? Texture { get; set; }

    /// <summary>Multiplies every pixel's colour (red, green, blue, alpha in 0 … 1).</summary>
    public Vector4 Tint { get; set; } = Vector4.One;

    /// <summary>Pixels nearer than or as near as the stored depth pass; off draws in submission order.</summary>
    public bool DepthTest { get; set; } = true;

    /// <summary>Passing pixels store their depth.</summary>
    public bool DepthWrite { get; set; } = true;

    /// <summary>Skips triangles whose back faces the camera.</summary>
    public bool CullBackFaces { get; set; } = true;

    /// <summary>The pixels written since <see cref="Begin"/>, as a rectangle (possibly a little larger).</summary>
    public RectInt Touched => touched;

    /// <summary>Prepares for a target of the given size; the depth buffer keeps its contents when the size is unchanged.</summary>
    public void Begin(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A raster target needs pixels, not {width} × {height}");
        if (width != Width || height != Height || depth.Length != width * height)
        {
            Width = width;
            Height = height;
            depth = new float[width * height];
            ClearDepth();
        }
        touched = RectInt.Empty;
    }

    /// <summary>Sets every depth to the far plane.</summary>
    public void ClearDepth() => depth.AsSpan().Fill(float.PositiveInfinity);

    /// <summary>Draws one triangle given in clip space into <paramref name="pixels"/> (Width × Height, bottom row first).</summary>
    public void DrawTriangle(Span<Color32> pixels, in RasterVertex a, in RasterVertex b, in RasterVertex c)
    {
        if (pixels.Length < Width * Height) throw new ArgumentException($"{pixels.Length} pixels cannot hold a {Width} × {Height} target");
        int codeA = TriangleClipper.OutCode(a.Position), codeB = TriangleClipper.OutCode(b.Position), codeC = TriangleClipper.OutCode(c.Position);
        if ((codeA & codeB & codeC) != 0) return;
        if ((codeA | codeB | codeC) == 0)
        {
            FillClipped(pixels, a, b, c);
            return;
        }
        Span<RasterVertex> polygon = stackalloc RasterVertex[TriangleClipper.MaxVertices];
        var count = TriangleClipper.Clip(a, b, c, codeA | codeB | codeC, polygon);
        for (var i = 1; i + 1 < count; i++) FillClipped(pixels, polygon[0], polygon[i], polygon[i + 1]);
    }

    private void FillClipped(Span<Color32> pixels, in RasterVertex a, in RasterVertex b, in RasterVertex c)
    {
        var s0 = Project(a);
        var s1 = Project(b);
        var s2 = Project(c);
        if (!s0.IsValid || !s1.IsValid || !s2.IsValid) return;

        long x0 = s0.Fx, y0 = s0.Fy, x1 = s1.Fx, y1 = s1.Fy, x2 = s2.Fx, y2 = s2.Fy;
        var area = (x1 - x0) * (y2 - y0) - (y1 - y0) * (x2 - x0);
        if (area == 0) return;
        // a positive area runs counter-clockwise on screen (y up): the back of the triangle
        if (area > 0 && CullBackFaces) return;
        if (area < 0)
        {
            (s1, s2) = (s2, s1);
            (x1, y1, x2, y2) = (x2, y2, x1, y1);
        }

        var minX = Math.Max(0, CeilToPixel(Math.Min(x0, Math.Min(x1, x2))));
        var maxX = Math.Min(Width - 1, FloorToPixel(Math.Max(x0, Math.Max(x1, x2))));
        var minY = Math.Max(0, CeilToPixel(Math.Min(y0, Math.Min(y1, y2))));
        var maxY = Math.Min(Height - 1, FloorToPixel(Math.Max(y0, Math.Max(y1, y2))));
        if (minX > maxX || minY > maxY) return;

        var startX = (long)minX * SubpixelOne + SubpixelHalf;
        var startY = (long)minY * SubpixelOne + SubpixelHalf;
        // edge e_ab is positive inside; each weighs the corner opposite it
        var edge12 = new Edge(x1, y1, x2, y2, startX, startY);
        var edge20 = new Edge(x2, y2, x0, y0, startX, startY);
        var edge01 = new Edge(x0, y0, x1, y1, startX, startY);

        var setup = new Setup(s0, s1, s2, minX, minY);
        var texture = Texture;
        var tint = Tint;
        var flat = texture == null && a.Color == b.Color && b.Color == c.Color;
        var depthPlane = new Plane(s0.Z, s1.Z, s2.Z, setup);
        var useDepth = DepthTest || DepthWrite;

        if (flat)
        {
            var colour = tint * a.Color;
            FillFlat(pixels, edge12, edge20, edge01, minX, maxX, minY, maxY, depthPlane, useDepth, colour);
        }
        else
        {
            var planes = new ShadingPlanes(s0, s1, s2, setup);
            Vector4? constantColour = a.Color == b.Color && b.Color == c.Color ? tint * a.Color : null;
            FillShaded(pixels, edge12, edge20, edge01, minX, maxX, minY, maxY, depthPlane, useDepth, planes, texture, tint, constantColour);
        }
        touched = touched.Union(RectInt.FromMinMax(minX, minY, maxX + 1, maxY + 1));
    }

    private void FillFlat(Span<Color32> pixels, Edge e0, Edge e1, Edge e2, int minX, int maxX, int minY, int maxY,
        Plane depthPlane, bool useDepth, Vector4 colour)
    {
        var opaque = colour.W >= 1f;
        var solid = ToColor32(colour);
        var depthBuffer = depth;
        var count = maxX - minX + 1;
        for (var y = minY; y <= maxY; y++)
        {
            if (RowSpan(e0, e1, e2, count, out var first, out var last))
            {
                var row = y * Width + minX;
                var z = depthPlane.Row + depthPlane.StepX * first;
                for (var k = first; k <= last; k++)
                {
                    var i = row + k;
                    if (!useDepth || PassDepth(depthBuffer, i, z))
                        pixels[i] = opaque ? solid : Blend(pixels[i], colour);
                    z += depthPlane.StepX;
                }
            }
            e0.NextRow();
            e1.NextRow();
            e2.NextRow();
            depthPlane.NextRow();
        }
    }

    private void FillShaded(Span<Color32> pixels, Edge e0, Edge e1, Edge e2, int minX, int maxX, int minY, int maxY,
        Plane depthPlane, bool useDepth, ShadingPlanes planes, TextureSurface? texture, Vector4 tint, Vector4? constantColour)
    {
        var depthBuffer = depth;
        var sampler = texture == null ? default : new TextureSampler(texture);
        var textured = texture != null;
        var count = maxX - minX + 1;
        for (var y = minY; y <= maxY; y++)
        {
            if (RowSpan(e0, e1, e2, count, out var first, out var last))
            {
                var row = y * Width + minX;
                var z = depthPlane.Row + depthPlane.StepX * first;
                var uvw = planes.Row.UvW + planes.StepX.UvW * first;
                var colourW = planes.Row.Color + planes.StepX.Color * first;
                for (var k = first; k <= last; k++)
                {
                    var i = row + k;
                    if (!useDepth || PassDepth(depthBuffer, i, z))
                    {
                        var w = 1f / uvw.Z;
                        var colour = constantColour ?? tint * (colourW * w);
                        if (textured) colour *= sampler.Sample(uvw.X * w, uvw.Y * w);
                        pixels[i] = colour.W >= 1f ? ToColor32(colour) : Blend(pixels[i], colour);
                    }
                    z += depthPlane.StepX;
                    uvw += planes.StepX.UvW;
                    colourW += planes.StepX.Color;
                }
            }
            e0.NextRow();
            e1.NextRow();
            e2.NextRow();
            depthPlane.NextRow();
            planes.NextRow();
        }
    }

    // the pixels of this row (offsets from the bounding box's left column) where all three edges are inside;
    // worked out exactly from the integer edge values, so it agrees with testing every pixel
    private static bool RowSpan(in Edge e0, in Edge e1, in Edge e2, int count, out int first, out int last)
    {
        first = 0;
        last = count - 1;
        return Narrow(e0, ref first, ref last) && Narrow(e1, ref first, ref last) && Narrow(e2, ref first, ref last) && first <= last;
    }

    private static bool Narrow(in Edge edge, ref int first, ref int last)
    {
        var value = edge.Row;
        var step = edge.StepX;
        if (step == 0) return value >= 0;
        if (step > 0)
        {
            // value + k × step ≥ 0 from k = ⌈−value ÷ step⌉ on
            if (value < 0) first = (int)Math.Max(first, Math.Min(int.MaxValue, (-value + step - 1) / step));
        }
        else
        {
            // value + k × step ≥ 0 up to k = ⌊value ÷ −step⌋
            if (value < 0) return false;
            last = (int)Math.Min(last, value / -step);
        }
        return first <= last;
    }

    private bool PassDepth(float[] buffer, int index, float z)
    {
        if (DepthTest && z > buffer[index]) return false;
        if (DepthWrite) buffer[index] = z;
        return true;
    }

    private static Color32 Blend(Color32 destination, Vector4 source)
    {
        var alpha = Math.Clamp(source.W, 0f, 1f);
        if (alpha <= 0f) return destination;
        var d = TextureSampler.ToVector(destination) * (1f / 255f);
        var rgb = new Vector4(source.X, source.Y, source.Z, 0f) * alpha + d * (1f - alpha);
        rgb.W = alpha + d.W * (1f - alpha);
        return ToColor32(rgb);
    }

    // as the Color to Color32 conversion: clamped to 0 … 1, scaled to 255 and rounded
    private static Color32 ToColor32(Vector4 c)
    {
        var scaled = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        var words = Vector128.ConvertToInt32(scaled.AsVector128()).AsUInt32();
        var bytes = Vector128.Narrow(Vector128.Narrow(words, words), Vector128<ushort>.Zero);
        var packed = bytes.AsUInt32().ToScalar();
        return Unsafe.As<uint, Color32>(ref packed);
    }

    private ScreenVertex Project(in RasterVertex v)
    {
        var p = v.Position;
        if (!(p.W > 0f)) return default;
        var invW = 1f / p.W;
        var x = (p.X * invW + 1f) * 0.5f * Width;
        var y = (p.Y * invW + 1f) * 0.5f * Height;
        if (!float.IsFinite(x) || !float.IsFinite(y)) return default;
        return new ScreenVertex
        {
            IsValid = true,
            Fx = (long)MathF.Round(x * SubpixelOne),
            Fy = (long)MathF.Round(y * SubpixelOne),
            Z = p.Z * invW,
            UvW = new Vector4(v.Uv * invW, invW, 0f),
            Color = v.Color * invW,
        };
    }

    // first pixel whose centre is at or right of a fixed-point coordinate
    private static int CeilToPixel(long fixedCoordinate) => (int)FloorDiv(fixedCoordinate - SubpixelHalf + SubpixelOne - 1, SubpixelOne);

    // last pixel whose centre is at or left of a fixed-point coordinate
    private static int FloorToPixel(long fixedCoordinate) => (int)FloorDiv(fixedCoordinate - SubpixelHalf, SubpixelOne);

    private static long FloorDiv(long a, long b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    private struct ScreenVertex
    {
        public bool IsValid;
        public long Fx;
        public long Fy;
        public float Z;
        // (u ÷ w, v ÷ w, 1 ÷ w, 0)
        public Vector4 UvW;
        public Vector4 Color;

        public readonly float X => Fx / (float)SubpixelOne;
        public readonly float Y => Fy / (float)SubpixelOne;
    }

    // an edge function in 1/256-pixel units, stepped one pixel at a time; pixels on the edge itself count
    // only for top and left edges (top-left rule), which the −1 bias on the others encodes
    private struct Edge
    {
        public readonly long StepX;
        private readonly long stepY;
        public long Row;

        public Edge(long ax, long ay, long bx, long by, long startX, long startY)
        {
            var dx = bx - ax;
            var dy = by - ay;
            StepX = -dy * SubpixelOne;
            stepY = dx * SubpixelOne;
            // counter-clockwise on screen with y up: a left edge runs downwards, a top edge runs to −x
            var topLeft = dy < 0 || (dy == 0 && dx < 0);
            Row = dx * (startY - ay) - dy * (startX - ax) + (topLeft ? 0 : -1);
        }

        public void NextRow() => Row += stepY;
    }

    // where the triangle's planes are evaluated: the first pixel centre of the bounding box
    private readonly struct Setup
    {
        public readonly float X0, Y0, Dx1, Dy1, Dx2, Dy2, InverseArea, StartX, StartY;

        public Setup(in ScreenVertex s0, in ScreenVertex s1, in ScreenVertex s2, int minX, int minY)
        {
            X0 = s0.X;
            Y0 = s0.Y;
            Dx1 = s1.X - X0;
            Dy1 = s1.Y - Y0;
            Dx2 = s2.X - X0;
            Dy2 = s2.Y - Y0;
            InverseArea = 1f / (Dx1 * Dy2 - Dy1 * Dx2);
            StartX = minX + 0.5f - X0;
            StartY = minY + 0.5f - Y0;
        }
    }

    // a value that varies linearly over the screen, stepped per pixel
    private struct Plane
    {
        public readonly float StepX;
        private readonly float stepY;
        public float Row;

        public Plane(float a0, float a1, float a2, in Setup s)
        {
            var d1 = a1 - a0;
            var d2 = a2 - a0;
            StepX = (d1 * s.Dy2 - d2 * s.Dy1) * s.InverseArea;
            stepY = (d2 * s.Dx1 - d1 * s.Dx2) * s.InverseArea;
            Row = a0 + StepX * s.StartX + stepY * s.StartY;
        }

        public void NextRow() => Row += stepY;
    }

    private struct ShadingValues
    {
        // (u ÷ w, v ÷ w, 1 ÷ w, 0)
        public Vector4 UvW;
        public Vector4 Color;
    }

    // 1/w, uv/w and colour/w over the screen: dividing by the interpolated 1/w gives perspective-correct values
    private struct ShadingPlanes
    {
        public readonly ShadingValues StepX;
        private readonly ShadingValues stepY;
        public ShadingValues Row;

        public ShadingPlanes(in ScreenVertex s0, in ScreenVertex s1, in ScreenVertex s2, in Setup s)
        {
            var inv = s.InverseArea;
            StepX = Gradient(s0, s1, s2, s.Dy2 * inv, -s.Dy1 * inv);
            stepY = Gradient(s0, s1, s2, -s.Dx2 * inv, s.Dx1 * inv);
            Row = new ShadingValues
            {
                UvW = s0.UvW + StepX.UvW * s.StartX + stepY.UvW * s.StartY,
                Color = s0.Color + StepX.Color * s.StartX + stepY.Color * s.StartY,
            };
        }

        public void NextRow()
        {
            Row.UvW += stepY.UvW;
            Row.Color += stepY.Color;
        }

        private static ShadingValues Gradient(in ScreenVertex s0, in ScreenVertex s1, in ScreenVertex s2, float k1, float k2) => new()
        {
            UvW = (s1.UvW - s0.UvW) * k1 + (s2.UvW - s0.UvW) * k2,
            Color = (s1.Color - s0.Color) * k1 + (s2.Color - s0.Color) * k2,
        };
    }
}
