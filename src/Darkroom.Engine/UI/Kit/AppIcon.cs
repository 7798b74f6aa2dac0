using Darkroom.Engine.Mathematics;
using SkiaSharp;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// The game's own application icon in the theme's colours: a sheet of photo paper under the safelight's
/// glow with a pencil across it, on a dark rounded tile. Drawn from paths on a 100 × 100 grid, so every
/// size a platform asks for is sharp.
/// </summary>
public static class AppIcon
{
    /// <summary>The icon as straight-alpha RGBA bytes, rows from the top, <paramref name="pixels"/> a side (1 … <see cref="IconRasterizer.MaxPixels"/>).</summary>
    public static byte[] Rgba(int pixels)
    {
        using var bitmap = Render(pixels);
        return bitmap.GetPixelSpan().ToArray();
    }

    /// <summary>The icon encoded as a PNG file, <paramref name="pixels"/> a side.</summary>
    public static byte[] Png(int pixels)
    {
        using var bitmap = Render(pixels);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static SKBitmap Render(int pixels)
    {
        if (pixels < 1 || pixels > IconRasterizer.MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(pixels), pixels, $"an icon is 1 to {IconRasterizer.MaxPixels} pixels a side");
        var bitmap = new SKBitmap(new SKImageInfo(pixels, pixels, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(pixels / 100f);
        Draw(canvas, Theme.Current.Palette);
        return bitmap;
    }

    private static void Draw(SKCanvas canvas, Palette palette)
    {
        var tile = new SKRect(4, 4, 96, 96);
        using (var room = new SKPaint { IsAntialias = true })
        {
            room.Shader = SKShader.CreateLinearGradient(new SKPoint(50, 4), new SKPoint(50, 96),
                [Sk(palette.Charcoal), Sk(palette.Night)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(tile, 22, 22, room);
        }

        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(tile, 22, 22), antialias: true);
        using (var glow = new SKPaint { IsAntialias = true })
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(50, 14), 58,
                [Sk(palette.Safelight, 0.75f), Sk(palette.Safelight, 0f)], SKShaderTileMode.Clamp);
            canvas.DrawRect(tile, glow);
        }
        canvas.Restore();

        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        fill.Color = Sk(palette.Safelight);
        canvas.DrawCircle(50, 13, 4.5f, fill);

        // the sheet, a little askew, with a sketched hill and sun on it
        canvas.Save();
        canvas.RotateDegrees(-9, 48, 58);
        fill.Color = Sk(palette.Shadow, 0.45f);
        canvas.DrawRoundRect(new SKRect(24, 33, 74, 85), 4, 4, fill);
        fill.Color = Sk(palette.Paper);
        canvas.DrawRoundRect(new SKRect(22, 30, 72, 82), 4, 4, fill);
        fill.Color = Sk(palette.PaperShade);
        canvas.DrawRoundRect(new SKRect(27, 35, 67, 70), 2, 2, fill);
        fill.Color = Sk(palette.Amber);
        canvas.DrawCircle(57, 45, 5.5f, fill);
        using (var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3.2f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round })
        {
            line.Color = Sk(palette.Ink);
            using var hill = new SKPathBuilder();
            hill.MoveTo(30, 65);
            hill.QuadTo(40, 50, 48, 60);
            hill.QuadTo(55, 54, 64, 65);
            using var path = hill.Detach();
            canvas.DrawPath(path, line);
        }
        canvas.Restore();

        // the pencil, lying across the sheet's lower right corner with its point on the paper
        canvas.Save();
        canvas.RotateDegrees(40, 66, 62);
        fill.Color = Sk(palette.Shadow, 0.4f);
        canvas.DrawRoundRect(new SKRect(62.5f, 25.5f, 74.5f, 81.5f), 2.5f, 2.5f, fill);
        fill.Color = Sk(palette.Amber);
        canvas.DrawRoundRect(new SKRect(60, 22, 72, 78), 2.5f, 2.5f, fill);
        fill.Color = Sk(palette.Gold);
        canvas.DrawRect(new SKRect(60, 22, 64, 78), fill);
        fill.Color = Sk(palette.Safelight);
        canvas.DrawRoundRect(new SKRect(60, 18, 72, 27), 2.5f, 2.5f, fill);
        fill.Color = Sk(palette.Ash);
        canvas.DrawRect(new SKRect(60, 26, 72, 30), fill);
        using (var wood = new SKPathBuilder())
        {
            wood.MoveTo(60, 78);
            wood.LineTo(72, 78);
            wood.LineTo(66, 92);
            wood.Close();
            using var path = wood.Detach();
            fill.Color = Sk(palette.Paper);
            canvas.DrawPath(path, fill);
        }
        using (var lead = new SKPathBuilder())
        {
            lead.MoveTo(63.6f, 86.4f);
            lead.LineTo(68.4f, 86.4f);
            lead.LineTo(66, 92);
            lead.Close();
            using var path = lead.Detach();
            fill.Color = Sk(palette.Ink);
            canvas.DrawPath(path, fill);
        }
        canvas.Restore();
    }

    private static SKColor Sk(Color color, float alpha = 1f) =>
        new((byte)Math.Round(Math.Clamp(color.R, 0f, 1f) * 255), (byte)Math.Round(Math.Clamp(color.G, 0f, 1f) * 255),
            (byte)Math.Round(Math.Clamp(color.B, 0f, 1f) * 255), (byte)Math.Round(Math.Clamp(color.A * alpha, 0f, 1f) * 255));
}
