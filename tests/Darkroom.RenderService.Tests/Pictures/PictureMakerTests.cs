/*
 * Checks the painter by measuring pixels and regions of sketches drawn in the test, not by
 * comparing stored pictures. Some tests call PictureMaker.Paint and read single pixels, others
 * stop earlier at SketchInk.Read and RegionMap.Find, and the rest go through Make as a job would.
 * Pixel positions are worked out from the fractions used in Sketches, so the two must change
 * together.
 */
using Darkroom.RenderService.Jobs;
using Darkroom.RenderService.Pictures;
using Darkroom.RenderService.Tests.Support;
using SkiaSharp;

namespace Darkroom.RenderService.Tests.Pictures;

public sealed class PictureMakerTests
{
    [Fact]
    public void The_inside_of_a_closed_shape_takes_the_prompts_colour_and_the_line_stays_dark()
    {
        using var sketch = Sketches.Circle(512);
        var (picture, _) = PictureMaker.Paint(sketch, "an orange cat", 20);
        // The index is row * 512 + column: row 256, column 230 is the circle's centre.
        var inside = picture[256 * 512 + (int)(512 * 0.45f)];
        var (hue, saturation, _) = inside.ToHsl();
        Assert.InRange(hue, 15, 45);
        Assert.True(saturation > 0.5f, $"saturation {saturation}");

        // Column 102 is the circle's left edge: centre 230.4 minus radius 128 gives 102.4, well
        // within a stroke about 10.5 pixels wide.
        var onLine = picture[256 * 512 + (int)(512 * 0.2f)];
        Assert.True(onLine.Luma < 0.3f, $"line luma {onLine.Luma}");
    }

    [Fact]
    public void Light_strokes_on_a_dark_ground_read_like_dark_strokes_on_paper()
    {
        using var dark = Sketches.Circle(512);
        using var light = Sketches.Circle(512, inverted: true);
        var darkMap = RegionMap.Find(SketchInk.Read(dark, 512), default);
        var lightMap = RegionMap.Find(SketchInk.Read(light, 512), default);
        Assert.Single(darkMap.Regions);
        Assert.Equal(darkMap.Regions.Length, lightMap.Regions.Length);
        // Anti-aliased edges need not be cut alike in both polarities, so the areas may differ by
        // 3%.
        Assert.InRange(lightMap.Regions[0].Area, darkMap.Regions[0].Area * 0.97, darkMap.Regions[0].Area * 1.03);
    }

    [Fact]
    public void A_shape_with_a_small_gap_still_counts_as_closed_and_a_wide_gap_does_not()
    {
        static int Shapes(float gapDegrees)
        {
            using var bitmap = new SKBitmap(512, 512);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.White);
                using var pen = new SKPaint { Color = SKColors.Black, Style = SKPaintStyle.Stroke, StrokeWidth = 7, IsAntialias = true };
                // The gap is centred on the right-hand side. At radius 100, 7 degrees leaves about
                // 12 pixels open and 40 degrees about 70.
                canvas.DrawArc(SKRect.Create(156, 156, 200, 200), gapDegrees / 2, 360 - gapDegrees, false, pen);
            }
            return RegionMap.Find(SketchInk.Read(bitmap, 512), default).Regions.Length;
        }

        Assert.Equal(1, Shapes(0));
        Assert.Equal(1, Shapes(7));
        Assert.Equal(0, Shapes(40));
    }

    [Fact]
    public void A_sketch_with_no_closed_shape_still_gives_a_colourful_picture()
    {
        using var sketch = Sketches.Scribble(512);
        var (picture, _) = PictureMaker.Paint(sketch, "a windy day", 20);
        var hues = new HashSet<int>();
        float saturation = 0, samples = 0;
        // 97 shares no factor with the width of 512, so the samples wander over the columns
        // instead of staying in a few.
        for (var i = 0; i < picture.R.Length; i += 97)
        {
            var (hue, s, _) = picture[i].ToHsl();
            saturation += s;
            samples++;
            // Near-grey pixels have no meaningful hue and are left out. Buckets are 30 degrees
            // wide, so hue 28 falls in 0 and 47 in 1.
            if (s > 0.25f) hues.Add((int)hue / 30);
        }
        Assert.True(saturation / samples > 0.25f, $"mean saturation {saturation / samples}");
        Assert.True(hues.Count >= 2, "one hue only");

        // The strokes sit in colour: next to a line the paper is tinted, not grey.
        var nearLine = picture[(int)(512 * 0.225f - 14) * 512 + 256].ToHsl();
        // The top stroke passes x = 256 at y = 115.2, so the sample in row 101 lies 14 pixels
        // above it.
        Assert.True(nearLine.Saturation > 0.2f, $"saturation beside the line {nearLine.Saturation}");
    }

    [Fact]
    public void The_same_sketch_prompt_and_steps_give_the_same_images_and_the_steps_matter()
    {
        var maker = new PictureMaker();
        IReadOnlyList<byte[]> Make(int steps) => maker.Make(new SketchInput(SKBitmap.Decode(Sketches.CircleJpeg(300)), "the sea at night", steps), default);
        var first = Make(20);
        Assert.Equal(first, Make(20));
        // 20 steps give three images and 8 give two, so the lists would differ by length alone;
        // comparing the last images shows that the pixels differ.
        Assert.NotEqual(first[^1], Make(8)[^1]);
    }

    [Fact]
    public void A_cancelled_job_stops()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() =>
            new PictureMaker().Make(new SketchInput(Sketches.Circle(), "cat", 20), cancel.Token));
    }

    /// <summary>
    /// The cases sit on both sides of the change at 8, and 50 shows that the count stops at three.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    [InlineData(12, 2)]
    [InlineData(16, 3)]
    [InlineData(20, 3)]
    [InlineData(50, 3)]
    public void Image_count_grows_with_steps(int steps, int count) => Assert.Equal(count, PictureMaker.ImageCount(steps));
}
