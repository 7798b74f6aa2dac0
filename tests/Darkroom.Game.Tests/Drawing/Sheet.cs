/*
 * Builds a scene in which drawing can be tested on a single sheet of paper. The constructor starts
 * the game services, adds a Drawing_Manager and fills its fields by hand, then runs one frame. A
 * test next calls Start to open a sheet, sends input through Stroke or Tap, and reads the outcome
 * from Drawing or ShownStrokes. Paper, strokes and sketch camera all depend on PaperSide and
 * PaperLayer, so these must stay in step. AddTemplatePanel is an optional extra step that hangs
 * its panel on the canvas the constructor made.
 */
using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Splines;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;
using Darkroom.Game.Drawing;
using Darkroom.Game.Tests.Shell;

namespace Darkroom.Game.Tests.Drawing;

/// <summary>
/// A sheet of paper on its own: a camera looking down at a 6.4-unit paper (layer 8, with its collider), a
/// tapering pen and a capped eraser, a sketch camera with a 512² target, and a drawing screen with plain
/// buttons for the tools, undo and done. Positions on the paper are given in paper units (0 … 1).
/// </summary>
public sealed class Sheet : IDisposable
{
    /// <summary>
    /// The paper, strokes, dots and caps all sit on this layer, and both the sketch camera's
    /// culling mask and the painters' paperLayer mask are built from it. An object left on another
    /// layer would be missing from the sketch.
    /// </summary>
    public const int PaperLayer = 8;
    /// <summary>
    /// The side in world units. The paper's mesh and collider, the sketch camera's view and the
    /// conversion in At all derive from it.
    /// </summary>
    public const float PaperSide = 6.4f;
    public static readonly Color PenInk = new(0.05f, 0.05f, 0.05f, 1f);
    /// <summary>
    /// Shared by the paper, the sketch background and the eraser's strokes: erasing here paints a
    /// paper-coloured stroke on top and removes nothing underneath.
    /// </summary>
    public static readonly Color PaperColor = new(0.97f, 0.96f, 0.92f, 1f);

    /// <summary>
    /// The order matters: Drawing and Camera must be set before Painter is called, because it
    /// copies both into each painter, and Paper must exist before the template factory takes its
    /// transform.
    /// </summary>
    public Sheet(string? remoteConfig = null)
    {
        Game = new GameFixture(remoteConfig: remoteConfig);
        Game.StartServices();
        var root = new SceneObject("Screen");
        Drawing = root.AddComponent<Drawing_Manager>();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        // Pitched by 90 degrees, the camera looks straight down, so world x runs across the screen
        // and world z up it.
        cameraObject.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.Orthographic = true;
        // Half the height of the view: 16 world units fit from bottom to top, so the 6.4-unit
        // paper takes 40 % of the screen's height.
        Camera.OrthographicSize = 8f;
        Drawing.mainCamera = Camera;

        Paper = new SceneObject("Paper", root.Transform) { Layer = PaperLayer };
        Paper.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        Paper.AddComponent<MeshFilter>().Mesh = Mesh.Quad(PaperSide, PaperSide);
        Paper.AddComponent<MeshRenderer>().SharedMaterial = new Material(Renderer.DefaultShaderName) { Color = PaperColor };
        Paper.AddComponent<BoxCollider>().Size = new Vector3(PaperSide, 0f, PaperSide);
        Drawing.drawingPlaneGO = Paper;

        var sketchCamera = new SceneObject("Sketch Camera", root.Transform);
        sketchCamera.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        sketchCamera.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var render = sketchCamera.AddComponent<Camera>();
        render.Orthographic = true;
        // Half of 6.4 is 3.2, so the square target is filled by the paper exactly: 512 pixels over
        // 6.4 units is 80 pixels a unit, and a stroke 0.2 wide covers 16 pixels.
        render.OrthographicSize = PaperSide / 2f;
        render.CullingMask = LayerMask.Of(PaperLayer);
        render.BackgroundColor = PaperColor;
        render.TargetTexture = new RenderTarget(512, 512);
        render.Enabled = false;
        Drawing.renderCamera = render;
        Drawing.drawing_RT = render.TargetTexture;

        // Kept in a variable because the template factory below draws with the same stroke
        // template as the pen; the eraser gets one of its own.
        var stroke = StrokeTemplate();
        Pen = Painter(root, "Pen", stroke, p =>
        {
            p.changeWidth = true;
            p.strokeWidth = 0.2f;
            p.maxWidthAtPoint = 8;
            // The width factor rises in a straight line from 0.5 to 1, for example 0.75 half way.
            p.widthCurve = Curve.Linear(0f, 0.5f, 1f, 1f);
            // Written as a squared distance: a spacing of 0.05 gives 0.0025, and the eraser's 0.1
            // gives 0.01. Keep the square when changing the spacing.
            p.interPointDist = 0.05f * 0.05f;
            p.strokeColor = PenInk;
            p.dotMR_Prefab = new Template("Dot", o =>
            {
                o.Layer = PaperLayer;
                // The dot's side equals the pen's strokeWidth, so a tap leaves a mark as wide as a
                // line; change the two together.
                o.AddComponent<MeshFilter>().Mesh = Mesh.Quad(0.2f, 0.2f);
                o.AddComponent<MeshRenderer>().SharedMaterial = new Material(Renderer.DefaultShaderName) { Color = PenInk };
            });
        });
        Eraser = Painter(root, "Eraser", StrokeTemplate(), p =>
        {
            p.strokeWidth = 0.5f;
            p.interPointDist = 0.1f * 0.1f;
            p.strokeColor = PaperColor;
            p.capMR_Prefab = new Template("Cap", o =>
            {
                o.Layer = PaperLayer;
                // As wide as the eraser's strokeWidth of 0.5, so that a cap does not stick out
                // beside the stroke it ends.
                o.AddComponent<MeshFilter>().Mesh = Mesh.Quad(0.5f, 0.5f);
                o.AddComponent<MeshRenderer>();
            });
        });
        Drawing.painterScript = Pen;
        Drawing.eraserScript = Eraser;
        Drawing.painterAnimator = Look(root, "Pen Look");
        Drawing.eraserAnimator = Look(root, "Eraser Look");
        Drawing.templateFactory = new TemplateDrawingFactory(stroke, Paper.Transform, new Vector2(PaperSide, PaperSide), PenInk);

        var canvas = Ui.ScreenCanvas("Drawing Canvas", 2);
        canvas.Transform.SetParent(root.Transform, false);
        Drawing.drawingCanvas2D_GO = canvas.SceneObject;
        // The centres in this row are at least 150 apart and the buttons 120 wide, so neighbours
        // keep a gap of 30 and a tap on one centre cannot land on another button.
        Drawing.undoButton = Button(canvas, "Undo", Drawing.OnUndoButtonPressed, new Vector2(100f, 100f));
        Drawing.paintButton = Button(canvas, "Pen Button", Drawing.OnPaintButtonPressed, new Vector2(250f, 100f));
        Drawing.eraseButton = Button(canvas, "Eraser Button", Drawing.OnEraseButtonPressed, new Vector2(400f, 100f));
        Drawing.doneButton = Button(canvas, "Done", Drawing.FinishDrawing, new Vector2(600f, 100f));
        Drawing.doneButton_GO = Drawing.doneButton.SceneObject;
        Drawing.homeButtons.Add(Button(canvas, "Home", Drawing.OnHomeButtonPressed, new Vector2(100f, 1200f)));
        Drawing.picureDevGO = new SceneObject("Development Surface", root.Transform);

        // Gives the new components their first frame before a test acts on them.
        Host.RunFrames(1);
    }

