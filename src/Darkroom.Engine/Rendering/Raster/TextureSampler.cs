using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Rendering.Raster;

/// <summary>
/// Reads a texture the way <see cref="TextureSurface.Sample"/> does (filter and wrap mode, texel centres at
/// (i + 0.5) ÷ size), returning channels in 0 … 1 as a vector; made once per triangle so the per-pixel
/// work is a few vector operations.
/// </summary>
internal readonly ref struct TextureSampler
{
    private const float ToUnit = 1f / 255f;

    private readonly ReadOnlySpan<Color32> pixels;
    private readonly int width;
    private readonly int height;
    private readonly bool bilinear;
    private readonly bool repeat;

    public TextureSampler(TextureSurface texture)
    {
        pixels = texture.Pixels;
        width = texture.Width;
        height = texture.Height;
        bilinear = texture.FilterMode == FilterMode.Bilinear;
        repeat = texture.WrapMode == WrapMode.Repeat;
    }

    public Vector4 Sample(float u, float v)
    {
        u = Prepare(u);
        v = Prepare(v);
        if (!bilinear)
        {
            return ToVector(pixels[Wrap((int)MathF.Floor(v * height), height) * width + Wrap((int)MathF.Floor(u * width), width)]) * ToUnit;
        }
        var x = u * width - 0.5f;
        var y = v * height - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var xa = Wrap(x0, width);
        var xb = Wrap(x0 + 1, width);
        var rowA = Wrap(y0, height) * width;
        var rowB = Wrap(y0 + 1, height) * width;
        var bottom = Vector4.Lerp(ToVector(pixels[rowA + xa]), ToVector(pixels[rowA + xb]), fx);
        var top = Vector4.Lerp(ToVector(pixels[rowB + xa]), ToVector(pixels[rowB + xb]), fx);
        return Vector4.Lerp(bottom, top, fy) * ToUnit;
    }

    /// <summary>The four channels as floats in 0 … 255, widened in one vector register.</summary>
    public static Vector4 ToVector(Color32 c)
    {
        var bytes = Vector128.CreateScalarUnsafe(Unsafe.As<Color32, uint>(ref c)).AsByte();
        var words = Vector128.WidenLower(Vector128.WidenLower(bytes));
        return Vector128.ConvertToSingle(words.AsInt32()).AsVector4();
    }

    private float Prepare(float t)
    {
        if (!float.IsFinite(t)) return 0f;
        if (repeat) return t - MathF.Floor(t);
        return t < -1f ? -1f : t > 2f ? 2f : t;
    }

    private int Wrap(int i, int size)
    {
        if (repeat)
        {
            var r = i % size;
            return r < 0 ? r + size : r;
        }
        return i < 0 ? 0 : i >= size ? size - 1 : i;
    }
}
