/*
 * Builds the menu where books are browsed, bought and opened, as a world of its own seen by a
 * second camera, on four layers taken out of the main camera's mask. BuildBookMenu is the entry:
 * it makes the desk, the camera with its framing and the BooksManager, then has the helpers build
 * the scroll views, the shop canvas and the open-book controls around that manager. The finished
 * pieces are handed to the hub, the manager and the shop script. The content comes from
 * ContentSource, which has to be set before the menu is built.
 */
using System.Numerics;
using Darkroom.Engine.Context;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Books;
using Darkroom.Game.Content;
using Darkroom.Game.Hub;
using Darkroom.Game.Storage;
using Orvik;

namespace Darkroom.Game.Scenes;

/// <summary>
/// The main scene's book menu: its own corner of the desk seen by a tilted menu camera, the books made from
/// the shelf by the carousel, the two scroll views (row and grid), the shop's floating buy canvas, the open
/// book's interface (close, page arrows, start drawing), the picture viewer and the notices.
/// </summary>
public static partial class MainScene
{
    /// <summary>The editor values of the book menu.</summary>
    public static class BookTunables
    {
        /// <summary>
        /// Layer indices, not masks; LayerMask.Of turns them into bits. They have to differ from
        /// one another and from 10 and 11, which the development defines for itself.
        /// </summary>
        public const int BooksLayer = 22;
        public const int ScrollerLayer = 23;
        public const int PictureButtonsLayer = 24;
        public const int MenuLayer = 25;
        /// <summary>The menu's corner of the world, away from the drawing desk.</summary>
        public static readonly Vector3 MenuOrigin = new(40f, 0f, 0f);
        public const float CameraPitch = 58f;
        public const float CameraFieldOfView = 34f;
        /// <summary>A spacing exact in binary, so a row stopped halfway between two books is exactly halfway.</summary>
        public const float BookSpacing = 1.25f;
        public const float MinScrollSpeed = 3f;
        public const int GridAutoscrollSpeed = 3;
        /// <summary>
        /// Shares its z with the row's scroll view in BuildBookMenu (-0.3), as GridFocus does with
        /// the grid's (-1.5). Moving one alone shifts the drag surface away from what the camera
        /// frames.
        /// </summary>
        public static readonly Vector3 CarouselFocus = new(0f, 0f, -0.3f);
        public static readonly Vector2 CarouselArea = new(3.1f, 2.6f);
        public static readonly Vector3 GridFocus = new(0f, 0f, -1.5f);
        public static readonly Vector2 GridArea = new(3.0f, 4.6f);
        public const int MenuCanvasOrder = 3;
        public const int ViewerOrder = 6;
        public const int NoticeOrder = 12;
        public const int DebugOrder = 30;
    }

    /// <summary>
    /// Shared by the whole process and loaded at the first read. A Lazy with a factory also keeps
    /// an exception, so a load that failed once fails again at each later read instead of retrying.
    /// </summary>
    private static readonly Lazy<GameContent> LoadedContent = new(() => ContentLoader.Load());

