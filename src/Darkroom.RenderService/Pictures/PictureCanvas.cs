using SkiaSharp;

namespace Darkroom.RenderService.Pictures;

/// <summary>A square picture as three float planes (0 … 1, rows from the top) that the painters work on.</summary>
public sealed class PictureCanvas
{
    /// <summary>An empty (black) canvas.</summary>
    public PictureCanvas(int size)
    {
        Size = size;
        R = new float[size * size];
        G = new float[size * size];
        B = new float[size * size];
    }

    /// <summary>Side of the square, in pixels.</summary>
    public int Size { get; }

    /// <summary>Red plane.</summary>
    public float[] R { get; }

    /// <summary>Green plane.</summary>
    public float[] G { get; }

    /// <summary>Blue plane.</summary>
    public float[] B { get; }

    /// <summary>The colour at a pixel index.</summary>
    public Rgb this[int i]
    {
        get => new(R[i], G[i], B[i]);
        set
        {
            R[i] = value.R;
            G[i] = value.G;
            B[i] = value.B;
        }
    }

    /// <summary>A copy of the canvas.</summary>
    public PictureCanvas Clone()
    {
        var copy = new PictureCanvas(Size);
        R.CopyTo(copy.R, 0);
        G.CopyTo(copy.G, 0);
        B.CopyTo(copy.B, 0);
        return copy;
    }

    /// <summary>Mixes <paramref name="colour"/> over the pixel by <paramref name="amount"/> (0 … 1).</summary>
    public void Blend(int i, Rgb colour, float amount)
    {
        R[i] += (colour.R - R[i]) * amount;
        G[i] += (colour.G - G[i]) * amount;
        B[i] += (colour.B - B[i]) * amount;
    }

    /// <summary>The canvas as an opaque bitmap; the caller owns it.</summary>
    public SKBitmap ToBitmap()
    {
        var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Opaque));
        return Fill(bitmap);
    }

    /// <summary>Encodes the canvas as a JPEG file at <paramref name="quality"/> (1 … 100).</summary>
    public byte[] EncodeJpeg(int quality)
    {
        using var bitmap = ToBitmap();
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, quality);
        return data.ToArray();
    }

    private SKBitmap Fill(SKBitmap bitmap)
    {
        var bytes = bitmap.GetPixelSpan();
        for (var i = 0; i < R.Length; i++)
        {
            var p = i * 4;
            bytes[p] = ToByte(R[i]);
            bytes[p + 1] = ToByte(G[i]);
            bytes[p + 2] = ToByte(B[i]);
            bytes[p + 3] = 255;
        }
        return bitmap;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)(value * 255f + 0.5f), 0, 255);
}
