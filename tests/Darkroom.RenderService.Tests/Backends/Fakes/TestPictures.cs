/*
 * Makes square test pictures of a known colour and measures encoded pictures, so that a test can
 * recognise a picture by its colour. Png and Jpeg both go through Encode, Measure works on any
 * bytes that Skia can decode, and Near compares colours loosely enough to absorb the disc and JPEG
 * loss.
 */
using SkiaSharp;

namespace Darkroom.RenderService.Tests.Backends.Fakes;

/// <summary>Real encoded pictures as a diffusion server would send them: a coloured field with a lighter disc.</summary>
public static class TestPictures
{
    public static byte[] Png(SKColor colour, int size = 512) => Encode(colour, size, SKEncodedImageFormat.Png);

    public static byte[] Jpeg(SKColor colour, int size = 512) => Encode(colour, size, SKEncodedImageFormat.Jpeg);

    /// <summary>The average colour of an encoded picture, and its size.</summary>
    public static (SKColor Mean, int Width, int Height) Measure(byte[] encoded)
    {
        using var bitmap = SKBitmap.Decode(encoded) ?? throw new InvalidOperationException("not an image");
        // Only every fourth pixel in each direction is read, which is enough for a mean and keeps
        // GetPixel calls down.
        long r = 0, g = 0, b = 0;
        for (var y = 0; y < bitmap.Height; y += 4)
        {
            for (var x = 0; x < bitmap.Width; x += 4)
            {
                var c = bitmap.GetPixel(x, y);
                r += c.Red;
                g += c.Green;
                b += c.Blue;
            }
        }
        // The sample count per axis rounds up to match the loops: a width of 10 samples x = 0, 4
        // and 8, and (10 + 3) / 4 is 3.
        var n = (long)((bitmap.Height + 3) / 4) * ((bitmap.Width + 3) / 4);
        return (new SKColor((byte)(r / n), (byte)(g / n), (byte)(b / n)), bitmap.Width, bitmap.Height);
    }

    /// <summary>True when two colours are within <paramref name="tolerance"/> on every channel.</summary>
    public static bool Near(SKColor a, SKColor b, int tolerance = 12) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

    private static byte[] Encode(SKColor colour, int size, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(size, size);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(colour);
            using var paint = new SKPaint { Color = colour.WithAlpha(255), IsAntialias = true };
            // The cap stops the byte cast from wrapping: 240 + 40 gives 255, not 24.
            paint.Color = new SKColor((byte)Math.Min(255, colour.Red + 40), (byte)Math.Min(255, colour.Green + 40), (byte)Math.Min(255, colour.Blue + 40));
            // At size 512 the radius is 12.8, about 0.2% of the area, so the disc shifts the mean
            // by less than one level.
            canvas.DrawCircle(size / 2f, size / 2f, size / 40f, paint);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 92);
        return data.ToArray();
    }
}
