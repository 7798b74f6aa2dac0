/*
 * Exercises Graphics.Blit on small in-memory images and compares the resulting bytes: plain
 * copies, resampling, regions, the Brightness and Lerp kernels, and a kernel that the test
 * registers itself. A material picks the kernel by shader name and carries its properties, while a
 * null material means a plain copy. Filled and Gradient prepare the inputs, and the region tests
 * then read back which rectangle the blit marked as dirty.
 */
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Xunit;

namespace Darkroom.Engine.Tests.Rendering;

public class BlitTests
{
    private static RenderTarget Filled(int width, int height, Color color)
    {
        var target = new RenderTarget(width, height);
        target.Clear(color);
        // Clearing marks the whole target dirty. Taking that mark away here leaves the tests to
        // see only what the blit marks.
        target.TakeDirty();
        return target;
    }

    private static Texture Gradient(int width, int height)
    {
        var texture = new Texture(width, height);
        var pixels = new Color32[width * height];
        // For 6 × 4 pixels i ends at 23 and red at 161, so no two pixels are alike and a shifted
        // or flipped copy cannot pass.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(i * 7), (byte)i, 200, 255);
        texture.SetPixels32(pixels);
        return texture;
    }

    [Fact]
    public void A_copy_of_the_same_size_is_exact_and_a_smaller_source_is_resampled()
    {
        var source = Gradient(6, 4);
        var same = new RenderTarget(6, 4);
        Graphics.Blit(source, same);
        Assert.Equal(source.GetPixels32(), same.Pixels.ToArray());

        var small = new Texture(2, 2) { FilterMode = FilterMode.Point };
        small.SetPixels32([Color32.Black, Color32.White, Color32.White, Color32.Black]);
        var large = new RenderTarget(4, 4);
        Graphics.Blit(small, large);
        // Pixel centres 0.125 and 0.375 fall in the first texel, 0.625 and 0.875 in the second, so
        // each source texel becomes a 2 × 2 block.
        var expected = new[] { 0, 0, 255, 255, 0, 0, 255, 255, 255, 255, 0, 0, 255, 255, 0, 0 };
        Assert.Equal(expected, large.Pixels.ToArray().Select(p => (int)p.R));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(ShaderKernels.Copy)]
    [InlineData(ShaderKernels.Brightness)]
    [InlineData(ShaderKernels.Lerp)]
    public void A_blit_with_a_region_touches_and_marks_only_that_region(string? shader)
    {
        var destination = Filled(8, 8, Color.Red);
        var version = destination.Version;
        var material = shader == null ? null : new Material(shader);
        // At value 1 Lerp yields its target texture, which is blue like the source, so one
        // expected picture serves all four rows.
        material?.SetTexture(LerpKernel.ToProperty, Filled(8, 8, Color.Blue));
        material?.SetFloat(LerpKernel.ValueProperty, 1f);
        var region = new RectInt(2, 3, 3, 2);

        Graphics.Blit(Filled(8, 8, Color.Blue), destination, material, region);

        for (var y = 0; y < 8; y++)
        for (var x = 0; x < 8; x++)
        {
            // The region covers columns 2 to 4 and rows 3 to 4; its right and top limits, 5 and 5,
            // are already outside.
            var expected = region.Contains(x, y) ? new Color32(0, 0, 255, 255) : new Color32(255, 0, 0, 255);
            Assert.Equal(expected, destination.Pixels[y * 8 + x]);
        }
        Assert.Equal(region, destination.TakeDirty());
        Assert.True(destination.Version > version);
    }

