/*
 * Checks that AnimatedPng.Assemble joins separately encoded PNG frames into one file without
 * losing their position, size, delay or pixels. The result is read back in two ways: by
 * AnimatedPngReader, which sees each frame, and by the plain ImageCodec decoder, which must see
 * the first alone. Frames that do not fit the picture must be refused.
 */
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.TestSupport;
using Xunit;

namespace Darkroom.Engine.Tests.Rendering;

public sealed class AnimatedPngTests
{
    /// <summary>
    /// One colour throughout lets a test compare each decoded pixel with a single value.
    /// </summary>
    private static byte[] Solid(int width, int height, Color32 color) =>
        ImageCodec.EncodeOpaquePng(Enumerable.Repeat(color, width * height).ToArray(), width, height);

    [Fact]
    public void Frames_keep_their_place_delay_and_pixels_and_the_first_one_is_what_plain_viewers_show()
    {
        var red = new Color32(200, 30, 30, 255);
        var blue = new Color32(20, 40, 220, 255);
        var file = AnimatedPng.Assemble(8, 6, [
            new AnimatedPngFrame(Solid(8, 6, red), 0, 0, 0.25f),
            new AnimatedPngFrame(Solid(3, 2, blue), 4, 1, 0.5f),
            new AnimatedPngFrame(Solid(8, 6, blue), 0, 0, 1f),
        ]);

        var animation = AnimatedPngReader.Read(file);
        Assert.Equal((8, 6, 3, 0), (animation.Width, animation.Height, animation.DeclaredFrames, animation.Plays));
        // The second frame keeps its own 3 × 2 size and its offset, and is not padded to the full
        // 8 × 6.
        Assert.Equal([(0, 0, 8, 6, 0.25f), (4, 1, 3, 2, 0.5f), (0, 0, 8, 6, 1f)],
            animation.Frames.Select(f => (f.X, f.Y, f.Width, f.Height, f.DelaySeconds)));
        Assert.All(ImageCodec.Decode(animation.Frames[1].Png)!.Pixels, p => Assert.Equal(blue, p));
        // a decoder that knows no animation sees the first frame alone
        var still = ImageCodec.Decode(file)!;
        Assert.Equal((8, 6), (still.Width, still.Height));
        Assert.All(still.Pixels, p => Assert.Equal(red, p));
    }

    public static TheoryData<string, int, int> Misfits => new()
    {
        { "must cover the whole", 4, 4 }, // the first frame smaller than the picture
        { "leaves the picture", 8, 6 }, // a later frame past its right edge
    };

    [Theory]
    [MemberData(nameof(Misfits))]
    public void A_frame_that_does_not_fit_the_picture_is_refused(string reason, int firstWidth, int firstHeight)
    {
        var frames = new List<AnimatedPngFrame> { new(Solid(firstWidth, firstHeight, new Color32(1, 2, 3, 255)), 0, 0, 0.1f) };
        // Starting at x = 6 and 4 wide, this frame ends at 10 in a picture 8 wide. It is wrong in
        // both cases, so the 4 × 4 first frame also shows that the first frame's error is the one
        // reported.
        frames.Add(new AnimatedPngFrame(Solid(4, 4, new Color32(1, 2, 3, 255)), 6, 0, 0.1f));
        var refused = Assert.Throws<ArgumentException>(() => AnimatedPng.Assemble(8, 6, frames));
        Assert.Contains(reason, refused.Message);
    }
}
