using System.Runtime.CompilerServices;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// The rasterised icons of one runtime, one texture per icon and pixel size, drawn on first request. Sizes
/// not asked for in a while are dropped once more than <see cref="Capacity"/> textures are held.
/// </summary>
public sealed class IconCache
{
    private static readonly ConditionalWeakTable<Runtime, IconCache> caches = new();

    private readonly Dictionary<(IconKind Kind, int Pixels), Entry> entries = new();
    private long requests;

    /// <summary>The cache of a runtime, made on first use.</summary>
    public static IconCache Of(Runtime runtime) => caches.GetValue(runtime, static _ => new IconCache());

    /// <summary>Textures held before the least recently asked-for ones go.</summary>
    public int Capacity { get; set; } = 256;

    /// <summary>Textures held now.</summary>
    public int Count => entries.Count;

    /// <summary>Icons rasterised since the cache was made; a size asked for again is not counted twice.</summary>
    public int RasterizedCount { get; private set; }

    /// <summary>The texture of an icon at a pixel size (clamped to 1 … <see cref="IconRasterizer.MaxPixels"/>).</summary>
    public Texture Get(IconKind kind, int pixels)
    {
        pixels = Math.Clamp(pixels, 1, IconRasterizer.MaxPixels);
        requests++;
        if (entries.TryGetValue((kind, pixels), out var entry))
        {
            entry.LastRequest = requests;
            return entry.Texture;
        }
        if (entries.Count >= Capacity) EvictOldest();
        var texture = IconRasterizer.Rasterize(kind, pixels);
        RasterizedCount++;
        entries[(kind, pixels)] = new Entry(texture) { LastRequest = requests };
        return texture;
    }

    private void EvictOldest()
    {
        var oldestKey = default((IconKind, int));
        var oldest = long.MaxValue;
        foreach (var (key, entry) in entries)
        {
            if (entry.LastRequest >= oldest) continue;
            oldest = entry.LastRequest;
            oldestKey = key;
        }
        entries.Remove(oldestKey);
    }

    private sealed class Entry(Texture texture)
    {
        public Texture Texture { get; } = texture;

        public long LastRequest { get; set; }
    }
}