    [Fact]
    public void A_region_is_clipped_to_the_destination()
    {
        var destination = Filled(4, 4, Color.Black);
        // The request spans columns 2 to 11 and rows -5 to 1, of which only columns 2 to 3 and
        // rows 0 to 1 exist. Pixel 3 is therefore inside and pixel 1 outside.
        Graphics.Blit(Filled(4, 4, Color.White), destination, null, new RectInt(2, -5, 10, 7));
        Assert.Equal(new RectInt(2, 0, 2, 2), destination.DirtyRect);
        Assert.Equal(Color32.White, destination.Pixels[3]);
        Assert.Equal(Color32.Black, destination.Pixels[1]);

        var untouched = Filled(4, 4, Color.Black);
        // No overlap at all must leave no dirty rectangle, rather than an empty one.
        Graphics.Blit(Filled(4, 4, Color.White), untouched, new Material(ShaderKernels.Copy), new RectInt(9, 9, 2, 2));
        Assert.Null(untouched.DirtyRect);
    }

    [Fact]
    public void An_unknown_shader_name_is_an_error_naming_it()
    {
        var error = Assert.Throws<InvalidOperationException>(() =>
            Graphics.Blit(null, new RenderTarget(2, 2), new Material("Painter/Nowhere")));
        Assert.Contains("Painter/Nowhere", error.Message);
    }

    [Fact]
    public void Brightness_scales_colour_and_keeps_alpha()
    {
        var source = new Texture(1, 1);
        source.SetPixels32([new Color32(100, 200, 40, 90)]);
        var material = new Material(ShaderKernels.Brightness);
        var destination = new RenderTarget(1, 1);

        // Brightness has not been set yet, so this pins the default as leaving the colour
        // unchanged.
        Graphics.Blit(source, destination, material);
        Assert.Equal(new Color32(100, 200, 40, 90), destination.Pixels[0]);

        material.SetFloat(BrightnessKernel.BrightnessProperty, 0.5f);
        Graphics.Blit(source, destination, material);
        Assert.Equal(new Color32(50, 100, 20, 90), destination.Pixels[0]);

        // Doubling takes green from 200 to 400, which saturates at 255 instead of wrapping round.
        material.SetFloat(BrightnessKernel.BrightnessProperty, 2f);
        material.MainTexture = source;
        // With no source argument the kernel falls back to the material's main texture.
        Graphics.Blit(null, destination, material);
        Assert.Equal(new Color32(200, 255, 80, 90), destination.Pixels[0]);

        // A destination of another size makes the single texel stretch over six pixels.
        var larger = new RenderTarget(3, 2);
        Graphics.Blit(source, larger, material);
        Assert.All(larger.Pixels.ToArray(), p => Assert.Equal(new Color32(200, 255, 80, 90), p));
    }

    [Theory]
    [InlineData(0f, 0, 4)]
    [InlineData(0.25f, 64, 4)]
    [InlineData(1f, 255, 4)]
    [InlineData(1.1f, 255, 4)]
    [InlineData(-2f, 0, 4)]
    [InlineData(0.25f, 64, 2)]
    [InlineData(0.5f, 128, 2)]
    [InlineData(1.1f, 255, 2)]
    public void Lerp_blends_from_towards_to_by_a_clamped_value(float value, int expected, int toSize)
    {
        var material = new Material(ShaderKernels.Lerp);
        material.SetTexture(LerpKernel.FromProperty, Filled(2, 2, Color.Black));
        // The target is plain white, so its size changes how it is read but not the result: 0.25 ×
        // 255 = 63.75 gives 64 at either size, and 1.1 counts as 1.
        material.SetTexture(LerpKernel.ToProperty, Filled(toSize, toSize, Color.White));
        material.SetFloat(LerpKernel.ValueProperty, value);
        var destination = new RenderTarget(2, 2);

        Graphics.Blit(null, destination, material);

        Assert.All(destination.Pixels.ToArray(), p => Assert.Equal(expected, p.R));
    }

