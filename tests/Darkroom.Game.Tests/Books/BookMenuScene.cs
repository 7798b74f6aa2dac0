using System.Globalization;
using System.Numerics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;
using Darkroom.Game.Books;
using Darkroom.Game.Hub;
using Darkroom.Game.Scenes;
using Darkroom.Game.Storage;
using Darkroom.Game.Tests.Shell;
using Orvik.Ads;

namespace Darkroom.Game.Tests.Books;

/// <summary>
/// The real main scene with its book menu over a fresh game folder, in the carousel (grid 0) or the grid, and
/// a player's hand: taps and drags on the books, the pages and the controls, in screen pixels.
/// </summary>
public sealed class BookMenuScene : IDisposable
{
    public BookMenuScene(int grid = 0, int coins = 0, AdAvailability ads = AdAvailability.Always, Action<SettingsStore>? save = null, GameFixture? reuse = null, int newBooks = 1, IEnumerable<KeyValuePair<string, string>>? config = null)
    {
        Game = reuse ?? new GameFixture(ads: ads);
        Owned = reuse == null;
        AppPaths.Configure(Game.DataFolder, Game.ConfigFolder);
        Game.Settings.SetInt(GameManager.playerCoinsPrefs, coins);
        save?.Invoke(Game.Settings);
        var overrides = new List<KeyValuePair<string, string>>
        {
            new("GridMenu", grid.ToString(CultureInfo.InvariantCulture)),
            new("NewBooks", newBooks.ToString(CultureInfo.InvariantCulture)),
        };
        overrides.AddRange(config ?? []);
        if (Owned) Game.StartServices(o => o with { ConfigOverrides = overrides });
        Game.Host.Runtime.Scenes.Register(MainScene.Name, MainScene.Build);
        Game.Host.Runtime.Scenes.Load(MainScene.Name);
        Host.RunFrames(2);
    }

    public GameFixture Game { get; }

    private bool Owned { get; }

    public HeadlessHost Host => Game.Host;

    public GameManager Hub => GameManager.Game_Manager;

    public BooksManager Menu => BooksManager.Books_Manager!;

    public BookShopScript Shop => Menu.bookShopScript!;

    public BookScript Book(int index) => Menu.Books[index];

    public Camera Camera => Menu.camera!;

    /// <summary>Where a world point shows on the screen, in pixels from the bottom left.</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The middle of a book's cover on the screen.</summary>
    public Vector2 BookOnScreen(BookScript book) => OnScreen(book.selectionCollider!.Bounds.Center);

    public void Tap(Vector2 screen) => Host.Pointer.Tap(screen);

    /// <summary>Taps a control of a canvas (screen or world) in its middle.</summary>
    public void Tap(Component control) => Host.Pointer.Tap(control.GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>Taps a book and runs frames until it is fully open.</summary>
    public bool OpenByTap(BookScript book)
    {
        Tap(BookOnScreen(book));
        // fully open: the book has told the menu, which shows the open book's interface
        return Host.RunUntil(() => book.IsOpen && Menu.OpenBookScript == book && Menu.bookMenuCanvasGO!.ActiveSelf, 200);
    }

    /// <summary>The middle of a slot on the screen.</summary>
    public Vector2 SlotOnScreen(BookPictureContainer slot) => OnScreen(slot.Transform.Position);

    /// <summary>A drag across the open book from one share of its width to another (−1 its left edge, 1 its right), over some frames.</summary>
    public void DragAcrossBook(BookScript book, float from, float to, int frames = 12, bool release = true)
    {
        var body = book.bookTr!;
        var half = body.TransformVector(new Vector3(0.85f, 0f, 0f));
        var start = OnScreen(body.Position + half * from);
        var end = OnScreen(body.Position + half * to);
        Host.Pointer.Press(start);
        Host.Pointer.DragTo(end, frames);
        if (release) Host.Pointer.Release();
    }

    /// <summary>
    /// Presses on the open book and drags sideways until the turn has moved by <paramref name="turn"/> pages
    /// (negative toward the next spread), in steps under the per-frame limit; released unless asked to hold.
    /// </summary>
    public void Turn(BookScript book, float turn, bool release = true)
    {
        var point = Menu.bookOpenPointTr!;
        var centre = point.TransformPoint(new System.Numerics.Vector3(0f, 0.05f, 0f));
        var right = point.Right;
        var distance = turn / book.sens;
        Vector2 At(float x) => OnScreen(centre + right * x);
        Host.Pointer.Press(At(0f));
        // the first sample of a press only records where the finger is
        Host.Pointer.DragTo(At(0f), 1);
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(turn) / 0.25f));
        Host.Pointer.DragTo(At(distance), steps);
        if (release) Host.Pointer.Release();
    }

    /// <summary>Stores a picture pair for a slot of a book on disk, as an earlier run left it.</summary>
    public static void StorePicture(string saveName, int slot, Darkroom.Engine.Mathematics.Color32 color)
    {
        var jpeg = Storage.DataFolder.Jpeg(color);
        SaveLoad.Save(new PicturesContainer { DrawingPicture_Safe = jpeg, RenderedPicture_Safe = jpeg }, saveName, slot.ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        if (!Owned) return;
        AppPaths.Configure();
        Game.Dispose();
    }
}
