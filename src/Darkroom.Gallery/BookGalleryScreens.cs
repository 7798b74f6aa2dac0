/*
 * Brings the book menu, an opened book, the picture viewer and the bare desk into the states the
 * gallery photographs. An entry's routine is run by the GalleryDirector, which takes the picture
 * after the routine has ended, so a routine must stop with the wanted state on screen. Screens
 * that need pictures go through OpenWithPictures, which writes generated files into the first
 * book's save and loads the scene again. The viewer screens then select the first slot, and the
 * replay also needs its stroke file written before that.
 */
using System.Collections;
using System.Globalization;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Game.Books;
using Darkroom.Game.Hub;
using Darkroom.Game.Scenes;
using Darkroom.Game.Storage;

namespace Darkroom.Gallery;

/// <summary>The book menu's screens for the gallery: carousel, grid, an open book with pictures, a locked book, the shop's offer, the viewer.</summary>
public static class BookGalleryScreens
{
    /// <summary>
    /// Static fields are set in the order they are written, so this and Rich must stay above All;
    /// below it, the entries would be built with null settings.
    /// </summary>
    private static readonly Dictionary<string, int> SlidesSeen = new() { [Game.Tutorials.SwipeList.SlidesTutorialDoneKey] = 1 };
    /// <summary>
    /// The coins are what separates "book-offer" from "book-locked": both run Centre with 1, and
    /// the stored 420 turns the locked book into one that can be bought.
    /// </summary>
    private static readonly Dictionary<string, int> Rich = new()
    {
        [Game.Tutorials.SwipeList.SlidesTutorialDoneKey] = 1,
        [GameManager.playerCoinsPrefs] = 420,
    };

    private static KeyValuePair<string, string>[] Grid(int grid) => [new("GridMenu", grid.ToString(CultureInfo.InvariantCulture))];

    public static IReadOnlyList<GalleryScreen> All { get; } =
    [
        new("books-carousel", "The book menu as a carousel", Grid(0), SlidesSeen, d => d.WaitForScene(MainScene.Name)),
        new("books-grid", "The book menu as a grid", Grid(1), SlidesSeen, d => d.WaitForScene(MainScene.Name)),
        new("book-open", "An open book with pictures in its first slots", Grid(0), SlidesSeen, OpenWithPictures),
        new("book-turning", "An open book with a page half-way through its turn", Grid(0), SlidesSeen, Turning),
        new("book-locked", "A locked book with its price and the advertisement offer", Grid(0), SlidesSeen, d => Centre(d, 1)),
        new("book-offer", "The shop's coin offer on a book the coins can buy", Grid(0), Rich, d => Centre(d, 1)),
        new("viewer", "The picture viewer with the sketch and the picture", Grid(0), SlidesSeen, Viewer),
        new("viewer-replay", "The picture viewer replaying how the sketch was drawn", Grid(0), SlidesSeen, ViewerReplay),
        new("desk", "The drawing desk under the book menu", [], SlidesSeen, Desk),
    ];

    private static IEnumerator Centre(GalleryDirector d, int index)
    {
        yield return d.WaitForScene(MainScene.Name);
        BooksManager.Books_Manager!.StepCarousel(index);
        // The manager is looked up at each check, and the routine ends when the carousel has come
        // to rest.
        yield return d.WaitFor(() => !BooksManager.Books_Manager!.IsScrolling);
    }

    /// <summary>
    /// The viewer benchmark starts from here too, so a change to the book or the slots filled also
    /// changes what is measured there.
    /// </summary>
    internal static IEnumerator OpenWithPictures(GalleryDirector d)
    {
        yield return d.WaitForScene(MainScene.Name);
        var menu = BooksManager.Books_Manager!;
        var book = menu.Books[0];
        StorePictures(book.BookData!.BookSaveName, 2);
        // the pages were built before the pictures were there: build the scene again, as a restart would
        d.SceneObject.Runtime.Scenes.LoadAsync(MainScene.Name);
        // WaitForScene compares names, and the scene being replaced has the same name as the new
        // one. These frames let the load get under way first; without them the wait could be met
        // by the old scene.
        yield return Wait.Frames(3);
        yield return d.WaitForScene(MainScene.Name);
        // The reload builds the menu anew, so the manager and its books are fetched again instead
        // of using the references from before it.
        menu = BooksManager.Books_Manager!;
        menu.OpenBook(menu.Books[0]);
        // A null OpenBookScript counts as not open yet, so the wait also covers the time before
        // the book is set.
        yield return d.WaitFor(() => menu.OpenBookScript is { IsOpen: true });
    }