    public GameFixture Game { get; }

    public HeadlessHost Host => Game.Host;

    public Drawing_Manager Drawing { get; }

    public Camera Camera { get; }

    public SceneObject Paper { get; }

    public PainterScript Pen { get; }

    public PainterScript Eraser { get; }

    /// <summary>The strokes on the sheet that are shown now.</summary>
    public List<SplineMesh> ShownStrokes =>
        Drawing.strokesSplines.Where(s => !s.IsDestroyed && s.SceneObject.ActiveInHierarchy).ToList();

    /// <summary>A free drawing's or an order's sheet, as the hub starts one.</summary>
    public void Start(Darkroom.Game.Books.PromptData? prompt = null, bool isPlayerPrompt = false)
    {
        // Without a prompt the sheet gets a plain one that sets no templates. The frame run
        // afterwards lets the screen take up the new sheet before input arrives.
        Drawing.StartSheet(prompt ?? new Darkroom.Game.Books.PromptData { ShortPrompt = "Cat", FullPrompt = "a cat" }, isPlayerPrompt);
        Host.RunFrames(1);
    }

    /// <summary>The screen pixel over a point of the paper in paper units (0 … 1 from its lower-left corner).</summary>
    public Vector2 At(float u, float v)
    {
        // The paper is centred on the origin, so 0.5 maps to 0 and, for example, u = 0.2 to (0.2 -
        // 0.5) × 6.4 = -1.92. The height is that of the paper.
        var world = new Vector3((u - 0.5f) * PaperSide, 0.02f, (v - 0.5f) * PaperSide);
        var screen = Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Presses at one paper point, drags to another over some frames and lifts.</summary>
    public void Stroke(Vector2 from, Vector2 to, int frames = 10)
    {
        Host.Pointer.Press(At(from.X, from.Y));
        // A move of a hundredth of a pixel holds the pointer at the start for one frame, so the
        // stroke begins there before the long drag moves away.
        Host.Pointer.DragTo(At(from.X, from.Y) + new Vector2(0.01f, 0f), 1);
        Host.Pointer.DragTo(At(to.X, to.Y), frames);
        Host.Pointer.Release();
    }

    /// <summary>Gives the screen a template panel of <paramref name="containers"/> buttons.</summary>
    public void AddTemplatePanel(int containers)
    {
        var canvas = Drawing.drawingCanvas2D_GO!.GetComponent<Canvas>()!;
        var panel = Ui.Image(canvas, "Template Panel");
        panel.RectTransform.Place(Vector2.Zero, new Vector2(24f, 24f), new Vector2(275f, 325f), Vector2.Zero);
        Drawing.templateButtonGO = panel.SceneObject;
        Drawing.templateButtonRectTr = panel.RectTransform;
        Drawing.templateButton = panel.SceneObject.AddComponent<Button>();
        Drawing.templateButton.OnClick.AddListener(Drawing.OnOpenTemplateButtonPressed);
        Drawing.closeTemplateButtonGO = Button(canvas, "Close Templates", Drawing.OnCloseTemplateButtonPressed, new Vector2(260f, 330f)).SceneObject;
        // Each call of the lambda has its own i, so every card's button reports its own index.
        // ToArray builds the cards now and once; a lazy sequence would create new ones on each
        // pass.
        Drawing.templateContainers = Enumerable.Range(0, containers).Select(i =>
        {
            var card = Ui.Image(panel, "Template " + i);
            var container = card.SceneObject.AddComponent<TemplateContainer>();
            container.templateImage = Ui.Image(card, "Icon");
            container.templateButton = card.SceneObject.AddComponent<Button>();
            container.templateButton.OnClick.AddListener(() => Drawing.OnTemplateButtonPressed(i));
            return container;
        }).ToArray();
        // Hides the panel and the cards inside it. The close button is a child of the canvas, not
        // of the panel, so this does not hide it.
        panel.SceneObject.SetActive(false);
    }

    /// <summary>An order's prompt with templates of one to three strokes each.</summary>
    public static Darkroom.Game.Books.PromptData OrderWithTemplates(int count)
    {
        // The stroke counts repeat 1, 2, 3: four templates have 1, 2, 3 and 1 strokes. Stroke k
        // climbs from 0.2 + 0.2k to 0.3 + 0.2k, so even the third ends at 0.7 and stays on the
        // paper.
        var drawings = Enumerable.Range(0, count).Select(i => new Darkroom.Game.Books.TemplateDrawing("t" + i,
            Enumerable.Range(0, i % 3 + 1).Select(k => new Darkroom.Game.Books.TemplateStroke([new Vector2(0.2f, 0.2f + 0.2f * k), new Vector2(0.8f, 0.3f + 0.2f * k)], 0.02f)).ToList())).ToArray();
        // Each icon is made from the drawing at the same index, so the two arrays stay parallel. A
        // count of 0 gives two empty arrays.
        return new Darkroom.Game.Books.PromptData
        {
            ShortPrompt = "House", FullPrompt = "a house",
            TemplatePrefabs = drawings,
            TemplateIcons = drawings.Select(d => new Darkroom.Game.Books.TemplateIcon(d)).ToArray(),
        };
    }

    /// <summary>
    /// Goes through the pointer instead of invoking OnClick, so the button has to be where it shows
    /// and able to take the tap.
    /// </summary>
    public void Tap(Button button) => Host.Pointer.Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);

