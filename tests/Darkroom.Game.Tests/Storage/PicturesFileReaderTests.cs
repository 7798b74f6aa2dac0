/*
 * Compares PicturesFileReader, a quick reader for the usual shape of a picture file, with the
 * general JSON reader in SaveLoad. TryRead may decline an input, but whatever it takes must give
 * the same two arrays as the general reader. Small hand-written texts cover the grammar, and large
 * generated ones cover the path that reads both arrays side by side.
 */
using System.Text;
using System.Text.Json;
using Darkroom.Game.Storage;
using Xunit;

namespace Darkroom.Game.Tests.Storage;

public class PicturesFileReaderTests
{
    [Theory]
    [InlineData("{\n  \"DrawingPicture_Safe\": [\n    255, 216, 0,\n    9\n  ],\n  \"RenderedPicture_Safe\": [1]\n}\n", true)]
    [InlineData("{\"DrawingPicture_Safe\":[1,2,3],\"RenderedPicture_Safe\":[]}", true)]
    [InlineData(" { \"RenderedPicture_Safe\" : [ 7 ] , \"DrawingPicture_Safe\" : null } ", true)]
    [InlineData("{\"DrawingPicture_Safe\":[0, 10, 100, 200, 255]}", true)]
    [InlineData("{}", true)]
    [InlineData("{\"DrawingPicture_Safe\":[1],\"Extra\":5}", false)]
    [InlineData("{\"DrawingPicture_Safe\":[1],\"DrawingPicture_Safe\":[2]}", false)]
    [InlineData("{\"Drawing\\u0050icture_Safe\":[1]}", false)]
    [InlineData("{\"DrawingPicture_Safe\":[255, 0, 99,\n 100 , 7]}", true)]
    [InlineData("{\"DrawingPicture_Safe\":[01]}", false)]
    [InlineData("{\"DrawingPicture_Safe\":[1, 00]}", false)]
    [InlineData("{\"DrawingPicture_Safe\":[1, 2345]}", false)]
    [InlineData("{\"DrawingPicture_Safe\":[1, 300]}", false)]
    [InlineData("{\"DrawingPicture_Safe\":[1, -2]}", false)]
    [InlineData("{\"DrawingPicture_Safe\":[1, 2e1]}", false)]
    [InlineData("{\"DrawingPicture_Safe\":[256]}", false)]
    [InlineData("{\"DrawingPicture_Safe\":[1.0]}", false)]
    [InlineData("{\"DrawingPicture_Safe\":[-1]}", false)]
    [InlineData("{\"DrawingPicture_Safe\":[1,]}", false)]
    [InlineData("{\"DrawingPicture_Safe\":[1, 2", false)]
    [InlineData("{\"DrawingPicture_Safe\":[1]} x", false)]
    [InlineData("[1, 2]", false)]
    [InlineData("", false)]
    public void The_quick_reader_takes_the_common_shape_and_agrees_with_the_general_reader(string json, bool taken)
    {
        var bytes = Encoding.ASCII.GetBytes(json);
        Assert.Equal(taken, PicturesFileReader.TryRead(bytes, bytes.Length, out var quick));
        // A declined text has no quick result to compare, and the general reader may either accept
        // or refuse it.
        if (!taken)
        {
            return;
        }

        var general = SaveLoad.ParseWithGeneralReader<PicturesContainer>(bytes)!;
        Assert.Equal(general.DrawingPicture_Safe, quick!.DrawingPicture_Safe);
        Assert.Equal(general.RenderedPicture_Safe, quick.RenderedPicture_Safe);
    }

    /// <summary>
    /// The tail goes at the end of one array, so a bad value found late in either half must reject
    /// the whole file.
    /// </summary>
    [Theory]
    [InlineData("", "", true)]
    [InlineData("", ", 256", false)]
    [InlineData(", 1.5", "", false)]
    [InlineData("", ", [3]", false)]
    public void Two_large_arrays_read_side_by_side_agree_with_the_general_reader(string drawingTail, string renderedTail, bool taken)
    {
        // Seed 31 gives 7, 38, 69 and so on. Both seeds are odd, so any 256 neighbouring values
        // cover every byte once, with one, two and three digits.
        static string Numbers(int count, int seed) => string.Join(", ", Enumerable.Range(0, count).Select(i => (i * seed + 7) % 256));
        var json = $"{{\n  \"DrawingPicture_Safe\": [{Numbers(8000, 31)}{drawingTail}],\n  \"RenderedPicture_Safe\": [{Numbers(6000, 17)}{renderedTail}]\n}}";
        var bytes = Encoding.ASCII.GetBytes(json);
        // Guards the test itself: were SideBySideBytes raised past this input, the cases would no
        // longer be known to reach the side-by-side path.
        Assert.True(bytes.Length > 2 * PicturesFileReader.SideBySideBytes);

        Assert.Equal(taken, PicturesFileReader.TryRead(bytes, bytes.Length, out var quick));
        if (taken)
        {
            var general = SaveLoad.ParseWithGeneralReader<PicturesContainer>(bytes)!;
            Assert.Equal(general.DrawingPicture_Safe, quick!.DrawingPicture_Safe);
            Assert.Equal(general.RenderedPicture_Safe, quick.RenderedPicture_Safe);
            // Agreement alone would not notice both readers dropping values, so the length is
            // checked as well.
            Assert.Equal(8000, quick.DrawingPicture_Safe!.Length);
        }
    }

    [Fact]
    public void What_the_quick_reader_declines_the_general_reader_still_reads_or_refuses()
    {
        // Declining is no verdict on the file: the general reader ignores the extra member and
        // returns the array, but throws on 256, which fits no byte.
        var extra = SaveLoad.ParseWithGeneralReader<PicturesContainer>("{\"DrawingPicture_Safe\":[1],\"Extra\":5}"u8)!;
        Assert.Equal([1], extra.DrawingPicture_Safe!);
        Assert.Throws<JsonException>(() => SaveLoad.ParseWithGeneralReader<PicturesContainer>("{\"DrawingPicture_Safe\":[256]}"u8));
    }
}
