/*
 * Checks how textures become PNG and JPEG files and come back, and how unusable input is refused.
 * Pattern draws a picture that differs from its mirrored and flipped forms, so a swapped axis or
 * row order shows up as a wrong colour. Textures count rows from the bottom while image files
 * count them from the top, so encoding and decoding each have to turn the rows over. The loading
 * tests also look at the size, the version and the dirty area, which LoadImage must update on
 * success and leave alone on failure.
 */
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using SkiaSharp;
using Xunit;

namespace Darkroom.Engine.Tests.Rendering;

public class ImageCodecTests
{
    // red on top, blue at the bottom, a green pixel in the bottom-left corner
    private static Texture Pattern(int width, int height)
    {
        // Row 0 is the bottom row. The integer division gives the middle row of an odd height to
        // red: for height 5 rows 2 to 4 are red and rows 0 and 1 blue.
        var texture = new Texture(width, height);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            texture.SetPixel(x, y, y >= height / 2 ? Color.Red : Color.Blue);
        // Set after the fill, which would otherwise paint over it. The single corner pixel is what
        // tells left from right.
        texture.SetPixel(0, 0, Color.Green);
        return texture;
    }

    [Fact]
    public void Files_store_the_top_row_first()
    {
        // With 6 rows, texture row 5 becomes file row 0 and the green corner at texture (0, 0)
        // lands at file (0, 5).
        var png = Pattern(8, 6).EncodeToPng();
        using var bitmap = SKBitmap.Decode(png);
        Assert.Equal(SKColors.Red, bitmap.GetPixel(3, 0));
        Assert.Equal(SKColors.Blue, bitmap.GetPixel(3, 5));
        Assert.Equal(new SKColor(0, 255, 0), bitmap.GetPixel(0, 5));
    }

    [Fact]
    public void Png_round_trip_is_exact_with_alpha_and_the_texture_takes_the_image_size()
    {
        var source = Pattern(7, 5);
        // A half-transparent colour catches a path that multiplies by alpha and rounds, which
        // opaque pixels would hide.
        source.SetPixel(6, 4, new Color(0.2f, 0.4f, 0.6f, 0.5f));
        var loaded = new Texture(512, 512);
        // Empties the dirty area a new texture starts with, so the area checked below comes from
        // LoadImage alone.
        loaded.TakeDirty();

        Assert.True(loaded.LoadImage(source.EncodeToPng()));

        Assert.Equal((7, 5), (loaded.Width, loaded.Height));
        Assert.Equal(source.GetPixels32(), loaded.GetPixels32());
        Assert.Equal(loaded.Bounds, loaded.DirtyRect);
    }

    [Fact]
    public void Loads_in_a_row_into_a_texture_of_the_image_size_give_each_image_exactly()
    {
        var large = Pattern(40, 30);
        var small = Pattern(6, 4);
        small.SetPixel(5, 3, new Color(0.2f, 0.4f, 0.6f, 0.5f));
        var other = new Texture(40, 30);
        // Writes the index into red and green, so no two of the 1200 pixels are equal and a
        // misplaced one is noticed. Pixel 300, for example, gets red 44 and green 1.
        other.SetPixels32(Enumerable.Range(0, 40 * 30).Select(i => new Color32((byte)i, (byte)(i >> 8), 7, 255)).ToArray());

        var loaded = new Texture(40, 30);
        // The order keeps the size, shrinks it to 6 × 4, grows it again and ends on an image seen
        // before, so pixels left over from an earlier load would break the comparison.
        foreach (var source in new[] { large, small, other, large })
        {
            Assert.True(loaded.LoadImage(source.EncodeToPng()));
            Assert.Equal((source.Width, source.Height), (loaded.Width, loaded.Height));
            Assert.Equal(source.GetPixels32(), loaded.GetPixels32());
            Assert.Equal(source.GetPixels32(), ImageCodec.Decode(source.EncodeToPng())!.Pixels);
        }
    }

    [Fact]
    public void Jpeg_round_trip_keeps_the_picture_and_its_orientation()
    {
        var source = new Texture(64, 48, TextureFormat.RGB24);
        // Dividing by 63 and 47, the last column and row, lets red and green run over the full
        // range from 0 to 1. A smooth gradient also loses little in JPEG.
        for (var y = 0; y < 48; y++)
        for (var x = 0; x < 64; x++)
            source.SetPixel(x, y, new Color(x / 63f, y / 47f, 0.5f));
        var jpeg = source.EncodeToJpg(75);
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpeg[..2]);

