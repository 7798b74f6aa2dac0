using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Splines;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Audio;
using Darkroom.Game.Drawing;
using Darkroom.Game.Economy;
using Darkroom.Game.Effects.Noise;
using Darkroom.Game.Hub;

namespace Darkroom.Game.Scenes;

public static partial class MainScene
{
    /// <summary>The editor values of the drawing screen.</summary>
    public static class DrawingTunables
    {
        /// <summary>The layer of the paper's collider and of everything the sketch camera renders.</summary>
        public const int PaperLayer = 8;
        /// <summary>The layer of the picture viewer's replay: only its own camera draws it.</summary>
        public const int ReplayLayer = 12;
        /// <summary>The paper's side in world units: the desk's sheet, 560 canvas units across at the reference resolution.</summary>
        public static readonly float PaperSide = Tunables.PaperSize.X;
        /// <summary>The paper's height over the desk; below the lowest stroke.</summary>
        public const float PaperHeight = 0.02f;
        public const int SketchSize = 512;
        public static readonly Vector2 DeskSurroundSize = new(36f, 30f);
        /// <summary>Where the camera pulls back to for the reviews: the picture rises to make room below it.</summary>
        public static readonly Vector3 ReviewCameraPosition = new(0f, Tunables.CameraHeight, -2.2f);
        public const float RenderCameraHeight = 10f;

        /// <summary>The sheet's flat colour, behind the sketch camera's paper.</summary>
        public static readonly Color PaperColor = Theme.Current.Palette.Paper;
        public static readonly Color PenColor = new(0.08f, 0.07f, 0.07f, 1f);
        /// <summary>Appended pen points lie about 0.06 units apart (the threshold is a squared distance).</summary>
        public const float PenPointSpacing = 0.06f;
        public const float PenWidth = 0.16f;
        public const int PenMaxWidthAtPoint = 8;
        public const float EraserPointSpacing = 0.08f;
        public const float EraserWidth = 0.6f;
        public const int StrokeSamplesPerSegment = 4;

        public const int CanvasSortingOrder = 2;
        public const int FinalSortingOrder = 3;
        public const int PromptSortingOrder = 4;
        public const float ToolButtonSize = 88f;
        public const float ToolSpacing = 10f;
        public const float PenSizeButtonSize = 76f;
        public const float PenSizeSpacing = 8f;
        /// <summary>The medium size's dot in the size buttons; the others scale with their width.</summary>
        public const float PenSizeDotSide = 22f;
        public const float ToolSelectedScale = 1.12f;
        public const float ToolLookSeconds = 0.14f;
        /// <summary>How far the tool row and done button move right while the template panel is shown.</summary>
        public const float ToolbarShiftWithTemplates = 150f;
        public const int TemplateContainerCount = 5;

        public const int NoiseSeed = 7;
        public const float NoiseScale = 60f;
    }

    /// <summary>Builds the drawing screen under the scene's main camera and wires it to the hub and the more-tokens popup.</summary>
    private static Drawing_Manager WireDrawingScreen(Scene scene, GameManager hub, MoreTokensPopup popup)
    {
        var camera = scene.Find("Main Camera")?.GetComponent<Camera>() ?? throw new InvalidOperationException("The main scene has no main camera");
        var drawing = BuildDrawingScreen(camera);
        // the viewer's replay draws on a layer of its own, which only its camera sees
        Layers.Define(DrawingTunables.ReplayLayer, "Replay");
        camera.CullingMask = new LayerMask(camera.CullingMask.Value & ~LayerMask.Of(DrawingTunables.ReplayLayer).Value);
        drawing.gameManager = hub;
        drawing.moreTokensPopup = popup;
        hub.drawing_Manager = drawing;
        popup._drawingManager = drawing;
        WireDevelopment(scene, drawing);
        return drawing;
    }

