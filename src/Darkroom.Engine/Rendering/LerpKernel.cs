using System.Runtime.InteropServices;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// Shader <see cref="ShaderKernels.Lerp"/>: "_FromTexture" (or the source when unset) blended towards
/// "_ToTexture" by "_Value", clamped to 0 … 1 (0 = from, 1 = to), all four channels.
/// </summary>
public sealed class LerpKernel : IPassKernel
{
    public const string FromProperty = "_FromTexture";
    public const string ToProperty = "_ToTexture";
    public const string ValueProperty = "_Value";

    public void Run(in PassContext context)
    {
        var from = context.Material.GetTexture(FromProperty) ?? context.SourceOr(FromProperty);
        var to = context.RequireTexture(ToProperty);
        var t = MathUtil.Clamp01(context.Material.GetFloat(ValueProperty));
        if (SameSize(from, context.Destination) && SameSize(to, context.Destination))
            LerpTexels(from, to, t, context);
        else
            LerpSampled(from, to, t, context);
    }

    private static bool SameSize(TextureSurface a, TextureSurface b) => a.Width == b.Width && a.Height == b.Height;

    // the fade runs every frame over the whole picture, so equal sizes take a fixed-point path that blends
    // two channels per multiply (each in its own 16-bit lane of a 32-bit word)
    private static void LerpTexels(TextureSurface from, TextureSurface to, float t, in PassContext context)
    {
        const uint lanes = 0x00FF00FF;
        const uint half = 0x00800080;
        var k = (uint)(t * 255f + 0.5f);
        var inverse = 255u - k;
        var a = MemoryMarshal.Cast<Color32, uint>(from.Pixels);
        var b = MemoryMarshal.Cast<Color32, uint>(to.Pixels);
        var region = context.Region;
        var width = context.Destination.Width;
        for (var y = region.Y; y < region.YMax; y++)
        {
            var row = MemoryMarshal.Cast<Color32, uint>(context.RegionRow(y));
            var start = y * width + region.X;
            var rowA = a.Slice(start, row.Length);
            var rowB = b.Slice(start, row.Length);
            for (var i = 0; i < row.Length; i++)
            {
                uint p = rowA[i], q = rowB[i];
                // x ÷ 255 rounded is (x + 128 + ((x + 128) >> 8)) >> 8 for every x up to 255 × 255
                var even = (p & lanes) * inverse + (q & lanes) * k + half;
                even = ((even + ((even >> 8) & lanes)) >> 8) & lanes;
                var odd = ((p >> 8) & lanes) * inverse + ((q >> 8) & lanes) * k + half;
                odd = ((odd + ((odd >> 8) & lanes)) >> 8) & lanes;
                row[i] = even | (odd << 8);
            }
        }
    }

    private static void LerpSampled(TextureSurface from, TextureSurface to, float t, in PassContext context)
    {
        var region = context.Region;
        for (var y = region.Y; y < region.YMax; y++)
        {
            var row = context.RegionRow(y);
            for (var i = 0; i < row.Length; i++)
            {
                row[i] = Color.Lerp(context.Read(from, region.X + i, y), context.Read(to, region.X + i, y), t);
            }
        }
    }
}
