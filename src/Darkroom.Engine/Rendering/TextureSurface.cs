using System.Runtime.InteropServices;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// A picture held as CPU pixels: RGBA8, rows from the bottom-left corner. It keeps a version and the
/// rectangle changed since the backend last uploaded, so a backend uploads only what changed.
/// Main thread only.
/// </summary>
public abstract class TextureSurface
{
    /// <summary>The largest width or height a surface may have, in pixels.</summary>
    public const int MaxSize = 8192;

    private Color32[]? pixels;
    private RectInt dirty;
    private FilterMode filterMode;
    private WrapMode wrapMode;

    protected TextureSurface(int width, int height)
    {
        ValidateSize(width, height);
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        dirty = Bounds;
        Version = 1;
    }

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; set; } = "";

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>The whole surface as a rectangle at (0, 0).</summary>
    public RectInt Bounds => new(0, 0, Width, Height);

    public FilterMode FilterMode
    {
        get => filterMode;
        set { if (filterMode != value) { filterMode = value; Version++; } }
    }

    public WrapMode WrapMode
    {
        get => wrapMode;
        set { if (wrapMode != value) { wrapMode = value; Version++; } }
    }

    /// <summary>Bumped on every change a backend must upload: pixels, size, filter or wrap mode.</summary>
    public int Version { get; private set; }

    /// <summary>The union of the regions changed since the backend last called <see cref="TakeDirty"/>, or null.</summary>
    public RectInt? DirtyRect => dirty.IsEmpty ? null : dirty;

    /// <summary>
    /// The pixels, row by row from the bottom-left corner (index = y × Width + x). Code that writes them
    /// directly calls <see cref="MarkDirty"/> for what it wrote.
    /// </summary>
    public Span<Color32> Pixels => pixels ??= Recreate();

    /// <summary>The pixels as bytes (R, G, B, A per pixel), for uploads.</summary>
    public ReadOnlySpan<byte> PixelBytes => MemoryMarshal.AsBytes((ReadOnlySpan<Color32>)Pixels);

    /// <summary>For the backend: returns the changed region and forgets it, or null when nothing changed.</summary>
    public RectInt? TakeDirty()
    {
        var taken = DirtyRect;
        dirty = RectInt.Empty;
        return taken;
    }

    /// <summary>Records that a region changed (clipped to the surface) and bumps <see cref="Version"/>.</summary>
    public void MarkDirty(RectInt region)
    {
        var clipped = region.Intersect(Bounds);
        if (clipped.IsEmpty) return;
        dirty = dirty.Union(clipped);
        Version++;
    }

    /// <summary>Records that every pixel changed.</summary>
    public void MarkAllDirty() => MarkDirty(Bounds);

    /// <summary>
    /// Reads the surface at texture coordinates (0, 0 is the bottom-left corner, 1, 1 the top-right) with
    /// its filter and wrap modes. Texel centres sit at (i + 0.5) ÷ size.
    /// </summary>
    public Color Sample(float u, float v) => FilterMode == FilterMode.Point ? SamplePoint(u, v) : SampleBilinear(u, v);

    /// <summary>The pixel at (x, y); coordinates outside the surface follow the wrap mode.</summary>
    public Color32 ReadPixel(int x, int y) => Pixels[WrapIndex(y, Height) * Width + WrapIndex(x, Width)];

    /// <summary>
    /// The pixels an area in texture coordinates touches (every pixel it overlaps), clipped to the surface;
    /// for passes that work on a stamp's footprint only.
    /// </summary>
    public RectInt PixelsCovering(Rect area)
    {
        if (!float.IsFinite(area.X) || !float.IsFinite(area.Y) || !float.IsFinite(area.Width) || !float.IsFinite(area.Height))
            return RectInt.Empty;
        // clamped in floats first, so huge areas cannot overflow the integer conversion
        var xMin = (int)MathF.Floor(Math.Clamp(area.X * Width, -1f, Width + 1f));
        var yMin = (int)MathF.Floor(Math.Clamp(area.Y * Height, -1f, Height + 1f));
        var xMax = (int)MathF.Ceiling(Math.Clamp(area.XMax * Width, -1f, Width + 1f));
        var yMax = (int)MathF.Ceiling(Math.Clamp(area.YMax * Height, -1f, Height + 1f));
        return RectInt.FromMinMax(xMin, yMin, xMax, yMax).Intersect(Bounds);
    }

    /// <summary>Gives the surface a new size; the pixels become transparent black.</summary>
    protected void ResizeStorage(int width, int height)
    {
        ValidateSize(width, height);
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        dirty = RectInt.Empty;
        MarkAllDirty();
    }

    /// <summary>Drops the pixel memory; the next access makes it again, transparent black.</summary>
    protected void FreeStorage()
    {
        pixels = null;
        dirty = RectInt.Empty;
    }

    protected bool HasStorage => pixels != null;

    private Color32[] Recreate()
    {
        var fresh = new Color32[Width * Height];
        dirty = Bounds;
        Version++;
        return fresh;
    }

    private Color SamplePoint(float u, float v)
    {
        var x = (int)MathF.Floor(PrepareCoordinate(u) * Width);
        var y = (int)MathF.Floor(PrepareCoordinate(v) * Height);
        return ReadPixel(x, y);
    }

    private Color SampleBilinear(float u, float v)
    {
        var x = PrepareCoordinate(u) * Width - 0.5f;
        var y = PrepareCoordinate(v) * Height - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var span = Pixels;
        var xa = WrapIndex(x0, Width);
        var xb = WrapIndex(x0 + 1, Width);
        var rowA = WrapIndex(y0, Height) * Width;
        var rowB = WrapIndex(y0 + 1, Height) * Width;
        var a = span[rowA + xa];
        var b = span[rowA + xb];
        var c = span[rowB + xa];
        var d = span[rowB + xb];
        var wa = (1f - fx) * (1f - fy);
        var wb = fx * (1f - fy);
        var wc = (1f - fx) * fy;
        var wd = fx * fy;
        const float toUnit = 1f / 255f;
        return new Color(
            (a.R * wa + b.R * wb + c.R * wc + d.R * wd) * toUnit,
            (a.G * wa + b.G * wb + c.G * wc + d.G * wd) * toUnit,
            (a.B * wa + b.B * wb + c.B * wc + d.B * wd) * toUnit,
            (a.A * wa + b.A * wb + c.A * wc + d.A * wd) * toUnit);
    }

    // brings a coordinate into a range where the integer maths cannot overflow
    private float PrepareCoordinate(float t)
    {
        if (!float.IsFinite(t)) return 0f;
        if (wrapMode == WrapMode.Repeat) return t - MathF.Floor(t);
        return t < -1f ? -1f : t > 2f ? 2f : t;
    }

    private int WrapIndex(int i, int size)
    {
        if (wrapMode == WrapMode.Repeat)
        {
            var r = i % size;
            return r < 0 ? r + size : r;
        }
        return i < 0 ? 0 : i >= size ? size - 1 : i;
    }

    private static void ValidateSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"A surface must be 1 … {MaxSize} pixels on each side, not {width} × {height}");
    }
}
