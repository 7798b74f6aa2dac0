using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// An ordinary texture: CPU pixels read and written as whole arrays or one pixel at a time, rows from the
/// bottom-left corner. Writes through the Set methods take effect at once on the CPU and reach the
/// backend at <see cref="Apply"/>. A new texture is transparent black (opaque black in RGB24).
/// </summary>
public sealed class Texture : TextureSurface
{
    private RectInt pending;

    /// <summary>A texture of the given size in pixels, bilinear and clamped.</summary>
    public Texture(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipmaps = false)
        : base(width, height)
    {
        Format = format;
        HasMipmaps = mipmaps;
        FilterMode = FilterMode.Bilinear;
        if (format == TextureFormat.RGB24) Pixels.Fill(Color32.Black);
    }

    /// <summary>The upload format. RGB24 keeps every alpha at 255.</summary>
    public TextureFormat Format { get; private set; }

    /// <summary>True when the backend should build mip levels for this texture.</summary>
    public bool HasMipmaps { get; private set; }

    /// <summary>A copy of all pixels, bottom row first.</summary>
    public Color32[] GetPixels32() => Pixels.ToArray();

    /// <summary>Replaces all pixels; the array holds Width × Height pixels, bottom row first.</summary>
    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckLength(colors.Length);
        colors.CopyTo(Pixels);
        if (Format == TextureFormat.RGB24) ForceOpaque();
        pending = Bounds;
    }

    /// <summary>A copy of all pixels as floats, bottom row first.</summary>
    public Color[] GetPixels()
    {
        var source = Pixels;
        var colors = new Color[source.Length];
        for (var i = 0; i < colors.Length; i++) colors[i] = source[i];
        return colors;
    }

    /// <summary>Replaces all pixels from floats (clamped to 0 … 1 and rounded to 8 bits), bottom row first.</summary>
    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckLength(colors.Length);
        var target = Pixels;
        var opaque = Format == TextureFormat.RGB24;
        for (var i = 0; i < colors.Length; i++)
        {
            Color32 c = colors[i];
            target[i] = opaque ? c with { A = 255 } : c;
        }
        pending = Bounds;
    }

    /// <summary>The pixel at (x, y) as floats; coordinates outside the texture follow the wrap mode.</summary>
    public Color GetPixel(int x, int y) => ReadPixel(x, y);

    /// <summary>Writes one pixel; a coordinate outside the texture is ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        Color32 c = color;
        Pixels[y * Width + x] = Format == TextureFormat.RGB24 ? c with { A = 255 } : c;
        pending = pending.Union(new RectInt(x, y, 1, 1));
    }

    /// <summary>
    /// Hands the pixels written since the last call to the backend (marks them dirty). When nothing was
    /// written through this class, for example after direct writes to <see cref="TextureSurface.Pixels"/>,
    /// the whole texture is marked.
    /// </summary>
    public void Apply()
    {
        MarkDirty(pending.IsEmpty ? Bounds : pending);
        pending = RectInt.Empty;
    }

    /// <summary>Gives the texture a new size, keeping format and mip flag; the pixels start blank.</summary>
    public void Reinitialize(int width, int height) => Reinitialize(width, height, Format, HasMipmaps);

    /// <summary>Gives the texture a new size and format; the pixels start blank (opaque black in RGB24).</summary>
    public void Reinitialize(int width, int height, TextureFormat format, bool mipmaps)
    {
        ResizeStorage(width, height);
        Format = format;
        HasMipmaps = mipmaps;
        if (format == TextureFormat.RGB24) Pixels.Fill(Color32.Black);
        pending = RectInt.Empty;
    }

    /// <summary>Scales the current picture to a new size with bilinear filtering and marks it dirty.</summary>
    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        var snapshot = new Texture(Width, Height, TextureFormat.RGBA32) { WrapMode = WrapMode.Clamp };
        Pixels.CopyTo(snapshot.Pixels);
        Reinitialize(width, height);
        var target = Pixels;
        for (var y = 0; y < height; y++)
        {
            var v = (y + 0.5f) / height;
            for (var x = 0; x < width; x++)
            {
                Color32 c = snapshot.Sample((x + 0.5f) / width, v);
                target[y * width + x] = Format == TextureFormat.RGB24 ? c with { A = 255 } : c;
            }
        }
        MarkAllDirty();
    }

    /// <summary>
    /// Decodes a JPEG or PNG file into this texture, which takes the image's size (format and mip flag
    /// stay) and is marked dirty. False, with the texture unchanged, when the bytes are not a usable image.
    /// </summary>
    public bool LoadImage(byte[]? file)
    {
        if (file == null) return false;
        // straight into this texture's pixels: a same-size texture (the usual case) keeps its storage
        if (!ImageCodec.DecodeInto(file, TakeImageSize)) return false;
        if (Format == TextureFormat.RGB24) ForceOpaque();
        pending = RectInt.Empty;
        MarkAllDirty();
        return true;
    }

    private Span<Color32> TakeImageSize(int width, int height)
    {
        if (width != Width || height != Height) ResizeStorage(width, height);
        return Pixels;
    }

    /// <summary>The pixels as a JPEG file at a quality of 1 … 100.</summary>
    public byte[] EncodeToJpg(int quality = 75) => ImageCodec.EncodeJpeg(Pixels, Width, Height, quality);

    /// <summary>The pixels as a PNG file.</summary>
    public byte[] EncodeToPng() => ImageCodec.EncodePng(Pixels, Width, Height);

    /// <summary>
    /// Copies the rectangle <paramref name="from"/> of a render target into this texture with its lower-left
    /// corner at (destX, destY). Parts falling outside either surface are skipped. Call <see cref="Apply"/> after.
    /// </summary>
    public void ReadPixels(RenderTarget source, RectInt from, int destX, int destY)
    {
        ArgumentNullException.ThrowIfNull(source);
        var area = from.Intersect(source.Bounds);
        // move to the destination, clip there, and move the clipped area back
        var placed = new RectInt(destX + area.X - from.X, destY + area.Y - from.Y, area.Width, area.Height).Intersect(Bounds);
        if (placed.IsEmpty) return;
        var sourceX = placed.X - destX + from.X;
        var sourceY = placed.Y - destY + from.Y;
        var sourcePixels = source.Pixels;
        var target = Pixels;
        for (var row = 0; row < placed.Height; row++)
        {
            var line = sourcePixels.Slice((sourceY + row) * source.Width + sourceX, placed.Width);
            var into = target.Slice((placed.Y + row) * Width + placed.X, placed.Width);
            line.CopyTo(into);
            if (Format == TextureFormat.RGB24)
                for (var i = 0; i < into.Length; i++) into[i].A = 255;
        }
        pending = pending.Union(placed);
    }

    /// <summary>
    /// As <see cref="ReadPixels(RenderTarget, RectInt, int, int)"/> from <see cref="RenderTarget.Active"/>;
    /// an error when no target is active.
    /// </summary>
    public void ReadPixels(RectInt from, int destX, int destY) =>
        ReadPixels(RenderTarget.Active ?? throw new InvalidOperationException("No render target is active to read pixels from"), from, destX, destY);

    private void CheckLength(int length)
    {
        if (length != Width * Height)
            throw new ArgumentException($"{length} pixels given for a {Width} × {Height} texture, which needs {Width * Height}");
    }

    private void ForceOpaque()
    {
        var span = Pixels;
        for (var i = 0; i < span.Length; i++) span[i].A = 255;
    }
}