    private static IEnumerator Turning(GalleryDirector d)
    {
        yield return OpenWithPictures(d);
        var book = BooksManager.Books_Manager!.OpenBookScript!;
        // The held position is a quarter below the ratio the book has at this moment, so it
        // depends on the book having finished opening.
        book.HoldTurn(book.TurnRatio - 0.25f);
        yield return Wait.Frames(3);
    }

    private static IEnumerator Viewer(GalleryDirector d)
    {
        yield return OpenWithPictures(d);
        var pages = BooksManager.Books_Manager!.Books[0].PagesViewManager!;
        pages.SelectPictureContainer(pages.pageViewDatas[0].PictureContainers[0]);
        yield return Wait.Frames(5);
    }

    private static IEnumerator ViewerReplay(GalleryDirector d)
    {
        yield return OpenWithPictures(d);
        var menu = BooksManager.Books_Manager!;
        // Written for slot 0, the slot selected next, and before the selection so the viewer finds
        // the recording.
        StrokesFile.Write(menu.Books[0].BookData!.BookSaveName, 0, Rings());
        var pages = menu.Books[0].PagesViewManager!;
        pages.SelectPictureContainer(pages.pageViewDatas[0].PictureContainers[0]);
        yield return Wait.Frames(5);
        GameManager.Game_Manager.viewPicturesCanvas_GO!.GetComponent<PictureViewer>()!.Replay();
        // On the recording's own clock 1.4 seconds falls inside the second ring, which runs from
        // 1.2 to 2.2; the director's settle frames come on top.
        yield return Wait.Seconds(1.4f);
    }

    // three rings drawn one after another, a second each, as a player would circle the paper
    private static StrokeRecording Rings()
    {
        var strokes = new List<RecordedStroke>();
        for (var ring = 0; ring < 3; ring++)
        {
            var radius = 0.8f + ring * 0.9f;
            var points = new List<RecordedPoint>();
            // The bound is inclusive: 41 points make 40 steps, and the last one lands on a full
            // turn, which closes the ring.
            for (var i = 0; i <= 40; i++)
            {
                var angle = i / 40f * MathF.Tau;
                // Rings start 1.2 seconds apart and last 40 × 0.025 = 1 second, which leaves a
                // pause of 0.2 between them. Each lies 0.01 higher than the one before.
                points.Add(new RecordedPoint(new System.Numerics.Vector3(MathF.Cos(angle) * radius, 0.06f + 0.01f * ring, MathF.Sin(angle) * radius),
                    0.16f, ring * 1.2f + i * 0.025f));
            }
            strokes.Add(new RecordedStroke("pen", new System.Numerics.Vector4(0.08f, 0.07f, 0.07f, 1f), points, []));
        }
        return new StrokeRecording(strokes);
    }

    private static IEnumerator Desk(GalleryDirector d)
    {
        yield return d.WaitForScene(MainScene.Name);
        // With the menu hidden the desk beneath it is visible; a missing menu object is passed
        // over.
        GameManager.Game_Manager.bookMenu_GO?.SetActive(false);
        yield return Wait.Frames(3);
    }

    // pictures the gallery makes for itself: a sketch of rings and a warm render, different per slot
    private static void StorePictures(string saveName, int count)
    {
        // The slot number serves as the file's name within the book's save, so a count of 2 fills
        // slots 0 and 1.
        for (var slot = 0; slot < count; slot++)
        {
            var sketch = Picture(256, slot, ink: true);
            var render = Picture(256, slot, ink: false);
            var container = new PicturesContainer { DrawingPicture_Safe = sketch.EncodeToJpg(75), RenderedPicture_Safe = render.EncodeToJpg(75) };
            SaveLoad.Save(container, saveName, slot.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The same size, seed and ink flag give the same pixels, so gallery pictures can be compared
    /// between runs.
    /// </summary>
    private static Texture Picture(int size, int seed, bool ink)
    {
        var texture = new Texture(size, size);
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x - size / 2f;
                var dy = y - size / 2f;
                var r = MathF.Sqrt(dx * dx + dy * dy) / size;
                // The value is 0 on evenly spaced circles and 1 midway between them. The distance
                // r reaches about 0.71 in the corners, so seed 0 has lines near r = 0.17, 0.35,
                // 0.52 and 0.70, and a higher seed packs them closer.
                var ring = MathF.Abs(MathF.Sin(r * (18f + seed * 6f)));
                // Ink draws dark where the ring value is under 0.12, which gives thin lines on
                // pale paper. The render's blue is 60 for seed 0 and 180 for seed 1; seed 2 would
                // make 300, beyond a byte, so the formula suits two slots.
                pixels[y * size + x] = ink
                    ? ring < 0.12f ? new Color32(40, 40, 48, 255) : new Color32(250, 248, 242, 255)
                    : new Color32((byte)(200 + 50 * ring), (byte)(120 + 80 * (1f - r)), (byte)(60 + 120 * seed), 255);
            }
        }

        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