    /// <summary>
    /// The drawing screen, inactive until a drawing starts: the paper with its collider, the sketch camera and
    /// its target, the pen and the eraser, the on-screen controls (tools, undo, done, home, templates, the
    /// prompt label), the prompt input, the cross-fade overlay, the final and claim screens and the puzzle.
    /// </summary>
    public static Drawing_Manager BuildDrawingScreen(Camera mainCamera)
    {
        Layers.Define(DrawingTunables.PaperLayer, "Paper");
        var theme = Theme.Current;
        var root = new SceneObject("Drawing Screen");
        var drawing = root.AddComponent<Drawing_Manager>();
        drawing.hideUntilStarted = true;
        drawing.mainCamera = mainCamera;
        drawing.mainCamera_Tr = mainCamera.Transform;
        drawing.cameraScaler = mainCamera.GetComponent<CameraFitting.CameraScaler>();
        drawing.targetCameraLocalPos = DrawingTunables.ReviewCameraPosition;

        BuildDeskSurround(root.Transform);
        var paper = BuildPaper(root.Transform);
        drawing.drawingPlaneGO = paper;
        // the eraser draws in the sheet's average tone: the flat paper colour is lighter than every fibre of it
        var eraserColor = paper.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture is Texture grain ? DeskArt.MeanColor(grain) : DrawingTunables.PaperColor;
        BuildSketchCamera(root.Transform, drawing);
        drawing.startNoiseTexture = new ColoredPerlinNoise(DrawingTunables.SketchSize, DrawingTunables.SketchSize, DrawingTunables.NoiseScale,
            2f, 0.5f, 0f, 4, true, DrawingTunables.NoiseSeed).ToTexture(FilterMode.Bilinear);

        var penStroke = StrokeTemplate("Pen Stroke");
        drawing.painterScript = Painter(root.Transform, "Pen", drawing, mainCamera, penStroke, tool =>
        {
            tool.changeWidth = true;
            tool.strokeWidth = DrawingTunables.PenWidth;
            tool.maxWidthAtPoint = DrawingTunables.PenMaxWidthAtPoint;
            // swells from a fine start to full width over the first points
            tool.widthCurve = Curve.Smooth((0f, 0.35f), (1f, 1f));
            tool.interPointDist = DrawingTunables.PenPointSpacing * DrawingTunables.PenPointSpacing;
            tool.strokeColor = DrawingTunables.PenColor;
            tool.dotMR_Prefab = CapTemplate("Pen Dot", DrawingTunables.PenWidth, DrawingTunables.PenColor);
        });
        drawing.eraserScript = Painter(root.Transform, "Eraser", drawing, mainCamera, StrokeTemplate("Eraser Stroke"), tool =>
        {
            tool.strokeSound = GameSound.Eraser;
            tool.recordedTool = RecordedTools.Eraser;
            tool.changeWidth = false;
            tool.strokeWidth = DrawingTunables.EraserWidth;
            tool.interPointDist = DrawingTunables.EraserPointSpacing * DrawingTunables.EraserPointSpacing;
            tool.strokeColor = eraserColor;
            tool.capMR_Prefab = CapTemplate("Eraser Cap", DrawingTunables.EraserWidth, eraserColor);
        });
        drawing.templateFactory = new TemplateDrawingFactory(penStroke, paper.Transform,
            new Vector2(DrawingTunables.PaperSide, DrawingTunables.PaperSide), DrawingTunables.PenColor);

        BuildDrawingControls(root.Transform, drawing, theme);

        var layout = root.AddComponent<DrawingLayout>();

        layout.drawing = drawing;

        layout.cameraScaler = drawing.cameraScaler;

        layout.promptPanel = drawing.prompt_Text?.Transform.Parent?.SceneObject.GetComponent<RectTransform>();

        layout.paperSide = DrawingTunables.PaperSide;
        BuildPromptInput(root.Transform, drawing, theme);
        BuildFinalScreens(root.Transform, drawing, theme);

        var puzzle = BuildPuzzle(root.Transform, mainCamera);
        drawing.puzzleScript = puzzle;
        return drawing;
    }

