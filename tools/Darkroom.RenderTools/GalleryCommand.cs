/*
 * Renders sample sketches through PictureMaker and lays each result out on one sheet, so that the
 * output can be judged by eye. Run decodes a sample, times the making of its pictures, draws the
 * sheet and saves it under a number and the sample's name. DrawImage scales and frames each
 * picture, and Typeface picks the font for the captions. Failures are not caught here, so an
 * exception ends the run and leaves the sheets already written in place.
 */
using Darkroom.RenderService.Pictures;
using SkiaSharp;

namespace Darkroom.RenderTools;

/// <summary>Writes one PNG per sample: the sketch and its prompt beside the picture, with the development's rough stages underneath.</summary>
public static class GalleryCommand
{
    /// <summary>
    /// Sizes in pixels; the sheet's width, height and positions in Run are worked out from these
    /// three.
    /// </summary>
    private const int Tile = 512;
    private const int Margin = 24;
    private const int StageTile = 160;

    /// <summary>Makes the gallery in <paramref name="folder"/>; returns the exit code.</summary>
    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        using var typeface = Typeface();
        var maker = new PictureMaker();
        var samples = SampleSketches.All();
        for (var n = 0; n < samples.Count; n++)
        {
            var sample = samples[n];
            using var sketch = SKBitmap.Decode(sample.Jpeg);
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            // The maker gets a copy, so the sketch decoded here is still at hand to be drawn on
            // the sheet. The 20 is the number of steps, which the caption further down repeats as
            // fixed text, so change both together.
            var images = maker.Make(new Darkroom.RenderService.Jobs.SketchInput(sketch.Copy(), sample.Prompt, 20), CancellationToken.None);
            var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;

            // With these sizes the sheet is 3 * 24 + 2 * 512 = 1096 wide and 4 * 24 + 512 + 40 +
            // 160 = 808 high.
            var width = Margin * 3 + Tile * 2;
            var height = Margin * 4 + Tile + 40 + StageTile;
            using var sheet = new SKBitmap(width, height);
            // The canvas has its own block so that it is disposed of before the sheet is encoded.
            using (var canvas = new SKCanvas(sheet))
            {
                canvas.Clear(new SKColor(246, 242, 234));
                using var font = new SKFont(typeface, 22);
                using var small = new SKFont(typeface, 15);
                using var text = new SKPaint { Color = new SKColor(50, 44, 56), IsAntialias = true };
                using var frame = new SKPaint { Color = new SKColor(210, 202, 190), Style = SKPaintStyle.Stroke, StrokeWidth = 2 };

                DrawImage(canvas, sketch, SKRect.Create(Margin, Margin, Tile, Tile), frame);
                // The images run from rough to final, so the last is the finished picture. The
                // list must not be empty.
                using var final = SKBitmap.Decode(images[^1]);
                DrawImage(canvas, final, SKRect.Create(Margin * 2 + Tile, Margin, Tile, Tile), frame);
                canvas.DrawText($"\u201C{sample.Prompt}\u201D", Margin, Margin * 2 + Tile + 14, SKTextAlign.Left, font, text);

                var stagesTop = Margin * 3 + Tile + 30;
                canvas.DrawText("development, rough to final (20 steps):", Margin, stagesTop + StageTile / 2f, SKTextAlign.Left, small, text);
                for (var k = 0; k < images.Count; k++)
                {
                    using var stage = SKBitmap.Decode(images[k]);
                    // Aligns the row to the right margin with gaps of 12. With four images the
                    // first starts at 1096 - 24 - 4 * 172 + 12 = 396 and the last at 912, ending
                    // at 1072. Each further image moves the start 172 to the left, towards the
                    // caption.
                    var left = width - Margin - (images.Count - k) * (StageTile + 12) + 12;
                    DrawImage(canvas, stage, SKRect.Create(left, stagesTop, StageTile, StageTile), frame);
                }
            }
            var path = Path.Combine(folder, $"{n + 1:00}-{sample.Name}.png");
            // An existing file of the same name is overwritten.
            using (var image = SKImage.FromBitmap(sheet))
            using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
            using (var file = File.Create(path))
                data.SaveTo(file);
            Console.WriteLine($"{path}  ({elapsed:0} ms)");
        }
        return 0;
    }

    private static void DrawImage(SKCanvas canvas, SKBitmap bitmap, SKRect where, SKPaint frame)
    {
        using var image = SKImage.FromBitmap(bitmap);
        // Mipmaps keep the strongly reduced stage pictures smooth. The frame is drawn afterwards
        // so that its line lies over the picture's edge.
        canvas.DrawImage(image, where, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        canvas.DrawRect(where, frame);
    }

    // DejaVu Sans where the system has it; Skia's default face otherwise.
    private static SKTypeface Typeface()
    {
        // Tried in this order, with Segoe UI and Helvetica after the two DejaVu paths. A file that
        // exists but does not load as a font is passed over for the next.
        string[] candidates = ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "C:\\Windows\\Fonts\\segoeui.ttf", "/System/Library/Fonts/Helvetica.ttc"];
        foreach (var candidate in candidates)
        {
            if (File.Exists(candidate) && SKTypeface.FromFile(candidate) is { } face) return face;
        }
        return SKTypeface.Default;
    }
}