    /// <summary>Where the main scene takes the authored content from (the assets next to the game unless set); one per run context.</summary>
    public static Func<GameContent> ContentSource
    {
        get => RunContext.Current.Get<BookMenuChoices>().ContentSource;
        // BuildBookMenu calls the function once per build, so a replacement counts from the next
        // build on. Null is refused at the assignment rather than failing inside the build.
        set => RunContext.Current.Get<BookMenuChoices>().ContentSource = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether the main scene shows the development panel (the --debug-panel flag); one per run context.</summary>
    public static bool DebugPanel
    {
        // Read once, at the end of BuildBookMenu: switching it later neither adds nor removes a
        // panel in a scene already built.
        get => RunContext.Current.Get<BookMenuChoices>().DebugPanel;
        set => RunContext.Current.Get<BookMenuChoices>().DebugPanel = value;
    }

    private sealed class BookMenuChoices
    {
        public BookMenuChoices()
        {
            // the content is read once per process; each run keeps books of its own over every scene load, as their
            // run-time fields are one game's
            var content = new Lazy<GameContent>(() => LoadedContent.Value.WithOwnBooks());
            ContentSource = () => content.Value;
        }

        public Func<GameContent> ContentSource;
        public bool DebugPanel;
    }

    /// <summary>
    /// Needs the main camera already in the scene; without one the masking step is skipped
    /// silently. The order follows the references: the open point hangs from the menu camera, the
    /// framing needs both, and the buttons bind to a manager that has to exist by then.
    /// </summary>
    private static void BuildBookMenu(GameManager hub)
    {
        Layers.Define(BookTunables.BooksLayer, "Books");
        Layers.Define(BookTunables.ScrollerLayer, "BookScroller");
        Layers.Define(BookTunables.PictureButtonsLayer, "PictureButtons");
        Layers.Define(BookTunables.MenuLayer, "BookMenu");
        // One bit per layer: indices 22 to 25 give 0x03C00000. The same value is cleared from the
        // main camera and forms the menu camera's whole mask, so neither draws the other's
        // objects.
        var menuLayers = LayerMask.Of(BookTunables.BooksLayer).Value | LayerMask.Of(BookTunables.ScrollerLayer).Value
            | LayerMask.Of(BookTunables.PictureButtonsLayer).Value | LayerMask.Of(BookTunables.MenuLayer).Value;
        if (Camera.Main is { } main) main.CullingMask = new LayerMask(main.CullingMask.Value & ~menuLayers);

        var content = ContentSource();
        hub.SceneObject.AddComponent<PicturesSafeManager>();
        var theme = Theme.Current;
        // Decides only the framing and the open book's scale here. The row and the grid scroll
        // views are both built either way, and the manager gets both.
        var grid = OrvikKit.gameConfig.GridMenu > 0;

        var root = new SceneObject("Book Menu") { Layer = BookTunables.MenuLayer };
        root.Transform.LocalPosition = BookTunables.MenuOrigin;
        var desk = new SceneObject("Menu Desk", root.Transform) { Layer = BookTunables.MenuLayer };
        desk.AddComponent<MeshFilter>().Mesh = Mesh.Quad(40f, 40f);
        // the same wooden planks as the drawing desk, repeated over the larger menu desk
        var wood = SceneArt.Wood(WrapMode.Repeat);
        // The texture scale is this desk's size over the drawing desk's, which keeps a plank
        // equally wide on both. Coordinates then run past 1, which is why the wood is asked for
        // with the repeating wrap mode.
        desk.AddComponent<MeshRenderer>().SharedMaterial = new Material(Renderer.DefaultShaderName)
        {
            Name = "Menu desk",
            MainTexture = wood,
            MainTextureScale = new Vector2(40f, 40f) / Tunables.DeskSize,
        };

        var cameraObject = new SceneObject("Book Menu Camera", root.Transform) { Layer = BookTunables.MenuLayer };
        cameraObject.Transform.LocalEulerAngles = new Vector3(BookTunables.CameraPitch, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = BookTunables.CameraFieldOfView;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 60f;
        camera.Depth = 1f;
        camera.CullingMask = new LayerMask(menuLayers);
        camera.BackgroundColor = theme.Palette.Night;

        // A child of the camera, so an open book keeps its place in the picture wherever the
        // camera goes. Turning -90 degrees about x points local y back at the camera, so a book
        // lying flat in this space shows its upper side.
        var openPoint = new SceneObject("Book Open Point", cameraObject.Transform) { Layer = BookTunables.MenuLayer };
        openPoint.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var scroller = new SceneObject("Page Scroller", openPoint.Transform) { Layer = BookTunables.ScrollerLayer };
        // A thin slab 0.05 nearer the camera than the open point, on its own layer so a ray can
        // tell it from the books. As a trigger it pushes nothing.
        var surface = scroller.AddComponent<BoxCollider>();
        surface.Size = new Vector3(12f, 0.001f, 12f);
        surface.Center = new Vector3(0f, 0.05f, 0f);
        surface.IsTrigger = true;

        var framing = cameraObject.AddComponent<BookMenuFraming>();
        framing.menuCamera = camera;
        framing.openPoint = openPoint.Transform;
        framing.focus = grid ? BookTunables.GridFocus : BookTunables.CarouselFocus;
        framing.area = grid ? BookTunables.GridArea : BookTunables.CarouselArea;
        var open = HardcoverModel.OpenSize * (grid ? 1f : HardcoverModel.Tunables.ActiveScale);
        framing.openBook = open;
        framing.Fit();

        var booksParent = new SceneObject("Books", root.Transform) { Layer = BookTunables.MenuLayer };
        var manager = root.AddComponent<BooksManager>();
        // ToArray copies the lists, not the books in them: what is written to a book during play
        // stays with the run's content and is found again after the next scene load.
        manager.oldBooksData = content.Books.ToArray();
        manager.newBooksData = content.NewBooks.ToArray();
        manager.booksParentTr = booksParent.Transform;
        manager.bookLayer = LayerMask.Of(BookTunables.BooksLayer);
        manager.camera = camera;
        manager.bookOpenPointTr = openPoint.Transform;
        manager.bookSpacing = BookTunables.BookSpacing;
        manager.minScrollSpeed = BookTunables.MinScrollSpeed;
        manager.gridAutoscrollSpeed = BookTunables.GridAutoscrollSpeed;
        // One instance captured by the template below, so the books it builds share a camera and
        // layers. The four layer arguments are plain integers: swapping two would still compile.
        var shared = new HardcoverModel.Shared
        {
            Camera = camera,
            Layers = new HardcoverModel.Layers(BookTunables.BooksLayer, BookTunables.ScrollerLayer, BookTunables.PictureButtonsLayer, BookTunables.MenuLayer),
        };
        manager.bookTemplate = (book, parent) => HardcoverModel.Build(book, parent, shared);

        // Lifted 0.001 so the surfaces do not coincide with the desk. A canvas unit is a world
        // unit here: the row is 30 wide and 4.5 deep, the grid 8 wide and 30 deep, each long in
        // its scrolling direction.
        var (row, rowImage) = BookScroll(root.Transform, camera, "Books Scroll", new Vector2(30f, 4.5f), new Vector3(0f, 0.001f, -0.3f), horizontal: true);
        var (gridScroll, gridImage) = BookScroll(root.Transform, camera, "Grid Scroll", new Vector2(8f, 30f), new Vector3(0f, 0.001f, -1.5f), horizontal: false);
        gridScroll.OnValueChanged.AddListener(_ => manager.GridScrolled());
        manager.booksScroll = row;
        manager.gridScroll = gridScroll;

        var shop = root.AddComponent<BookShopScript>();
        shop.booksManager = manager;
        manager.bookShopScript = shop;
        BuildShopCanvas(shop, root.Transform, camera);

        // A screen canvas outside the menu's root: hiding the root alone would leave it showing,
        // so the hub gets both objects below.
        var menuCanvas = BuildOpenBookInterface(hub, manager);
        manager.bookMenuCanvasGO = menuCanvas.SceneObject;
        shop.noAdsAvailableAnimation = Notice("No Ads Notice", "No ad available right now. Please try again later.", theme.Palette.Negative);
        hub.newBookAvailableAnimation = Notice("New Book Notice", "A new book can be unlocked!", theme.Palette.Positive);

        hub.booksManager = manager;
        hub.bookShopScript = shop;
        hub.bookMenu_GO = root;
        hub.bookMenuCanvas_GO = menuCanvas.SceneObject;
        hub.gridViewport_Image = gridImage;
        hub.contentScrollHotfix_Image = rowImage;
        BuildPictureViewer(hub);
        root.AddComponent<BookMenuKeys>();
        if (DebugPanel) BuildDebugPanel(hub, manager);
    }

    private static (ScrollRect Scroll, Image Viewport) BookScroll(Transform parent, Camera camera, string name, Vector2 size, Vector3 position, bool horizontal)
    {
        var canvas = Ui.WorldCanvas(name, parent, size, 1f, camera);
        canvas.SceneObject.Layer = BookTunables.MenuLayer;
        canvas.Transform.LocalPosition = position;
        canvas.Transform.LocalRotation = BookMeshes.LyingCanvas;
        // an invisible surface over the desk that takes the drags
        var viewport = canvas.SceneObject.AddComponent<Image>();
        viewport.Color = Color.Clear;
        var content = Ui.Node(canvas, "Content");
        // The size sets no limit: with unrestricted movement the offset is not clamped to the
        // content, so a bound or a snap to a book has to come from the code that uses the scroll
        // view.
        content.SizeDelta = new Vector2(7f, 2f);
        var scroll = canvas.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        scroll.MovementType = ScrollMovement.Unrestricted;
        scroll.Inertia = true;
        return (scroll, viewport);
    }

    private static void BuildShopCanvas(BookShopScript shop, Transform parent, Camera camera)
    {
        var theme = Theme.Current;
        var unit = HardcoverModel.Tunables.CanvasUnit;
        var closed = HardcoverModel.ClosedSize;
        var holder = new SceneObject("Shop Canvas Holder", parent) { Layer = BookTunables.MenuLayer };
        // World size divided by the size of one canvas unit: with a unit of 0.01, say, a cover 3
        // wide gives a canvas of 300. The canvas then covers exactly the closed book at its active
        // scale.
        var canvas = Ui.WorldCanvas("Shop Canvas", holder.Transform, new Vector2(closed.X, closed.Z) * HardcoverModel.Tunables.ActiveScale / unit, unit, camera);
        canvas.SceneObject.Layer = BookTunables.MenuLayer;
        // The scaled book's thickness plus 0.02, measured from the holder: the buttons float just
        // over the cover when the holder sits at the book's underside.
        canvas.Transform.LocalPosition = new Vector3(0f, closed.Y * HardcoverModel.Tunables.ActiveScale + 0.02f, 0f);
        canvas.Transform.LocalRotation = BookMeshes.LyingCanvas;
        // The coin and the advertisement button get the same place and size, one on top of the
        // other, and neither is hidden here. Choosing between them is left to the holder of the
        // two references below.
        var coin = CoinBuyButton.Build(canvas, shop.OnCoinBuyButtonPressed, new Vector2(330f, 92f));
        coin.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(330f, 92f), new Vector2(0.5f, 0f));
        var ad = Kit.ColoredButton(canvas, "Ads Buy Button", "Unlock", theme.Palette.Positive, theme.Palette.Light, IconKind.Advertisement, shop.OnRVBuyButtonPressed, new Vector2(330f, 92f));
        ad.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(330f, 92f), new Vector2(0.5f, 0f));
        shop.coinBuyButtonGO = coin.SceneObject;
        shop.rvBuyButtonGO = ad.SceneObject;
        shop.shopCanvas_Tr = holder.Transform;
        holder.SetActive(false);
    }