    public void Dispose() => Game.Dispose();

    private static Template StrokeTemplate() => new("Stroke", o =>
    {
        o.Layer = PaperLayer;
        o.AddComponent<SplineMesh>().SamplesPerSegment = 4;
        o.AddComponent<MeshRenderer>();
    });

    /// <summary>
    /// The fields common to both tools are filled first and the callback runs last, so it can rely
    /// on them or replace them.
    /// </summary>
    private PainterScript Painter(SceneObject root, string name, Template stroke, Action<PainterScript> set)
    {
        var painter = new SceneObject(name, root.Transform).AddComponent<PainterScript>();
        painter.drawing_Manager = Drawing;
        painter.camera = Camera;
        painter.paperLayer = LayerMask.Of(PaperLayer);
        painter.spline_Prefab = stroke;
        set(painter);
        return painter;
    }

    /// <summary>
    /// Both states are reached from any state by a trigger of the same name. As no state may change
    /// to itself, firing the trigger of the current state again does not restart it.
    /// </summary>
    private static Animator Look(SceneObject root, string name)
    {
        var look = new SceneObject(name, root.Transform).AddComponent<Animator>();
        look.AddState(Drawing_Manager.NormalTrigger);
        look.AddState(Drawing_Manager.SelectedTrigger);
        look.DefaultState = look.GetState(Drawing_Manager.NormalTrigger);
        look.AddAnyStateTransition(Drawing_Manager.NormalTrigger, Drawing_Manager.NormalTrigger, canTransitionToSelf: false);
        look.AddAnyStateTransition(Drawing_Manager.SelectedTrigger, Drawing_Manager.SelectedTrigger, canTransitionToSelf: false);
        return look;
    }

    /// <summary>
    /// The centre is measured from the canvas's lower-left corner: the anchor is zero and the pivot
    /// is the button's middle.
    /// </summary>
    private static Button Button(Canvas canvas, string name, Action onClick, Vector2 centre)
    {
        var button = Ui.Button(canvas, name, name, onClick);
        button.GetComponent<RectTransform>()!.Place(Vector2.Zero, centre, new Vector2(120f, 100f), new Vector2(0.5f, 0.5f));
        return button;
    }
}
