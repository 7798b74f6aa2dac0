using System.Globalization;
using System.Numerics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Engine.UI;
using Darkroom.Game.Books;
using Darkroom.Game.Drawing;
using Darkroom.Game.Hub;
using Darkroom.Game.RenderClient;
using Darkroom.Game.Scenes;
using Darkroom.Game.Storage;
using Darkroom.Game.Tests.Shell;
using Darkroom.Game.Tutorials;
using Darkroom.RenderService;

namespace Darkroom.Game.Tests.Tutorials;

/// <summary>
/// The main scene over a fresh game folder, with the real render service on a loopback port, and a player
/// who does what the finger shows: taps where it points, draws a stroke, presses Done and stores the picture.
/// </summary>
public sealed class FirstGame : IDisposable
{
    private readonly EmbeddedRenderService service;
    private readonly string serviceFolder = Path.Combine(Path.GetTempPath(), "darkroom-tutor-render-" + Guid.NewGuid().ToString("N"));

    public FirstGame(int puzzle, int grid = 0, int coins = 0, int nextBookAuto = 0, Action<SettingsStore>? save = null)
    {
        service = EmbeddedRenderService.StartAsync(serviceFolder, new RenderServiceOptions(), _ => { }).GetAwaiter().GetResult();
        Game = new GameFixture(newPlayer: true);
        AppPaths.Configure(Game.DataFolder, Game.ConfigFolder);
        Game.Settings.SetInt(GameManager.playerCoinsPrefs, coins);
        save?.Invoke(Game.Settings);
        Game.StartServices(o => o with
        {
            ServerAddress = service.Address.ToString().TrimEnd('/'),
            ConfigOverrides =
            [
                new("Puzzle", puzzle.ToString(CultureInfo.InvariantCulture)),
                new("GridMenu", grid.ToString(CultureInfo.InvariantCulture)),
                new("NextBookAuto", nextBookAuto.ToString(CultureInfo.InvariantCulture)),
            ],
        });
        MagicScript.token = service.Token;
        // the built-in pictures come from a service that shares the machine with the tests beside this one: the
        // client waits for them as long as for a diffusion server
        MagicScript.DefaultWaitLimit = MagicScript.DiffusionWaitLimit;
        Game.Host.Runtime.Scenes.Register(MainScene.Name, MainScene.Build);
        Game.Host.Runtime.Scenes.Load(MainScene.Name);
        Game.Host.RunFrames(3);
    }

    public GameFixture Game { get; }

    public TutorialManager Tutor => TutorialManager.Tutorial_Manager!;

    public GameManager Hub => GameManager.Game_Manager;

    public BooksManager Menu => BooksManager.Books_Manager!;

    public Drawing_Manager Drawing => Drawing_Manager.DrawingManager!;

