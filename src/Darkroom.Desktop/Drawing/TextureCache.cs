using System.Numerics;
using System.Runtime.InteropServices;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Raylib_cs;
using FilterMode = Darkroom.Engine.Rendering.FilterMode;

namespace Darkroom.Desktop.Drawing;

/// <summary>
/// GPU copies of the engine's CPU textures. A copy is uploaded when the surface's version moves, and
/// then only the surface's dirty rectangle; a copy unused for a while is freed. Rows go up in the
/// engine's order (bottom row first), so texture coordinate (0, 0) is the bottom-left corner as in the
/// engine. Main thread, window open.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    // a texture not drawn for this many frames gives its GPU memory back
    private const int EvictAfterFrames = 240;

    private readonly Dictionary<TextureSurface, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextureSurface> evicted = new();
    private Color32[] scratch = [];
    private Texture2D white;
    private int frame;

    /// <summary>Bytes uploaded since the cache was made; for checks and benchmarks.</summary>
    public long UploadedBytes { get; private set; }

    /// <summary>Counts the uploads and sampling changes, each of which leaves another texture bound than before.</summary>
    public int BindingChanges { get; private set; }

    /// <summary>How many GPU textures are held.</summary>
    public int Count => entries.Count;

    /// <summary>A 1 × 1 white texture for materials without one.</summary>
    public Texture2D White
    {
        get
        {
            if (white.Id == 0)
            {
                var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
                white = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
            }
            return white;
        }
    }

    /// <summary>
    /// Builds the mipmaps of a tiny texture once, before the first frame. A software driver prepares its
    /// mipmap pass at its first use, some 45 ms; left to the first mipmapped texture, that lands on a frame of
    /// the photo development instead of the start-up.
    /// </summary>
    public void WarmUpMipmaps()
    {
        var image = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.UnloadTexture(texture);
    }

    /// <summary>The GPU texture of a surface, brought up to date with it; called while drawing.</summary>
    public Texture2D Get(TextureSurface surface)
    {
        if (!entries.TryGetValue(surface, out var entry))
        {
            entry = new Entry();
            entries[surface] = entry;
        }
        entry.LastUsedFrame = frame;
        if (entry.Version == surface.Version && entry.Texture.Id != 0) return entry.Texture;

        BindingChanges++;
        var dirty = surface.TakeDirty();
        if (entry.Texture.Id == 0 || entry.Texture.Width != surface.Width || entry.Texture.Height != surface.Height)
        {
            if (entry.Texture.Id != 0) Raylib.UnloadTexture(entry.Texture);
            entry.Texture = Create(surface);
            entry.Filter = null;
            entry.Wrap = null;
        }
        else if (dirty is { } region)
        {
            UploadRegion(entry.Texture, surface, region);
        }
        ApplySampling(entry, surface);
        entry.Version = surface.Version;
        return entry.Texture;
    }

    /// <summary>
    /// Whether every pixel of a surface has full alpha, so a surface drawn with it covers what lies behind;
    /// measured once per version of the surface. Called while drawing.
    /// </summary>
    public bool IsOpaque(TextureSurface surface)
    {
        if (!entries.TryGetValue(surface, out var entry))
        {
            entry = new Entry();
            entries[surface] = entry;
        }
        entry.LastUsedFrame = frame;
        if (entry.OpaqueVersion != surface.Version || !entry.OpaqueKnown)
        {
            entry.Opaque = AllAlphaFull(surface.Pixels);
            entry.OpaqueVersion = surface.Version;
            entry.OpaqueKnown = true;
        }
        return entry.Opaque;
    }

    /// <summary>Runs once per frame after drawing: frees the copies of surfaces no longer drawn.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var (surface, entry) in entries)
            if (frame - entry.LastUsedFrame > EvictAfterFrames) evicted.Add(surface);
        foreach (var surface in evicted)
        {
            Raylib.UnloadTexture(entries[surface].Texture);
            entries.Remove(surface);
            // the next use uploads the whole surface again
            surface.MarkAllDirty();
        }
        evicted.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadTexture(entry.Texture);
        entries.Clear();
        if (white.Id != 0) Raylib.UnloadTexture(white);
        white = default;
    }

    private unsafe Texture2D Create(TextureSurface surface)
    {
        var bytes = surface.PixelBytes;
        fixed (byte* data = bytes)
        {
            var id = Rlgl.LoadTexture(data, surface.Width, surface.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            UploadedBytes += bytes.Length;
            var texture = new Texture2D
            {
                Id = id,
                Width = surface.Width,
                Height = surface.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (surface is Texture { HasMipmaps: true }) Raylib.GenTextureMipmaps(ref texture);
            return texture;
        }
    }

    private unsafe void UploadRegion(Texture2D texture, TextureSurface surface, RectInt region)
    {
        var pixels = surface.Pixels;
        if (region.Width == surface.Width)
        {
            // whole rows are contiguous already
            fixed (Color32* rows = pixels.Slice(region.Y * surface.Width, region.Width * region.Height))
                Rlgl.UpdateTexture(texture.Id, 0, region.Y, region.Width, region.Height, PixelFormat.UncompressedR8G8B8A8, rows);
        }
        else
        {
            var count = region.Width * region.Height;
            if (scratch.Length < count) scratch = new Color32[count];
            for (var row = 0; row < region.Height; row++)
                pixels.Slice((region.Y + row) * surface.Width + region.X, region.Width).CopyTo(scratch.AsSpan(row * region.Width));
            fixed (Color32* packed = scratch)
                Rlgl.UpdateTexture(texture.Id, region.X, region.Y, region.Width, region.Height, PixelFormat.UncompressedR8G8B8A8, packed);
        }
        UploadedBytes += region.Width * region.Height * 4L;
        if (texture.Mipmaps > 1) Raylib.GenTextureMipmaps(ref texture);
    }

    private static bool AllAlphaFull(ReadOnlySpan<Color32> pixels)
    {
        // a pixel is four bytes, alpha last: the highest byte of a little-endian word
        var alphaMask = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        var words = MemoryMarshal.Cast<Color32, uint>(pixels);
        var i = 0;
        if (Vector.IsHardwareAccelerated && words.Length >= Vector<uint>.Count)
        {
            var mask = new Vector<uint>(alphaMask);
            var all = mask;
            var vectors = MemoryMarshal.Cast<uint, Vector<uint>>(words);
            foreach (var vector in vectors) all &= vector;
            if (!Vector.EqualsAll(all, mask)) return false;
            i = vectors.Length * Vector<uint>.Count;
        }
        for (; i < words.Length; i++)
            if ((words[i] & alphaMask) != alphaMask) return false;
        return true;
    }

    private static void ApplySampling(Entry entry, TextureSurface surface)
    {
        if (entry.Filter != surface.FilterMode)
        {
            var mipmapped = entry.Texture.Mipmaps > 1;
            Raylib.SetTextureFilter(entry.Texture, surface.FilterMode == FilterMode.Point ? TextureFilter.Point
                : mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            entry.Filter = surface.FilterMode;
        }
        if (entry.Wrap != surface.WrapMode)
        {
            Raylib.SetTextureWrap(entry.Texture, surface.WrapMode == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            entry.Wrap = surface.WrapMode;
        }
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public int LastUsedFrame;
        public FilterMode? Filter;
        public WrapMode? Wrap;
        public bool OpaqueKnown;
        public bool Opaque;
        public int OpaqueVersion;
    }
}
