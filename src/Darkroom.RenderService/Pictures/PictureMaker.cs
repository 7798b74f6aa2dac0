using System.Security.Cryptography;
using System.Text;
using Darkroom.RenderService.Jobs;
using SkiaSharp;

namespace Darkroom.RenderService.Pictures;

/// <summary>
/// Turns a sketch and its prompt into a finished 512 × 512 watercolour picture without a neural network:
/// it reads the ink, closes and fills the enclosed shapes with the prompt's colours, shades them, lays a
/// scene and paper behind, and keeps the lines as outlines. The same sketch, prompt and steps always give
/// the same picture.
/// </summary>
public sealed class PictureMaker : IPictureMaker
{
    /// <summary>Side of every picture made, in pixels.</summary>
    public const int PictureSize = 512;

    /// <summary>JPEG quality of the encoded images.</summary>
    public const int JpegQuality = 90;

    /// <summary>How many images a development of this many steps holds: 3 from 16 steps on, 2 from 8, else 1.</summary>
    public static int ImageCount(int steps) => steps >= 16 ? 3 : steps >= 8 ? 2 : 1;

    /// <summary>How refined the final picture is for this many steps, 0.2 … 1 (1 from 20 steps on).</summary>
    public static float Refinement(int steps) => Math.Clamp(steps / 20f, 0.2f, 1f);

    /// <summary>The JPEG images of the development, rough to final.</summary>
    public IReadOnlyList<byte[]> Make(SketchInput input, CancellationToken cancel)
    {
        var (final, noise) = Paint(input.Sketch, input.Prompt, input.Steps, cancel);
        var count = ImageCount(input.Steps);
        var images = new byte[count][];
        for (var k = 0; k < count; k++)
        {
            cancel.ThrowIfCancellationRequested();
            var stage = k == count - 1 ? final : PaperFinish.Developing(final, (k + 1f) / (count + 0.6f), noise);
            images[k] = stage.EncodeJpeg(JpegQuality);
        }
        return images;
    }

    /// <summary>The final picture, not encoded; also the noise it was painted with.</summary>
    public static (PictureCanvas Picture, NoiseFields Noise) Paint(SKBitmap sketch, string prompt, int steps, CancellationToken cancel = default)
    {
        var ink = SketchInk.Read(sketch, PictureSize);
        var noise = new NoiseFields(PictureSize, Seed(ink, prompt, steps));
        cancel.ThrowIfCancellationRequested();
        var palette = PromptPalette.From(prompt);
        var map = RegionMap.Find(ink, cancel);
        var fills = ShapePainter.ChooseFills(map, palette);
        var refinement = Refinement(steps);

        var canvas = new PictureCanvas(PictureSize);
        BackdropPainter.Paint(canvas, palette, noise);
        cancel.ThrowIfCancellationRequested();
        ShapePainter.PaintBloom(canvas, ink, map, palette, noise);
        ShapePainter.PaintShapes(canvas, map, fills, noise, refinement);
        cancel.ThrowIfCancellationRequested();
        ShapePainter.PaintOutlines(canvas, ink, map, fills);
        PaperFinish.Apply(canvas, noise);
        if (refinement < 1) canvas = PaperFinish.Developing(canvas, 0.75f + refinement * 0.25f, noise);
        return (canvas, noise);
    }

    // The seed depends on what the sketch shows (its ink), not on how it was encoded, plus prompt and steps.
    private static ulong Seed(SketchInk ink, string prompt, int steps)
    {
        var quantised = new byte[ink.Coverage.Length];
        for (var i = 0; i < quantised.Length; i++) quantised[i] = (byte)(ink.Coverage[i] * 15.99f);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(quantised);
        hash.AppendData(Encoding.UTF8.GetBytes(prompt));
        hash.AppendData(BitConverter.GetBytes(steps));
        return BitConverter.ToUInt64(hash.GetHashAndReset(), 0);
    }
}
