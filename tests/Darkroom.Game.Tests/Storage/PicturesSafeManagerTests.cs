/*
 * Exercises the store that keeps each book's drawn and rendered pictures, both in memory and in
 * slot files. A save selects a book and slot with SetPictureData and then hands over the JPEG
 * bytes and textures with AddPictureToContainer; GetPicturesContainer and GetFullPictures read
 * them back. A second store made by NewStore plays the next run of the game: it has no memory of
 * the first and must work from the files. The tests cover lookup, overwriting, a full disk,
 * damaged files and leftovers of interrupted saves. Each one runs on its own data folder and
 * headless host.
 */
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Darkroom.Game.Storage;
using Xunit;

namespace Darkroom.Game.Tests.Storage;

public sealed class PicturesSafeManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the data folder is in place before the host is created.
    /// Dispose goes the other way round and takes the host down while the folder still exists.
    /// </summary>
    private readonly DataFolder data = new();
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Adding the component wakes it, which also makes it the static instance. A test that calls
    /// this twice therefore leaves the later store as the instance, while the earlier one can still
    /// be used through its variable.
    /// </summary>
    private static PicturesSafeManager NewStore() => new SceneObject("PicturesSafe").AddComponent<PicturesSafeManager>();

    /// <summary>
    /// The drawing is 96 by 64 and the render 80 by 80, so a mix-up of the two shows in the size as
    /// well as in the colour. The textures are returned too, for checks that the store hands back
    /// the same objects.
    /// </summary>
    private static (PicturesContainer Files, Texture Drawing, Texture Render) Drawn(Color32 drawing, Color32 render)
    {
        var drawingTex = DataFolder.SolidTexture(drawing, 96, 64);
        var renderTex = DataFolder.SolidTexture(render, 80, 80);
        return (new PicturesContainer { DrawingPicture_Safe = drawingTex.EncodeToJpg(75), RenderedPicture_Safe = renderTex.EncodeToJpg(75) }, drawingTex, renderTex);
    }

    /// <summary>
    /// The order is fixed: SetPictureData chooses the book and slot that the following
    /// AddPictureToContainer writes to.
    /// </summary>
    private static void Save(PicturesSafeManager store, string book, int slot, (PicturesContainer Files, Texture Drawing, Texture Render) pair)
    {
        store.SetPictureData(book, slot);
        store.AddPictureToContainer(pair.Files, pair.Drawing, pair.Render);
    }

    private static void AssertColour(Color32 expected, Texture texture)
    {
        // Takes the pixel at the centre. For a 96 by 64 texture that is index 96 * 32 + 48 = 3120.
        var pixel = texture.GetPixels32()[texture.Width * (texture.Height / 2) + texture.Width / 2];
        // JPEG is lossy; a plain colour comes back within a few steps
        Assert.InRange(pixel.R, expected.R - 6, expected.R + 6);
        // The bounds are computed as int, so a channel of 0 gives the range -6 to 6 and does not
        // wrap round.
        Assert.InRange(pixel.G, expected.G - 6, expected.G + 6);
        Assert.InRange(pixel.B, expected.B - 6, expected.B + 6);
    }

    [Fact]
    public void Waking_makes_the_store_the_instance()
    {
        var store = NewStore();
        Assert.Same(store, PicturesSafeManager.PicturesSafe_Manager);
    }

    [Fact]
    public void A_slot_with_no_file_and_no_memory_entry_holds_nothing()
    {
        var store = NewStore();
        // One slot is filled first, so the misses below are a wrong slot and a wrong book, not
        // merely an empty store.
        Save(store, "B", 0, Drawn(Color32.White, Color32.Black));

        Assert.False(store.GetPicturesContainer("B", 5, out var drawing, out var render));
        Assert.Null(drawing);
        Assert.Null(render);
        Assert.False(store.GetPicturesContainer("Elsewhere", 0, out drawing, out render));
        Assert.Null(drawing);
        Assert.Null(render);
    }

    [Fact]
    public void Saving_a_slot_twice_keeps_one_entry_with_the_second_pictures_in_memory_and_on_disk()
    {
        var store = NewStore();
        Save(store, "B", 3, Drawn(new Color32(200, 40, 40), new Color32(40, 200, 40)));
        var second = Drawn(new Color32(40, 40, 200), new Color32(220, 220, 40));
        Save(store, "B", 3, second);

        var folder = Assert.Single(store.NewPicturesFolders);
        // The second save must replace the entry for slot 3. A duplicate would leave two
        // candidates for one slot, and a lookup could return the older picture.
        var entry = Assert.Single(folder.newPicturesContainers);
        Assert.Equal(3, entry.PictureIndex);
        Assert.Same(second.Drawing, entry.DrawingPicture);
        Assert.Equal(["3.txt"], Directory.GetFiles(data.Book("B")).Select(Path.GetFileName));
        Assert.Equal(second.Files.DrawingPicture_Safe, SaveLoad.Load<PicturesContainer>("B", "3")!.DrawingPicture_Safe);
    }

    [Fact]
    public void This_runs_pictures_come_back_as_the_same_textures_and_earlier_runs_as_new_decoded_ones()
    {
        var pair = Drawn(new Color32(200, 40, 40), new Color32(40, 200, 40));
        var store = NewStore();
        Save(store, "B", 2, pair);

        Assert.True(store.GetPicturesContainer("B", 2, out var drawing, out var render));
        Assert.Same(pair.Drawing, drawing);
        Assert.Same(pair.Render, render);

        // a new store is a new run: the slot is served from its file, new textures each call
        var restarted = NewStore();
        Assert.True(restarted.GetPicturesContainer("B", 2, out var first, out var firstRender));
        Assert.True(restarted.GetPicturesContainer("B", 2, out var again, out _));
        Assert.NotSame(first, again);
        Assert.NotSame(pair.Drawing, first);
        Assert.Equal((96, 64), (first!.Width, first.Height));
        Assert.Equal((80, 80), (firstRender!.Width, firstRender.Height));
        AssertColour(new Color32(200, 40, 40), first);
        AssertColour(new Color32(40, 200, 40), firstRender);
        // Reading from disk adds nothing to this list, which holds what was saved through this
        // store.
        Assert.Empty(restarted.NewPicturesFolders);
    }

    // a picture of noise: its JPEG files do not shrink to a few kilobytes as a plain colour's do
    private static (PicturesContainer Files, Texture Drawing, Texture Render) Noisy(int side, int seed)
    {
        // The fixed seed makes the noise the same in each run. Both textures draw from this one
        // generator, so the render continues the sequence and differs from the drawing.
        var random = new Random(seed);
        Texture Make()
        {
            var texture = new Texture(side, side);
            var pixels = new Color32[side * side];
            for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
            texture.SetPixels32(pixels);
            texture.Apply();
            return texture;
        }

        var drawing = Make();
        var render = Make();
        return (new PicturesContainer { DrawingPicture_Safe = drawing.EncodeToJpg(75), RenderedPicture_Safe = render.EncodeToJpg(75) }, drawing, render);
    }

    [Fact]
    public void A_slot_shows_a_small_copy_while_the_full_pictures_come_from_the_jpeg_files_in_this_run_and_the_next()
    {
        // A side of 512 is above SlotPicture.MaxSide, so the slot must hold a reduced copy. The 96
        // by 64 pictures used elsewhere are small enough to be kept as the very same texture.
        var pair = Noisy(512, 1);
        var store = NewStore();
        Save(store, "B", 1, pair);

        Assert.True(store.GetPicturesContainer("B", 1, out var slotDrawing, out var slotRender));
        Assert.Equal((SlotPicture.MaxSide, SlotPicture.MaxSide), (slotDrawing!.Width, slotRender!.Height));
        Assert.NotSame(pair.Drawing, slotDrawing);

        // The first pass asks the store that saved the picture, the second a new one that has just
        // the file. Both must give the full size from GetFullPictures and the small copy from
        // GetPicturesContainer.
        foreach (var run in new[] { store, NewStore() })
        {
            Assert.True(run.GetFullPictures("B", 1, out var drawing, out var render));
            Assert.Equal((512, 512, 512, 512), (drawing!.Width, drawing.Height, render!.Width, render.Height));
            // The expected pixels come from decoding the saved JPEG bytes, not from the texture
            // that was drawn, because JPEG does not bring noise back exactly.
            var expected = new Texture(512, 512);
            Assert.True(expected.LoadImage(pair.Files.RenderedPicture_Safe));
            Assert.Equal(expected.GetPixels32(), render.GetPixels32());
            Assert.True(run.GetPicturesContainer("B", 1, out var slot, out _));
            Assert.Equal(SlotPicture.MaxSide, slot!.Width);
        }
    }

    [Fact]
    public void A_picture_the_disk_has_no_room_for_stays_in_its_slot_marked_unsaved_and_the_next_drawing_writes_it()
    {
        using var disk = new SmallDisk(kilobytes: 48);
        // Moves the data folder to the small disk after the constructor had pointed it at the
        // temporary one. The configuration folder stays where it was.
        Darkroom.Engine.Storage.AppPaths.Configure(dataDir: disk.Path, configDir: Path.Combine(data.Path, "config"));
        // WrapForWrite is static and shared by all saves, so the old value is kept here and put
        // back in the finally block.
        var original = SaveLoad.WrapForWrite;
        // without the right to mount a small disk, a write that fails as a full disk does
        if (!disk.Mounted) SaveLoad.WrapForWrite = _ => throw new IOException("No space left on device", 28);
        try
        {
            var store = NewStore();
            // Noise of this size does not fit in 48 kilobytes once both JPEG files are written as
            // text, one decimal number per byte.
            var pair = Noisy(256, 2);
            store.SetPictureData("B", 3);
            // A failed write returns false and does not throw. The picture stays in memory, so the
            // slot can still show it, and it counts as unsaved.
            Assert.False(store.AddPictureToContainer(pair.Files, pair.Drawing, pair.Render));
            Assert.Equal("The disk is full", store.LastSaveProblem);
            Assert.True(store.IsUnsaved("B", 3));
            Assert.Equal(1, store.UnsavedCount);
            Assert.True(store.GetPicturesContainer("B", 3, out var drawing, out _));
            Assert.Same(pair.Drawing, drawing);
            // With the disk still full a retry fails too, and the picture must remain waiting for
            // the next chance.
            Assert.False(store.RetryUnsaved());

            if (disk.Mounted) disk.Grow(8192);
            else SaveLoad.WrapForWrite = original;
            // the player starts another drawing: the waiting picture is written first
            store.SetPictureData("B", 4);
            // Nothing was added for slot 4. Selecting it was enough to write slot 3, which brings
            // the count from 1 back to 0.
            Assert.Equal(0, store.UnsavedCount);
            Assert.False(store.IsUnsaved("B", 3));

            // A new store has no memory of the picture, so this success proves that the file was
            // really written.
            Assert.True(NewStore().GetFullPictures("B", 3, out var restored, out _));
            Assert.Equal((256, 256), (restored!.Width, restored.Height));
        }
        finally
        {
            SaveLoad.WrapForWrite = original;
        }
    }

    [Fact]
    public void Books_whose_names_differ_only_in_case_are_different_books()
    {
        var store = NewStore();
        var upper = Drawn(new Color32(200, 40, 40), Color32.Black);
        var lower = Drawn(new Color32(40, 40, 200), Color32.White);
        Save(store, "Pets", 0, upper);
        Save(store, "pets", 0, lower);

        // The comparison of book names must be case-sensitive. If it were not, the second save
        // would replace the first book's slot 0 in memory.
        Assert.Equal(["Pets", "pets"], store.NewPicturesFolders.Select(f => f.FolderName));
        Assert.True(store.GetPicturesContainer("Pets", 0, out var drawing, out _));
        Assert.Same(upper.Drawing, drawing);
        Assert.True(store.GetPicturesContainer("pets", 0, out drawing, out _));
        Assert.Same(lower.Drawing, drawing);

        // No book was saved as "PETS", so this folder is found only where the disk ignores case.
        // There both books share one folder and one 0.txt, and the checks on separate files cannot
        // hold.
        if (!Directory.Exists(data.Book("PETS")))
        {
            // on a case-sensitive disk each book also has its own folder
            var restarted = NewStore();
            Assert.True(restarted.GetPicturesContainer("Pets", 0, out drawing, out _));
            AssertColour(new Color32(200, 40, 40), drawing!);
            Assert.True(restarted.GetPicturesContainer("pets", 0, out drawing, out _));
            AssertColour(new Color32(40, 40, 200), drawing!);
        }
    }

    /// <summary>
    /// The first two rows fail as JSON, while the third parses and fails when its bytes are decoded
    /// as images. In the last row one picture is null, and a slot needs both.
    /// </summary>
    [Theory]
    [InlineData("not JSON", "}{")]
    [InlineData("cut off", "{ \"DrawingPicture_Safe\": [255, 216, 255")]
    [InlineData("bytes that are no JPEG", "{ \"DrawingPicture_Safe\": [1, 2, 3, 4], \"RenderedPicture_Safe\": [5, 6, 7] }")]
    [InlineData("one picture missing", "{ \"DrawingPicture_Safe\": null, \"RenderedPicture_Safe\": [5, 6, 7] }")]
    public void A_broken_file_is_an_empty_slot_not_a_crash(string why, string content)
    {
        Directory.CreateDirectory(data.Book("B"));
        File.WriteAllText(Path.Combine(data.Book("B"), "4.txt"), content);

        var store = NewStore();
        Assert.False(store.GetPicturesContainer("B", 4, out var drawing, out var render), why);
        Assert.Null(drawing);
        Assert.Null(render);
    }

    [Fact]
    public void A_cut_off_jpeg_inside_a_valid_file_is_an_empty_slot()
    {
        var pair = Drawn(new Color32(200, 40, 40), new Color32(40, 200, 40));
        // Keeps the first half of the render's bytes. The record is still valid JSON and the
        // drawing is whole, so the fault appears only on decoding, and the good half of the pair
        // must not be returned alone.
        pair.Files.RenderedPicture_Safe = pair.Files.RenderedPicture_Safe![..(pair.Files.RenderedPicture_Safe.Length / 2)];
        SaveLoad.Save(pair.Files, "B", "6");

        Assert.False(NewStore().GetPicturesContainer("B", 6, out var drawing, out var render));
        Assert.Null(drawing);
        Assert.Null(render);
    }

    [Fact]
    public void Sixteen_slots_of_a_book_saved_in_one_run_read_back_in_the_next()
    {
        // Neighbouring slots differ by 15 in red and green, more than the tolerance of 6, so a
        // picture read from the wrong slot is noticed. Slot 0 is (0, 255, 60) and slot 15 is (225,
        // 30, 190).
        var colours = Enumerable.Range(0, 16).Select(i => new Color32((byte)(i * 15), (byte)(255 - i * 15), (byte)(i % 2 == 0 ? 60 : 190))).ToArray();
        var store = NewStore();
        for (var slot = 0; slot < 16; slot++)
        {
            // The render takes the mirrored colour. 15 - slot never equals slot for a whole
            // number, so drawing and render differ in each slot and a swap would show.
            Save(store, "Ocean", slot, Drawn(colours[slot], colours[15 - slot]));
        }

        var restarted = NewStore();
        for (var slot = 0; slot < 16; slot++)
        {
            Assert.True(restarted.GetPicturesContainer("Ocean", slot, out var drawing, out var render), $"slot {slot}");
            AssertColour(colours[slot], drawing!);
            AssertColour(colours[15 - slot], render!);
        }

        // Index 16 is one past the last saved slot.
        Assert.False(restarted.GetPicturesContainer("Ocean", 16, out _, out _));
        Assert.Equal(16, Directory.GetFiles(data.Book("Ocean"), "*.txt").Length);
    }

    [Fact]
    public void Reading_a_book_removes_the_temporaries_an_interrupted_save_left_beside_its_slot_files()
    {
        var red = new Color32(200, 40, 40);
        Save(NewStore(), "B", 3, Drawn(red, red));
        Save(NewStore(), "Other", 1, Drawn(red, red));
        var book = data.Book("B");
        // what a kill between the write and the rename leaves: a cut-off copy of the next save
        File.WriteAllBytes(Path.Combine(book, "3.txt.tmp"), File.ReadAllBytes(Path.Combine(book, "3.txt"))[..100]);
        File.WriteAllText(Path.Combine(book, "7.txt.tmp"), "{\n  \"DrawingPicture_Safe\": [\n    255,");
        File.WriteAllText(Path.Combine(book, "notes.md"), "not ours");
        File.WriteAllText(Path.Combine(data.Book("Other"), "1.txt.tmp"), "{");

        var restarted = NewStore();
        // This first read of book "B" is what clears its temporaries. The finished 3.txt is still
        // served, since the cut-off copy beside it is never taken for the slot.
        Assert.True(restarted.GetPicturesContainer("B", 3, out var drawing, out _));
        AssertColour(red, drawing!);
        // Slot 7 has a temporary but no finished file, so it is empty: a temporary is not promoted
        // to a slot file.
        Assert.False(restarted.GetPicturesContainer("B", 7, out _, out _));

        // Files that are not the store's temporaries, such as notes.md, must survive the clean-up.
        Assert.Equal(["3.txt", "notes.md"], Directory.GetFiles(book).Select(Path.GetFileName).Order());
        Assert.True(File.Exists(Path.Combine(data.Book("Other"), "1.txt.tmp")), "a book not read is left alone");
    }
    [Fact]
    public void A_slot_file_whose_bytes_are_no_pictures_is_empty_moved_aside_whole_and_logged_once()
    {
        var store = NewStore();
        // Saved through SaveLoad, so the record itself is well formed. Reading it as JSON
        // succeeds, and the fault is found when the store decodes the bytes as pictures.
        SaveLoad.Save(new PicturesContainer { DrawingPicture_Safe = [1, 2, 3], RenderedPicture_Safe = [4, 5] }, "B", "2");
        var path = SaveLoad.GetFilePath("B", "2");
        var bytes = File.ReadAllBytes(path);

        using (var log = Darkroom.Engine.Diagnostics.Log.Capture())
        {
            Assert.False(store.GetPicturesContainer("B", 2, out var drawing, out var render));
            Assert.Null(drawing);
            Assert.Null(render);
            // Exactly one line may be logged for the whole read, although both pictures are bad,
            // and it must name the file.
            Assert.Contains(path, Assert.Single(log.Lines).Message);
        }

        Assert.False(store.HasPicturesContainer("B", 2));
        // The damaged file is renamed with all its bytes, so nothing the player had is destroyed
        // while the slot becomes free.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(data.Book("B"), "2.txt.corrupt-*"))));
    }
}