    [Theory]
    [InlineData(0.3f, 8)]
    [InlineData(0.77f, 8)]
    [InlineData(0.3f, 5)]
    public void Lerp_blends_every_channel_on_its_own(float value, int toSize)
    {
        // A fixed seed keeps the noise, and with it any failure, the same on each run.
        var random = new Random(5);
        Texture Noise(int size)
        {
            var texture = new Texture(size, size);
            var pixels = new Color32[size * size];
            for (var i = 0; i < pixels.Length; i++)
                pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
            texture.SetPixels32(pixels);
            return texture;
        }
        var from = Noise(8);
        var to = Noise(toSize);
        var material = new Material(ShaderKernels.Lerp);
        material.SetTexture(LerpKernel.FromProperty, from);
        material.SetTexture(LerpKernel.ToProperty, to);
        material.SetFloat(LerpKernel.ValueProperty, value);
        var destination = new RenderTarget(8, 8);

        Graphics.Blit(null, destination, material);

        for (var y = 0; y < 8; y++)
        for (var x = 0; x < 8; x++)
        {
            Color a = from.ReadPixel(x, y);
            // Samples at the pixel centre, (0 + 0.5) / 8 = 0.0625 for the first column; a 5 × 5
            // target does not line up with the 8 × 8 destination and has to be resampled.
            var b = to.Sample((x + 0.5f) / 8, (y + 0.5f) / 8);
            Color32 expected = Color.Lerp(a, b, value);
            var actual = destination.Pixels[y * 8 + x];
            foreach (var (e, v) in new[] { (expected.R, actual.R), (expected.G, actual.G), (expected.B, actual.B), (expected.A, actual.A) })
                Assert.InRange(v - e, -1, 1);
        }
    }

    [Fact]
    public void Lerp_without_its_target_texture_names_the_missing_property()
    {
        var error = Assert.Throws<InvalidOperationException>(() =>
            Graphics.Blit(Filled(2, 2, Color.Black), new RenderTarget(2, 2), new Material(ShaderKernels.Lerp)));
        // The source argument stands in for the missing from texture, so the target is the one
        // property left to complain about.
        Assert.Contains(LerpKernel.ToProperty, error.Message);
    }

    /// <summary>
    /// Copies each pixel from its left neighbour, a read that overlaps the writes when source and
    /// destination are the same image. It also records each region it is given.
    /// </summary>
    private sealed class ShiftRightKernel : IPassKernel
    {
        public List<RectInt> Regions { get; } = [];

        public void Run(in PassContext context)
        {
            Regions.Add(context.Region);
            var source = context.Source!;
            for (var y = context.Region.Y; y < context.Region.YMax; y++)
            {
                var row = context.RegionRow(y);
                // Reads one column left of the pixel being written, so the region has to start at
                // column 1 or later.
                for (var i = 0; i < row.Length; i++) row[i] = source.ReadPixel(context.Region.X + i - 1, y);
            }
        }
    }

    [Fact]
    public void A_registered_kernel_gets_the_region_and_reads_a_snapshot_when_source_is_destination()
    {
        var kernel = new ShiftRightKernel();
        ShaderKernels.Register("Test/ShiftRight", kernel);
        var target = new RenderTarget(4, 1);
        for (var x = 0; x < 4; x++) target.Pixels[x] = new Color32((byte)(x * 10), 0, 0, 255);

        Graphics.Blit(target, target, new Material("Test/ShiftRight"), new RectInt(1, 0, 3, 1));

        // A single entry shows that the kernel ran once, with the region passed on whole.
        Assert.Equal([new RectInt(1, 0, 3, 1)], kernel.Regions);
        // Reading pixels already overwritten would smear the first value into 0, 0, 0, 0; only a
        // snapshot gives 0, 0, 10, 20.
        Assert.Equal(new[] { 0, 0, 10, 20 }, target.Pixels.ToArray().Select(p => (int)p.R));
    }

    [Fact]
    public void A_copy_needs_a_source()
    {
        // With neither a source nor a material there is nothing to copy from, unlike the Lerp
        // blits above, which take their textures from the material.
        Assert.Throws<ArgumentNullException>(() => Graphics.Blit(null, new RenderTarget(2, 2)));
    }
}