        var loaded = new Texture(512, 512, TextureFormat.RGB24);
        Assert.True(loaded.LoadImage(jpeg));
        Assert.Equal((64, 48), (loaded.Width, loaded.Height));
        var expected = source.GetPixels32();
        var actual = loaded.GetPixels32();
        // Sums the three channel differences per pixel, averages over the pixels and divides by 3,
        // giving the mean error of one channel on the 0 to 255 scale.
        var meanError = expected.Zip(actual, (a, b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B)).Average() / 3;
        Assert.True(meanError < 3, $"mean error {meanError}");
        // Green grows with y, so the first pixel should be near 0 and the last near 255. The wide
        // limits leave room for JPEG loss.
        Assert.True(actual[0].G < 40 && actual[^1].G > 215, "the bottom row stays at the bottom");
    }

    [Fact]
    public void Jpeg_quality_trades_size_for_fidelity()
    {
        var source = new Texture(64, 64);
        // The fixed seed repeats the same noise in every run. Noise is hard to compress, so the
        // quality setting has a clear effect on the length.
        var random = new Random(3);
        var noise = new Color32[64 * 64];
        for (var i = 0; i < noise.Length; i++) noise[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        source.SetPixels32(noise);
        Assert.True(source.EncodeToJpg(95).Length > source.EncodeToJpg(20).Length);
        // Quality values as extreme as 0 and 500 must still produce a file that decodes.
        Assert.NotNull(ImageCodec.Decode(source.EncodeToJpg(0)));
        Assert.NotNull(ImageCodec.Decode(source.EncodeToJpg(500)));
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var png = Pattern(16, 16).EncodeToPng();
        var jpeg = Pattern(16, 16).EncodeToJpg();
        // One pixel over the limit in width, while a height of 1 keeps the bitmap small.
        using var wide = new SKBitmap(TextureSurface.MaxSize + 1, 1);
        using var wideData = wide.Encode(SKEncodedImageFormat.Png, 100);
        // The halved files still begin with a proper signature, so looking at the first bytes is
        // not enough to refuse them.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "text", "not an image"u8.ToArray() },
            { "noise", Enumerable.Range(0, 300).Select(i => (byte)(i * 37)).ToArray() },
            { "cut-off jpeg", jpeg[..(jpeg.Length / 2)] },
            { "cut-off png", png[..(png.Length / 2)] },
            { "jpeg header only", jpeg[..20] },
            { "too wide", wideData.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_bytes_leave_the_texture_unchanged(string name, byte[] file)
    {
        var texture = Pattern(5, 3);
        texture.Apply();
        texture.TakeDirty();
        var pixels = texture.GetPixels32();
        // Read after Apply and TakeDirty, so that a later difference can come only from the failed
        // load.
        var version = texture.Version;

        Assert.False(texture.LoadImage(file), name);
        Assert.Null(ImageCodec.Decode(file));

        Assert.Equal((5, 3), (texture.Width, texture.Height));
        Assert.Equal(pixels, texture.GetPixels32());
        Assert.Equal(version, texture.Version);
        Assert.Null(texture.DirtyRect);
    }

    [Fact]
    public void A_valid_file_over_the_size_limit_is_refused_from_its_header()
    {
        using var wide = new SKBitmap(TextureSurface.MaxSize + 1, 1);
        using var file = wide.Encode(SKEncodedImageFormat.Png, 100);
        using var codec = SKCodec.Create(file);
        // Proves that the file itself is readable, so the null below is due to its size and not to
        // damage.
        Assert.Equal(TextureSurface.MaxSize + 1, codec.Info.Width);
        Assert.Null(ImageCodec.Decode(file.ToArray()));
    }

    [Fact]
    public void Null_bytes_are_refused_and_encoding_checks_the_pixel_count()
    {
        Assert.False(new Texture(2, 2).LoadImage(null));
        // Five colours do not match 2 × 2 = 4 pixels, and the next call has a width of zero.
        Assert.Throws<ArgumentException>(() => ImageCodec.EncodeJpeg(new Color32[5], 2, 2, 75));
        Assert.Throws<ArgumentException>(() => ImageCodec.EncodePng(new Color32[4], 0, 4));
    }
}
