using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;

namespace Darkroom.Desktop.Diagnostics;

/// <summary>
/// A check of what the book menu stands on, seen through a perspective camera looking along +z from 10
/// units before the origin. Above the centre a world-space label turned 35° about +y: a magenta window
/// masks its left half, and a green button on the window's right edge shows only its left half; pressing
/// it counts up the screen label "Presses: N" in the top left corner. Below the centre an orange strip on two bones (x −2 … 0
/// and 0 … 2, y ±0.5 about the hinge at (0, −2.5)): its far end follows the flap bone, turned a quarter
/// about +z, from (2, ±0.5) to (∓0.5, 2), while the hinge column stays on the spine bone, so the right half
/// twists up from the hinge instead of lying to its right. Between them, near the camera, a yellow "M" on a
/// canvas lying flat (turned exactly a quarter about +x).
/// </summary>
internal static class WorldScene
{
    public const string Name = "World";

    /// <summary>Where the strip's hinge is, in world units.</summary>
    public static readonly Vector3 Hinge = new(0f, -2.5f, 0f);

    /// <summary>Where the lying label's canvas is centred, in world units.</summary>
    public static readonly Vector3 LyingLabelCentre = new(0f, -0.9f, -6f);

    public static void Build(Engine.Scene.Scene scene)
    {
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.1f);

        var book = new SceneObject("Book");
        book.Transform.Position = new Vector3(0f, 2f, 0f);
        book.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 35f * MathF.PI / 180f);
        // 300 × 150 units of a hundredth of a world unit each; no event camera, so the main camera takes the pointer
        var label = Ui.WorldCanvas("Book Label", book.Transform, new Vector2(300f, 150f), 0.01f);
        Ui.Label(label, "Title", "Title", 30f, Color.White).RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 20f), new Vector2(300f, 40f), new Vector2(0.5f, 0f));
        var window = Ui.Image(label, "Window", new Color(1f, 0f, 1f));
        window.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        window.SceneObject.AddComponent<RectMask>();

        var screen = Ui.ScreenCanvas("Counter Canvas");
        var counter = Ui.Label(screen, "Presses", "Presses: 0", 40f, Color.White);
        counter.RectTransform.Place(new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(400f, 60f));
        var presses = 0;
        var button = Ui.Button(window, "Buy Button", "", () => counter.Text = $"Presses: {++presses}");
        button.GetComponent<Image>()!.Color = Color.Green;
        button.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(100f, 60f), new Vector2(0.5f));

        FoldedStrip();
        LyingLabel();
    }

    // a yellow label on a canvas turned exactly a quarter about +x, lying flat below the camera's axis between
    // the title and the strip, seen from above at a slant
    private static void LyingLabel()
    {
        var lying = new SceneObject("Lying");
        lying.Transform.Position = LyingLabelCentre;
        lying.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var canvas = Ui.WorldCanvas("Lying Canvas", lying.Transform, new Vector2(70f, 200f), 0.01f);
        Ui.Label(canvas, "Lying Text", "M", 150f, new Color(1f, 1f, 0f)).RectTransform.Stretch();
    }

    // the strip's two left columns follow the spine bone, its far column the flap bone turned a quarter about +z
    private static void FoldedStrip()
    {
        var strip = new SceneObject("Strip");
        strip.Transform.Position = Hinge;
        var spine = new SceneObject("Spine");
        spine.Transform.SetParent(strip.Transform, keepWorldPose: false);
        var flap = new SceneObject("Flap");
        flap.Transform.SetParent(strip.Transform, keepWorldPose: false);

        float[] columns = [-2f, 0f, 2f];
        var vertices = new Vector3[6];
        var weights = new BoneWeight[6];
        for (var c = 0; c < columns.Length; c++)
        {
            vertices[c * 2] = new Vector3(columns[c], -0.5f, 0f);
            vertices[c * 2 + 1] = new Vector3(columns[c], 0.5f, 0f);
            weights[c * 2] = weights[c * 2 + 1] = BoneWeight.Single(columns[c] > 0f ? 1 : 0);
        }
        // clockwise as the camera sees it, looking along +z
        var mesh = new Mesh { Name = "Strip", Vertices = vertices, Triangles = [0, 1, 3, 0, 3, 2, 2, 3, 5, 2, 5, 4], BoneWeights = weights };
        var renderer = strip.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = [spine.Transform, flap.Transform];
        var material = new Material("Unlit/Texture") { Color = new Color(1f, 0.5f, 0f) };
        material.SetFloat(Renderer.CullProperty, 0f);
        renderer.SharedMaterial = material;
        mesh.BindPoses = renderer.CaptureBindPoses();
        flap.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
    }
}
