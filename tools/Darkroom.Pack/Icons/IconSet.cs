using Darkroom.Engine.UI.Kit;

namespace Darkroom.Pack.Icons;

/// <summary>The game's icon rasterised once per size, as PNG files, and packed into the Windows and macOS icon formats.</summary>
public sealed class IconSet
{
    /// <summary>The PNG sizes the Linux icon theme gets (hicolor/NxN/apps).</summary>
    public static readonly IReadOnlyList<int> ThemeSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private readonly Dictionary<int, byte[]> pngs = [];

    /// <summary>The PNG file of the icon at <paramref name="pixels"/> a side, drawn on first use.</summary>
    public byte[] Png(int pixels)
    {
        if (!pngs.TryGetValue(pixels, out var png)) pngs[pixels] = png = AppIcon.Png(pixels);
        return png;
    }

    /// <summary>A Windows .ico file: 16 to 128 pixels as bitmaps, which every Windows reads, and 256 as PNG.</summary>
    public byte[] Ico() => IcoFile.Write([16, 24, 32, 48, 64, 128, 256], pixels => AppIcon.Rgba(pixels), Png);

    /// <summary>A macOS .icns file with every size Finder and the Dock ask for, 16 to 1024 pixels.</summary>
    public byte[] Icns() => IcnsFile.Write(Png);
}
