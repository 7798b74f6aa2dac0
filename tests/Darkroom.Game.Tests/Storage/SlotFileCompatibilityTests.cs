/*
 * Copies a stored slot file into slot 3 of a temporary Tutorial book, loads it through SaveLoad,
 * and checks that its sketch decodes and its rendered bytes match known values. It then saves the
 * loaded container as slot 4 and compares that file with the fixture.
 */
using Darkroom.Engine.Rendering;
using Darkroom.Game.Storage;
using Xunit;

namespace Darkroom.Game.Tests.Storage;

/// <summary>A slot file written by an earlier build must read back and be written again byte for byte.</summary>
public sealed class SlotFileCompatibilityTests
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures", "slot-3.txt");

    [Fact]
    public void A_slot_file_from_an_earlier_build_reads_back_and_is_rewritten_unchanged()
    {
        using var data = new DataFolder();
        Directory.CreateDirectory(data.Book("Tutorial"));
        var original = File.ReadAllBytes(Fixture);
        File.WriteAllBytes(Path.Combine(data.Book("Tutorial"), "3.txt"), original);

        var loaded = SaveLoad.Load<PicturesContainer>("Tutorial", "3")!;
        // Starts at 2 by 2, so the 8 by 8 check proves the size came from the decoded sketch.
        var drawing = new Texture(2, 2);
        Assert.True(drawing.LoadImage(loaded.DrawingPicture_Safe));
        Assert.Equal((8, 8), (drawing.Width, drawing.Height));
        Assert.Equal([0, 1, 127, 128, 254, 255], loaded.RenderedPicture_Safe!);

        // Saving to another slot keeps the copied fixture from passing for the output of Save.
        SaveLoad.Save(loaded, "Tutorial", "4");
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(data.Book("Tutorial"), "4.txt")));
    }
}
