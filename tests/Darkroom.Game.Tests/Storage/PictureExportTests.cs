/*
 * Exports a picture and its sketch as a pair of PNG files and checks names, pixels and failures.
 * Two tests call PictureExport directly with generated gradients in a temporary folder. The third
 * drives the book menu by taps, from stored picture to open viewer to save button, and compares
 * the written file with the slot's texture. PNG is lossless, so pixels are compared for exact
 * equality.
 */
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Game.Hub;
using Darkroom.Game.Storage;
using Darkroom.Game.Tests.Books;
using Xunit;

namespace Darkroom.Game.Tests.Storage;

public class PictureExportTests
{
    /// <summary>
    /// Red grows with x and green with y, so a flipped, shifted or transposed image would not
    /// compare equal. Integer division keeps the values in a byte: at width 40 the last column is
    /// 39 * 255 / 40 = 248. The blue value tells one gradient from another.
    /// </summary>
    private static Texture Gradient(int width, int height, byte blue)
    {
        var texture = new Texture(width, height);
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                pixels[y * width + x] = new Color32((byte)(x * 255 / width), (byte)(y * 255 / height), blue, 255);
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    [Fact]
    public void The_picture_and_sketch_decode_to_the_textures_and_a_second_export_takes_the_next_name()
    {
        using var folder = new TempFolder();
        var picture = Gradient(40, 30, 200);
        var sketch = Gradient(20, 16, 10);

        var first = PictureExport.Export(picture, sketch, "Tutorial 1", folder.Path);
        var firstBytes = File.ReadAllBytes(first.PicturePath);
        // The same title with a different picture: the name must move on to "(2)", and the first
        // file's bytes must stay as they were.
        var second = PictureExport.Export(Gradient(40, 30, 50), sketch, "Tutorial 1", folder.Path);

        Assert.Equal(Path.Combine(folder.Path, "Tutorial 1.png"), first.PicturePath);
        Assert.Equal(Path.Combine(folder.Path, "Tutorial 1 sketch.png"), first.SketchPath);
        Assert.Equal(Path.Combine(folder.Path, "Tutorial 1 (2).png"), second.PicturePath);
        Assert.Equal(firstBytes, File.ReadAllBytes(first.PicturePath));
        var decoded = ImageCodec.Decode(File.ReadAllBytes(first.PicturePath))!;
        Assert.Equal((40, 30), (decoded.Width, decoded.Height));
        Assert.Equal(picture.GetPixels32(), decoded.Pixels);
        Assert.Equal(sketch.GetPixels32(), ImageCodec.Decode(File.ReadAllBytes(first.SketchPath))!.Pixels);
        // Two exports of two files each, so nothing temporary is left in the folder.
        Assert.Equal(4, Directory.GetFiles(folder.Path).Length);
    }

    [Fact]
    public void A_taken_sketch_name_moves_the_whole_pair_on_and_an_unwritable_folder_fails_without_a_file()
    {
        using var folder = new TempFolder();
        // Just the sketch's name is taken here. The picture must still move to "(2)" with it, or
        // the two files of a pair would carry different numbers.
        File.WriteAllText(Path.Combine(folder.Path, "Pets 3 sketch.png"), "someone's file");
        var pair = PictureExport.Export(Gradient(8, 8, 0), Gradient(8, 8, 9), "Pets 3", folder.Path);
        Assert.EndsWith("Pets 3 (2).png", pair.PicturePath);
        Assert.Equal("someone's file", File.ReadAllText(Path.Combine(folder.Path, "Pets 3 sketch.png")));
        Assert.False(File.Exists(Path.Combine(folder.Path, "Pets 3.png")));

        var blocked = Path.Combine(folder.Path, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        // ThrowsAny also accepts types derived from IOException, so the exact failure is left
        // open.
        Assert.ThrowsAny<IOException>(() => PictureExport.Export(Gradient(8, 8, 0), Gradient(8, 8, 9), "Pets 3", blocked));
    }

    [Fact]
    public void Save_picture_in_the_viewer_writes_the_slots_pair_and_says_where_it_went()
    {
        using var folder = new TempFolder();
        using var scene = new BookMenuScene();
        BookMenuScene.StorePicture("Tutorial", 0, new Color32(30, 140, 220, 255));
        // The picture was stored after the scene was built, so the page is updated before its slot
        // is expected to show it.
        scene.Hub.booksManager!.Books[0].PagesViewManager!.UpdatePage(0, true);
        var book = scene.Book(0);
        Assert.True(scene.OpenByTap(book));
        var slot = book.PagesViewManager!.pageViewDatas[0].PictureContainers[0];
        Assert.True(slot.PictureIsDone);
        scene.Tap(scene.SlotOnScreen(slot));
        Assert.True(scene.Hub.IsViewingPictures);
        var viewer = scene.Hub.viewPicturesCanvas_GO!.GetComponent<PictureViewer>()!;
        // Set before the tap, so that the export lands in the temporary folder.
        viewer.exportFolder = folder.Path;

        scene.Tap(scene.Hub.viewPicturesCanvas_GO.Transform.Find("Card/Save Picture")!.SceneObject.GetComponent<Darkroom.Engine.UI.RectTransform>()!.ScreenRect.Center);

        var written = viewer.LastExport!;
        Assert.Equal(Path.Combine(folder.Path, "Tutorial 1.png"), written.PicturePath);
        Assert.Equal(slot.RenderTexture!.GetPixels32(), ImageCodec.Decode(File.ReadAllBytes(written.PicturePath))!.Pixels);
        Assert.Contains(written.PicturePath, viewer.statusText!.Text);

        // Escape closes one level: the viewer goes, while the book under it stays open.
        scene.Host.Keyboard.Press(Darkroom.Engine.Input.Key.Escape);
        Assert.False(scene.Hub.IsViewingPictures);
        Assert.True(book.IsOpen);
    }
}