    /// <summary>Where the fingertip is on the screen, in pixels from the bottom left.</summary>
    public Vector2 Fingertip
    {
        get
        {
            var p = Tutor.fingerTrasform!.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The steps reported for a tutorial, in order.</summary>
    public IReadOnlyList<string> Steps(string tutorial) => Game.Events("tutorial_step")
        .Where(p => p.GetProperty("tutorial").GetString() == tutorial)
        .Select(p => p.GetProperty("step").GetString()!)
        .ToList();

    public bool RunUntil(Func<bool> condition, int maxFrames = 3000) => Game.RunUntil(condition, maxFrames);

    public void Tap(Vector2 screen) => Game.Host.Pointer.Tap(screen);

    public void Tap(Component control) => Tap(control.GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>Where a point of the paper (0 … 1 across and up) shows on the screen.</summary>
    public Vector2 OnPaper(float u, float v)
    {
        var side = MainScene.DrawingTunables.PaperSide;
        var p = Drawing.mainCamera!.WorldToScreenPoint(new Vector3((u - 0.5f) * side, 0f, (v - 0.5f) * side));
        return new Vector2(p.X, p.Y);
    }

    public void Stroke(float v, int frames = 12)
    {
        Game.Host.Pointer.Press(OnPaper(0.2f, v));
        Game.Host.Pointer.DragTo(OnPaper(0.8f, v), frames);
        Game.Host.Pointer.Release();
    }

    /// <summary>Taps where the finger points on the first book, then where it points at the start-drawing button.</summary>
    public void OpenTheBookAndStartDrawing()
    {
        if (!RunUntil(() => Tutor.IsFingerShown, 60)) throw new InvalidOperationException("the finger never showed on the book");
        Tap(Fingertip);
        if (!RunUntil(() => Hub.IsStartDrawButtonActive && Tutor.IsFingerShown, 600)) throw new InvalidOperationException("the book did not open to the start-drawing button");
        Game.Host.RunFrames(2);
        Tap(Fingertip);
        if (!RunUntil(() => Drawing.SceneObject.ActiveSelf && Tutor.tutor1_DrawTutor!.ActiveSelf, 60)) throw new InvalidOperationException("the drawing did not start");
    }

    /// <summary>Where a point of the book menu shows on the screen.</summary>
    public Vector2 OnMenuScreen(Vector3 world)
    {
        var p = Menu.camera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Without the first tutorial: opens the first book, draws a stroke on its first free slot, and stores the picture.</summary>
    public void DrawAndStoreInTheFirstBook() => DrawAndStoreInBook(0);

    /// <summary>Without the first tutorial: opens a book (the active one in the row), draws a stroke on its first free slot, and stores the picture.</summary>
    public void DrawAndStoreInBook(int index)
    {
        var book = Menu.Books[index];
        Tap(OnMenuScreen(book.selectionCollider!.Bounds.Center));
        if (!RunUntil(() => Hub.IsStartDrawButtonActive, 600)) throw new InvalidOperationException($"book {index} did not open");
        Game.Host.RunFrames(2);
        Tap(Hub.startDrawButton_GO!.GetComponent<RectTransform>()!);
        if (!RunUntil(() => Drawing.SceneObject.ActiveSelf, 60)) throw new InvalidOperationException("the drawing did not start");
        Game.Host.RunFrames(5);
        Stroke(0.5f);
        Game.Host.RunFrames(5);
        Tap(Drawing.doneButton!);
        if (!WaitForFinalScreen()) throw new InvalidOperationException("the development did not end on the final screen");
        PressStore();
        if (!RunUntil(() => !Drawing.SceneObject.ActiveSelf, 600)) throw new InvalidOperationException("the picture was not stored");
    }

    /// <summary>Closes the advertisement the services show after a stored picture, as a player does once its close control is up.</summary>
    public void CloseTheAdvertisement()
    {
        Button? Close() => UiSystem.Of(Game.Host.Runtime).Canvases.Where(c => c.Name == "OrvikKit Overlay")
            .SelectMany(c => c.SceneObject.GetComponentsInChildren<Button>())
            .FirstOrDefault(b => b.Name == "Close" && b.IsActiveAndEnabled && b.Interactable);
        if (!RunUntil(() => Close() != null, 600)) return;
        Tap(Close()!);
        Game.Host.RunFrames(30);
    }

    /// <summary>Runs frames until the development has ended and the final screen is up.</summary>
    public bool WaitForFinalScreen()
    {
        // a millisecond for the service after every frame: the client's polls are counted in game time, and the
        // service shares the machine with the tests beside this one
        var ended = Frames.RunUntil(() => Drawing.finalCanvas_GO!.ActiveSelf || Drawing.badConnectionCanvas2D_GO!.ActiveSelf, () => Game.Host.RunFrames(1), 6000);
        // the tutorial sees a step on the frame after it
        Game.Host.RunFrames(2);
        return ended && !Drawing.badConnectionCanvas2D_GO!.ActiveSelf;
    }

    /// <summary>Taps the final screen's store control.</summary>
    public void PressStore() => Tap(Drawing.finalCanvas_GO!.Transform.Find("Store Button")!.SceneObject.GetComponent<RectTransform>()!);

    /// <summary>Solves the tutorial board (its pieces stand swapped in pairs) by dragging one piece of each pair onto the other.</summary>
    public void SolveTutorialBoard()
    {
        var puzzle = Drawing.puzzleScript!;
        if (!RunUntil(() => puzzle.isInitialized, 600)) throw new InvalidOperationException("the puzzle did not get ready");
        Game.Host.RunFrames(10);
        // a solved piece leaves the list: the next pair is always the first two left
        for (var pair = 0; pair < 2; pair++)
        {
            var pieces = puzzle.puzzleContainer!.PuzzlePieces;
            var from = Screen(pieces[0].Transform.Position);
            var to = Screen(pieces[1].Transform.Position);
            Game.Host.Pointer.Press(from);
            Game.Host.Pointer.DragTo(to, 15);
            Game.Host.Pointer.Release();
            Game.Host.RunFrames(40);
        }
    }

    public Vector2 Screen(Vector3 world)
    {
        var p = Drawing.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Whether the first book's first slot holds a stored sketch and picture.</summary>
    public bool FirstPictureStored() =>
        PicturesSafeManager.PicturesSafe_Manager!.GetPicturesContainer(BookShopScript.TutorialSaveName, 0, out var sketch, out var render)
        && sketch != null && render != null;

    public void Dispose()
    {
        Game.Dispose();
        service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(serviceFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
