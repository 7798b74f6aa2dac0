using System.Numerics;
using Darkroom.Engine.Diagnostics;
using Raylib_cs;

namespace Darkroom.Desktop.Drawing;

/// <summary>
/// The label font, loaded from one TTF file at every pixel size it is drawn at (so text stays sharp),
/// with the letters of Western European languages and common punctuation, and any other letter from the
/// moment a label shows it. Main thread, window open.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private const int MaxSizes = 24;
    private const int MinSize = 6;
    private const int MaxSize = 256;

    // atlases grow with the letters they hold; past this, further scripts draw as blanks
    private const int MaxCodePoints = 3000;

    private readonly HashSet<int> known = new(BuildCodePoints());
    private int[] codePoints;
    private bool atlasesStale;
    private bool limitReported;

    private readonly byte[]? fileBytes;
    private readonly string fileExtension = ".ttf";
    private readonly Dictionary<int, Font> fonts = new();
    private readonly Dictionary<int, float> advances = new();
    private float fallbackAdvance;
    private readonly LinkedList<int> recentSizes = new();

    public FontLibrary() : this(FontLocator.Find(out var searched), searched)
    {
    }

    /// <summary>A library of the font file at <paramref name="path"/>; null falls back to the built-in pixel font.</summary>
    public FontLibrary(string? path, IReadOnlyList<string> searched)
    {
        codePoints = known.Order().ToArray();
        if (path == null)
        {
            Problem = "No TrueType font was found, so labels use the window library's small pixel font. "
                + $"Install DejaVu Sans (the package fonts-dejavu-core) or point {FontLocator.FontVariable} at a .ttf file. Searched: "
                + string.Join(", ", searched);
            return;
        }
        try
        {
            fileBytes = File.ReadAllBytes(path);
            fileExtension = Path.GetExtension(path).ToLowerInvariant();
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"The font '{path}' could not be read ({e.Message}), so labels use the window library's small pixel font.";
        }
    }

    /// <summary>The font file in use, or null when labels fall back to the built-in font.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Why no TTF font is in use, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Makes sure the atlases hold every letter of <paramref name="text"/>; new letters (a name in Greek, a
    /// typed "ő") rebuild the atlases at their next use. Call before measuring or drawing the text.
    /// </summary>
    public void Require(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var value = rune.Value;
            if (value < 0x20 || known.Contains(value)) continue;
            if (known.Count >= MaxCodePoints)
            {
                if (!limitReported) Log.Warning($"The label font holds {MaxCodePoints} letters already; U+{value:X4} and further new ones draw blank");
                limitReported = true;
                return;
            }
            known.Add(value);
            atlasesStale = true;
        }
    }

    /// <summary>The font at a pixel size, loading it on first use.</summary>
    public Font At(float pixelSize)
    {
        if (atlasesStale) RebuildAtlases();
        var size = Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);
        if (fonts.TryGetValue(size, out var font))
        {
            recentSizes.Remove(size);
            recentSizes.AddFirst(size);
            return font;
        }
        font = Load(size);
        fonts[size] = font;
        recentSizes.AddFirst(size);
        while (recentSizes.Count > MaxSizes)
        {
            var oldest = recentSizes.Last!.Value;
            recentSizes.RemoveLast();
            // glyphs already queued with this atlas must reach the screen before it goes
            Rlgl.DrawRenderBatchActive();
            Unload(fonts[oldest]);
            fonts.Remove(oldest);
        }
        return font;
    }

    /// <summary>
    /// The size at which advances are measured. Layout and drawing both place glyphs by these advances
    /// scaled to the font size, so a caret or a centred line lands where the glyphs are at any size.
    /// </summary>
    public const int ReferenceSize = 64;

    /// <summary>How far a code point moves the pen, in font sizes (multiply by the font size in any unit).</summary>
    public float Advance(int codePoint)
    {
        if (atlasesStale) RebuildAtlases();
        if (advances.Count == 0) LoadAdvances();
        return advances.TryGetValue(codePoint, out var advance) ? advance : fallbackAdvance;
    }

    /// <summary>Distance between baselines, in font sizes.</summary>
    public const float LineHeightFactor = 1.2f;

    public void Dispose()
    {
        foreach (var font in fonts.Values) Unload(font);
        fonts.Clear();
        recentSizes.Clear();
    }

    private void RebuildAtlases()
    {
        atlasesStale = false;
        codePoints = known.Order().ToArray();
        // glyphs already queued must reach the screen before their atlas goes
        Rlgl.DrawRenderBatchActive();
        foreach (var font in fonts.Values) Unload(font);
        fonts.Clear();
        recentSizes.Clear();
        advances.Clear();
    }

    private unsafe void LoadAdvances()
    {
        var font = At(ReferenceSize);
        var scale = 1f / font.BaseSize;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            // as the window library advances: the advance, or the glyph's box when the font gives none
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width + glyph.OffsetX;
            advances[glyph.Value] = advance * scale;
        }
        fallbackAdvance = advances.TryGetValue('?', out var question) ? question : 0.5f;
    }

    private unsafe Font Load(int size)
    {
        if (fileBytes == null) return Raylib.GetFontDefault();
        Font font;
        var extension = System.Text.Encoding.ASCII.GetBytes(fileExtension + "\0");
        fixed (byte* data = fileBytes)
        fixed (int* points = codePoints)
        fixed (byte* ext = extension)
        {
            font = Raylib.LoadFontFromMemory((sbyte*)ext, data, fileBytes.Length, size, points, codePoints.Length);
        }
        // a font that fails to load silently comes back as the built-in one
        if (font.Texture.Id == Raylib.GetFontDefault().Texture.Id || font.GlyphCount == 0)
        {
            Problem = $"The font '{FilePath}' could not be loaded, so labels use the window library's small pixel font.";
            Log.Error(Problem);
            FilePath = null;
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static void Unload(Font font)
    {
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
    }

    private static int[] BuildCodePoints()
    {
        var points = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) points.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) points.Add(c);   // Latin-1 and Latin Extended-A: é ü ß œ ł …
        for (var c = 0x2010; c <= 0x2027; c++) points.Add(c); // dashes, quotes, bullet, ellipsis
        points.AddRange([0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x00D7, 0x2212]);
        return points.Distinct().ToArray();
    }
}
