/*
 * Packs a colour into four sequential bytes and converts implicitly to and from the float Color.
 */
using System.Runtime.InteropServices;

namespace Darkroom.Engine.Mathematics;

/// <summary>A colour as four bytes, the layout of RGBA8 pixels in memory.</summary>
[StructLayout(LayoutKind.Sequential)]
public record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0, 255);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    public static implicit operator Color(Color32 c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Lossy: channels outside 0 … 1 are clamped, and 0.5 becomes 128, which reads back as about
    /// 0.502.
    /// </summary>
    public static implicit operator Color32(Color c) =>
        new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
}