    /// <summary>
    /// More of the same wood under the desk, its planks lined up with the desk's, so neither a wide window nor
    /// the camera pulling back for the reviews looks past the desk's edge.
    /// </summary>
    private static void BuildDeskSurround(Transform parent)
    {
        var desk = Tunables.DeskSize;
        var size = DrawingTunables.DeskSurroundSize;
        var wood = SceneArt.Wood(WrapMode.Repeat);
        var surround = new SceneObject("Desk Surround", parent);
        surround.Transform.LocalPosition = new Vector3(0f, -0.02f, 0f);
        surround.AddComponent<MeshFilter>().Mesh = Mesh.Quad(size.X, size.Y);
        surround.AddComponent<MeshRenderer>().SharedMaterial = new Material(Renderer.DefaultShaderName)
        {
            Name = "Desk Surround",
            MainTexture = wood,
            MainTextureScale = size / desk,
            MainTextureOffset = -(size - desk) / 2f / desk,
        };
    }

    private static SceneObject BuildPaper(Transform parent)
    {
        var side = DrawingTunables.PaperSide;
        var paper = new SceneObject("Drawing Paper", parent) { Layer = DrawingTunables.PaperLayer };
        paper.Transform.LocalPosition = new Vector3(0f, DrawingTunables.PaperHeight, 0f);
        paper.AddComponent<MeshFilter>().Mesh = Mesh.Quad(side, side);
        // the desk's own sheet, fibre and all, so nothing changes to the eye when the drawing starts
        paper.AddComponent<MeshRenderer>().SharedMaterial = new Material(Renderer.DefaultShaderName) { Name = "Drawing Paper", MainTexture = SceneArt.Paper() };
        var collider = paper.AddComponent<BoxCollider>();
        collider.Size = new Vector3(side, 0f, side);
        return paper;
    }

    private static void BuildSketchCamera(Transform parent, Drawing_Manager drawing)
    {
        var o = new SceneObject("Sketch Camera", parent);
        o.Transform.LocalPosition = new Vector3(0f, DrawingTunables.RenderCameraHeight, 0f);
        o.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = DrawingTunables.PaperSide * 0.5f;
        camera.CullingMask = LayerMask.Of(DrawingTunables.PaperLayer);
        camera.BackgroundColor = DrawingTunables.PaperColor;
        camera.TargetTexture = new RenderTarget(DrawingTunables.SketchSize, DrawingTunables.SketchSize) { Name = "drawing_RT" };
        camera.Enabled = false;
        drawing.renderCamera = camera;
        drawing.drawing_RT = camera.TargetTexture;
    }

    private static PainterScript Painter(Transform parent, string name, Drawing_Manager drawing, Camera camera, Template stroke, Action<PainterScript> set)
    {
        var painter = new SceneObject(name, parent).AddComponent<PainterScript>();
        painter.drawing_Manager = drawing;
        painter.camera = camera;
        painter.paperLayer = LayerMask.Of(DrawingTunables.PaperLayer);
        painter.spline_Prefab = stroke;
        set(painter);
        return painter;
    }

    private static Template StrokeTemplate(string name)
    {
        var material = new Material(Renderer.DefaultShaderName) { Name = name };
        return new Template(name, o =>
        {
            o.Layer = DrawingTunables.PaperLayer;
            var spline = o.AddComponent<SplineMesh>();
            spline.SamplesPerSegment = DrawingTunables.StrokeSamplesPerSegment;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
        });
    }

    private static Template CapTemplate(string name, float diameter, Color color)
    {
        var disc = Disc(diameter * 0.5f, 24);
        var material = new Material(Renderer.DefaultShaderName) { Name = name, Color = color };
        return new Template(name, o =>
        {
            o.Layer = DrawingTunables.PaperLayer;
            o.AddComponent<MeshFilter>().Mesh = disc;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
        });
    }

    /// <summary>A flat disc on the xz plane facing up.</summary>
    private static Mesh Disc(float radius, int segments)
    {
        var vertices = new Vector3[segments + 1];
        var triangles = new int[segments * 3];
        for (var i = 0; i < segments; i++)
        {
            var angle = i * MathF.Tau / segments;
            vertices[i + 1] = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            // clockwise seen from above
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = 1 + (i + 1) % segments;
            triangles[i * 3 + 2] = 1 + i;
        }
        var mesh = new Mesh { Name = "Disc" };
        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
        return mesh;
    }
}