    /// <summary>
    /// Returns the canvas active, with only the start button hidden. The first and last vectors of
    /// each Place call are equal, so a button hangs by the corner or edge it is tied to: Close, at
    /// (0, 1) with offset (24, -24), has its top left corner 24 in from the left and 24 below the
    /// top.
    /// </summary>
    private static Canvas BuildOpenBookInterface(GameManager hub, BooksManager manager)
    {
        var canvas = Ui.ScreenCanvas("Book Menu Canvas", BookTunables.MenuCanvasOrder);
        var close = Kit.IconButton(canvas, "Close Book", IconKind.Close, manager.CloseBook, 96f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(96f, 96f), new Vector2(0f, 1f));
        manager.closeButton_GO = close.SceneObject;

        var previous = Kit.IconButton(canvas, "Previous Page", IconKind.ArrowLeft, () => BookMenuKeys.Turn(manager, forward: false), 88f);
        previous.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(28f, 70f), new Vector2(88f, 88f), new Vector2(0f, 0f));
        var next = Kit.IconButton(canvas, "Next Page", IconKind.ArrowRight, () => BookMenuKeys.Turn(manager, forward: true), 88f);
        next.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-28f, 70f), new Vector2(88f, 88f), new Vector2(1f, 0f));

        // a drawing costs tokens while they are on: the button says how many
        var start = TokenActionButton(canvas, "Start Drawing", "Draw", hub.StartDrawing, IconKind.Pen, new Vector2(340f, 110f));
        start.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(340f, 110f), new Vector2(0.5f, 0f));
        hub.startDrawButton_GO = start.SceneObject;
        start.SceneObject.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// Each call makes a separate canvas, hidden until its owner activates it, with the text given
    /// at build time. Insets of 24 and 10 leave 552 by 90 of the 600 by 110 banner for the words.
    /// </summary>
    private static SceneObject Notice(string name, string text, Color color)
    {
        var theme = Theme.Current;
        var canvas = Ui.ScreenCanvas(name, BookTunables.NoticeOrder);
        var banner = Kit.Panel(canvas, "Banner", color, theme.Radii.Large);
        banner.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(600f, 110f), new Vector2(0.5f, 1f));
        var label = Kit.Title(banner, "Text", text, theme.Palette.Light, theme.Type.Heading);
        label.RectTransform.Stretch(24f, 10f, 24f, 10f);
        canvas.SceneObject.SetActive(false);
        return canvas.SceneObject;
    }

    private static void BuildDebugPanel(GameManager hub, BooksManager manager)
    {
        var theme = Theme.Current;
        var canvas = Ui.ScreenCanvas("Debug Panel", BookTunables.DebugOrder);
        var panel = Kit.Panel(canvas, "Panel", theme.Palette.Charcoal with { A = 0.9f }, theme.Radii.Medium);
        panel.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(250f, 300f), new Vector2(0f, 0.5f));
        // the panel sits over every screen, so it stays folded behind a small tab at the edge until wanted
        var tab = Kit.IconButton(canvas, "Toggle", IconKind.Plus, () => panel.SceneObject.SetActive(!panel.SceneObject.ActiveSelf), 64f);
        tab.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(64f, 64f), new Vector2(0f, 0.5f));
        panel.SceneObject.SetActive(false);
        // The names are repeated by hand in the log line at the end, so a new action has to be
        // added there too.
        var actions = new (string Name, string Label, Action Act)[]
        {
            ("UnlockContent", "Unlock all", manager.UnlockFullContent),
            ("Add100Coins", "+100 coins", () => hub.ChangeCoinsCount(100, true)),
            ("Subract100Coins", "-100 coins", () => hub.ChangeCoinsCount(-100, true)),
        };
        // Rows are 92 apart for buttons 76 high, leaving gaps of 16. The three cover 18 to 94, 110
        // to 186 and 202 to 278 of the panel's 300; a fourth would reach 370 and need a taller
        // panel.
        for (var i = 0; i < actions.Length; i++)
        {
            var button = Kit.SecondaryButton(panel, actions[i].Name, actions[i].Label, null, actions[i].Act, new Vector2(220f, 76f));
            button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -18f - i * 92f), new Vector2(220f, 76f), new Vector2(0.5f, 1f));
        }

        Darkroom.Engine.Diagnostics.Log.Info("The debug panel is ready: UnlockContent, Add100Coins, Subract100Coins");
    }
}
