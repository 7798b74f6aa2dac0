/*
 * Pins down how textures store, track and sample pixels. Arrays run from the bottom-left corner,
 * and colours are rounded to bytes. Pixel writes stay pending until Apply merges them into the
 * dirty rectangle and raises the version, and TakeDirty returns that rectangle and empties it. The
 * sampling tests use textures of one or two rows, so the expected blends can be worked out by
 * hand. The tests that read from render targets also cover the shared active target, which has to
 * be reset afterwards.
 */
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Xunit;

namespace Darkroom.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Pixel_arrays_run_row_by_row_from_the_bottom_left_corner()
    {
        var texture = new Texture(3, 2);
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(2, 0, Color.Green);
        // A pixel's index is y × width + x, so (0, 1) in a texture 3 wide lands at index 3, right
        // after the first row.
        texture.SetPixel(0, 1, Color.Blue);

        var pixels = texture.GetPixels32();
        Assert.Equal(new Color32(255, 0, 0, 255), pixels[0]);
        Assert.Equal(new Color32(0, 255, 0, 255), pixels[2]);
        Assert.Equal(new Color32(0, 0, 255, 255), pixels[3]);

        var floats = new Color[6];
        floats[5] = new Color(0.5f, 0.25f, 1f, 0.5f);
        texture.SetPixels(floats);
        // Channels round to the nearest byte: 0.5 gives 127.5 and so 128, and 0.25 gives 63.75 and
        // so 64.
        Assert.Equal(new Color32(128, 64, 255, 128), texture.GetPixels32()[5]);
        Assert.Equal(new Color32(128, 64, 255, 128), (Color32)texture.GetPixel(2, 1));
        // Two decimals, because 0.5 comes back as 128 ÷ 255, about 0.502.
        Assert.Equal(floats[5].R, texture.GetPixels()[5].R, 2);
    }

    [Fact]
    public void Rgb24_keeps_alpha_opaque_and_whole_arrays_must_fit()
    {
        var texture = new Texture(2, 2, TextureFormat.RGB24);
        Assert.All(texture.GetPixels32(), p => Assert.Equal(Color32.Black, p));

        texture.SetPixels32([new(10, 20, 30, 0), new(1, 2, 3, 4), Color32.Clear, Color32.White]);
        Assert.All(texture.GetPixels32(), p => Assert.Equal(255, p.A));
        // Transparent black loses its transparency in this format and is stored as opaque black.
        texture.SetPixel(0, 0, Color.Clear);
        Assert.Equal(Color32.Black, texture.GetPixels32()[0]);

        var before = texture.GetPixels32();
        // One colour too few here and one too many below: the length must equal width × height,
        // and a refused array must leave the pixels as they were.
        Assert.Throws<ArgumentException>(() => texture.SetPixels32(new Color32[3]));
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color[5]));
        Assert.Equal(before, texture.GetPixels32());
    }

    [Fact]
    public void Writes_reach_the_dirty_rect_at_apply_and_take_dirty_forgets_them()
    {
        var texture = new Texture(8, 8);
        // A new texture starts wholly dirty, so its first upload covers everything; taking that
        // leaves nothing until the next change.
        Assert.Equal(new RectInt(0, 0, 8, 8), texture.TakeDirty());
        Assert.Null(texture.TakeDirty());

        var version = texture.Version;
        texture.SetPixel(2, 3, Color.White);
        texture.SetPixel(5, 1, Color.White);
        // x = 50 is outside the texture. The write is dropped without an exception and must not
        // stretch the dirty rectangle.
        texture.SetPixel(50, 1, Color.White);
        Assert.Null(texture.DirtyRect);
        Assert.Equal(version, texture.Version);

        texture.Apply();
        // The smallest rectangle around (2, 3) and (5, 1): x 2 … 5 and y 1 … 3, so 4 wide and 3
        // high.
        Assert.Equal(new RectInt(2, 1, 4, 3), texture.DirtyRect);
        Assert.True(texture.Version > version);

        // Clipped to the texture this is (6, 6, 2, 2). Joined with the pending (2, 1, 4, 3) it
        // reaches x = 8 and y = 8, hence (2, 1, 6, 7).
        texture.MarkDirty(new RectInt(6, 6, 10, 10));
        Assert.Equal(new RectInt(2, 1, 6, 7), texture.TakeDirty());

        version = texture.Version;
        // Nothing remains after clipping, so neither the rectangle nor the version may change.
        texture.MarkDirty(new RectInt(20, 20, 4, 4));
        Assert.Null(texture.DirtyRect);
        Assert.Equal(version, texture.Version);

        // direct writes are not tracked, so a bare Apply uploads everything
        texture.Pixels[9] = Color32.White;
        texture.Apply();
        Assert.Equal(texture.Bounds, texture.TakeDirty());
    }

    [Fact]
    public void Filter_and_wrap_changes_bump_the_version()
    {
        var texture = new Texture(4, 4);
        var version = texture.Version;
        texture.WrapMode = WrapMode.Repeat;
        texture.FilterMode = FilterMode.Point;
        // Each real change counts once; setting the value it already has, as below, counts for
        // nothing.
        Assert.Equal(version + 2, texture.Version);
        texture.WrapMode = WrapMode.Repeat;
        Assert.Equal(version + 2, texture.Version);
    }

    // a 2 × 1 texture, black on the left, white on the right; texel centres at u = 0.25 and 0.75
    [Theory]
    [InlineData(FilterMode.Bilinear, WrapMode.Clamp, 0f, 0f)]
    [InlineData(FilterMode.Bilinear, WrapMode.Clamp, 1f, 1f)]
    [InlineData(FilterMode.Bilinear, WrapMode.Clamp, -3f, 0f)]
    [InlineData(FilterMode.Bilinear, WrapMode.Clamp, 0.5f, 0.5f)]
    [InlineData(FilterMode.Bilinear, WrapMode.Clamp, 0.25f, 0f)]
    [InlineData(FilterMode.Bilinear, WrapMode.Repeat, 0f, 0.5f)]
    [InlineData(FilterMode.Bilinear, WrapMode.Repeat, 1f, 0.5f)]
    [InlineData(FilterMode.Bilinear, WrapMode.Repeat, 1.25f, 0f)]
    [InlineData(FilterMode.Bilinear, WrapMode.Repeat, -0.25f, 1f)]
    [InlineData(FilterMode.Point, WrapMode.Clamp, 0.49f, 0f)]
    [InlineData(FilterMode.Point, WrapMode.Clamp, 0.5f, 1f)]
    [InlineData(FilterMode.Point, WrapMode.Clamp, 1f, 1f)]
    [InlineData(FilterMode.Point, WrapMode.Clamp, -0.25f, 0f)]
    [InlineData(FilterMode.Point, WrapMode.Repeat, 1f, 0f)]
    [InlineData(FilterMode.Point, WrapMode.Repeat, -0.25f, 1f)]
    [InlineData(FilterMode.Point, WrapMode.Repeat, 1e9f, 0f)]
    [InlineData(FilterMode.Bilinear, WrapMode.Clamp, float.NaN, 0f)]
    public void Sampling_at_the_edges_follows_filter_and_wrap(FilterMode filter, WrapMode wrap, float u, float expected)
    {
        // With two texels a bilinear lookup sits at u × 2 − 0.5. At u = 0 that is −0.5: clamping
        // finds black on both sides, while repeating blends black with the white texel from the
        // other end to 0.5. Point lookup switches texel at u = 0.5 exactly. Repeating 1e9, a whole
        // number, comes back to 0, and a clamped NaN reads the first texel.
        var texture = new Texture(2, 1) { FilterMode = filter, WrapMode = wrap };
        texture.SetPixels32([Color32.Black, Color32.White]);
        var sample = texture.Sample(u, 0.5f);
        Assert.Equal(expected, sample.R, 2);
        Assert.Equal(1f, sample.A, 3);
    }

    [Fact]
    public void Bilinear_sampling_blends_in_both_directions()
    {
        var texture = new Texture(2, 2);
        texture.SetPixels32([Color32.Black, Color32.Black, Color32.Black, Color32.White]);
        // The middle is equally far from the four texel centres, one of them white, so a quarter
        // remains. (0.75, 0.75) is the centre of the white texel itself, where nothing is blended
        // in.
        Assert.Equal(0.25f, texture.Sample(0.5f, 0.5f).R, 2);
        Assert.Equal(1f, texture.Sample(0.75f, 0.75f).R, 2);
    }

    [Fact]
    public void Read_pixels_copies_a_clipped_rectangle_of_a_target_and_waits_for_apply()
    {
        var target = new RenderTarget(4, 4);
        // Red holds the pixel's index, so a copied pixel tells where it came from. Alpha 7 shows
        // that the RGB24 copy turns it to 255.
        for (var i = 0; i < 16; i++) target.Pixels[i] = new Color32((byte)i, 0, 0, 7);
        var texture = new Texture(3, 3, TextureFormat.RGB24);
        // Removes the rectangle of the new texture, leaving just what the read adds.
        texture.TakeDirty();

        // rectangle starts one pixel left of the target and lands one pixel right of the texture's corner
        texture.ReadPixels(target, new RectInt(-1, 1, 3, 2), 1, 0);
        Assert.Null(texture.DirtyRect);
        texture.Apply();

        var pixels = texture.GetPixels32();
        // destination (2, 0) ← source (0, 1) = 4; (2, 1) ← (0, 2) = 8; column 1 came from x = −1 and stays
        Assert.Equal(new Color32(4, 0, 0, 255), pixels[2]);
        Assert.Equal(new Color32(8, 0, 0, 255), pixels[5]);
        Assert.Equal(Color32.Black, pixels[1]);
        // Of the three source columns, x = −1 lies outside the target and x = 1 would land at
        // column 3, outside the texture. Only column 2 was written, over two rows.
        Assert.Equal(new RectInt(2, 0, 1, 2), texture.TakeDirty());
    }

    [Fact]
    public void Read_pixels_without_a_source_reads_the_active_target()
    {
        var texture = new Texture(2, 2);
        // The active target is static, so it is set to null here rather than assumed to be.
        RenderTarget.Active = null;
        Assert.Throws<InvalidOperationException>(() => texture.ReadPixels(new RectInt(0, 0, 2, 2), 0, 0));

        var target = new RenderTarget(2, 2);
        target.Clear(Color.Green);
        RenderTarget.Active = target;
        try
        {
            texture.ReadPixels(new RectInt(0, 0, 2, 2), 0, 0);
        }
        finally
        {
            // Reset even if the read throws, or later tests would find this target active.
            RenderTarget.Active = null;
        }
        Assert.All(texture.GetPixels32(), p => Assert.Equal(new Color32(0, 255, 0, 255), p));
    }

    [Fact]
    public void Resize_scales_the_picture_and_reinitialize_blanks_it()
    {
        var texture = new Texture(2, 2);
        // A uniform picture stays uniform under any scaling filter, so the test does not depend on
        // which one Resize uses.
        texture.SetPixels32([Color32.White, Color32.White, Color32.White, Color32.White]);
        texture.Resize(4, 6);
        Assert.Equal((4, 6), (texture.Width, texture.Height));
        Assert.All(texture.GetPixels32(), p => Assert.Equal(Color32.White, p));

        texture.TakeDirty();
        texture.Reinitialize(3, 1, TextureFormat.RGB24, true);
        Assert.Equal((3, 1, TextureFormat.RGB24, true), (texture.Width, texture.Height, texture.Format, texture.HasMipmaps));
        Assert.All(texture.GetPixels32(), p => Assert.Equal(Color32.Black, p));
        // The dirty rectangle was taken before the call, so this one comes from Reinitialize and
        // has the new size.
        Assert.Equal(new RectInt(0, 0, 3, 1), texture.DirtyRect);
    }

    /// <summary>
    /// Edges are scaled by 8 and each pixel touched counts. From 0.49 to 0.51 is 3.92 … 4.08, so
    /// pixels 3 and 4, while 0.5 to 0.52 is 4 … 4.16, pixel 4 alone. Starting at −0.01 is cut at 0,
    /// and 0.99 … 1.49 leaves pixel 7. The huge rectangle covers the whole texture, and NaN covers
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.02f, 0.02f, 4, 4, 1, 1)]
    [InlineData(0.49f, 0.49f, 0.02f, 0.02f, 3, 3, 2, 2)]
    [InlineData(-0.01f, 0.5f, 0.02f, 0.02f, 0, 4, 1, 1)]
    [InlineData(0.99f, 0.99f, 0.5f, 0.5f, 7, 7, 1, 1)]
    [InlineData(1.5f, 0f, 0.1f, 0.1f, 0, 0, 0, 0)]
    [InlineData(-1e30f, -1e30f, 2e30f, 2e30f, 0, 0, 8, 8)]
    [InlineData(float.NaN, 0f, 1f, 1f, 0, 0, 0, 0)]
    public void Pixels_covering_an_area_of_texture_coordinates_are_clipped(float u, float v, float w, float h, int x, int y, int width, int height)
    {
        // 8 × 8 pixels: 0.5 is the edge between pixels 3 and 4; 0.02 of a side is under a sixth of a pixel
        var covered = new Texture(8, 8).PixelsCovering(new Rect(u, v, w, h));
        // An area without pixels must come back as RectInt.Empty itself, so empty expectations are
        // turned into that value.
        Assert.Equal(new RectInt(x, y, width, height).IsEmpty ? RectInt.Empty : new RectInt(x, y, width, height), covered);
    }

    /// <summary>
    /// A zero width, a negative height and one pixel above the limit; textures and render targets
    /// must refuse the same sizes.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    [InlineData(TextureSurface.MaxSize + 1, 1)]
    public void Absurd_sizes_are_refused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(width, height));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTarget(width, height));
    }
}
