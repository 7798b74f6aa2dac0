using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Splines;
using Darkroom.Engine.UI;

namespace Darkroom.Desktop.Diagnostics;

/// <summary>
/// A test pattern that shows whether the backend draws as the engine means: a texture with four coloured
/// quarters fills the window (red bottom left, green bottom right, blue top left, white top right); at
/// frame <see cref="PaintFrame"/> a yellow square is painted into the red quarter through a dirty
/// rectangle. Two small squares check the shader properties: a dark grey one brightened 4 × over the blue
/// quarter shows white, a black one with "_Transparency" 0 over the white quarter does not show, and a
/// black polyline crosses the white quarter. Two squares at the same depth overlap over the blue quarter,
/// the one made second (green) on top; a black square whose texture is half transparent shows grey over
/// the white quarter, though its material is opaque and writes depth. A
/// world-space canvas puts a magenta panel with a black "W" over the green quarter; a text field runs
/// along the top edge.
/// </summary>
internal static class PatternScene
{
    public const string Name = "Pattern";
    public const int TextureSize = 64;
    public const int PaintFrame = 20;

    /// <summary>The painted square, in texture pixels from the bottom left.</summary>
    public static readonly RectInt PaintedSquare = new(8, 8, 16, 16);

    public static void Build(Engine.Scene.Scene scene)
    {
        var camera = QuadMeshes.MainCamera(1f);
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.1f);

        var texture = new Texture(TextureSize, TextureSize) { Name = "Quarters", FilterMode = FilterMode.Point };
        var half = TextureSize / 2;
        for (var y = 0; y < TextureSize; y++)
        for (var x = 0; x < TextureSize; x++)
            texture.SetPixel(x, y, (x < half, y < half) switch
            {
                (true, true) => Color.Red,
                (false, true) => Color.Green,
                (true, false) => Color.Blue,
                _ => Color.White,
            });
        texture.Apply();

        var square = QuadMeshes.FacingCamera();
        var board = Square("Board", square, new Vector3(0f, 0f, 0f), 1f, new Material("Unlit/Texture") { MainTexture = texture });
        board.AddComponent<PatternPainter>().Set(texture, camera);

        var brightened = new Material("Unlit/Texture") { Color = new Color(0.25f, 0.25f, 0.25f) };
        brightened.SetFloat("_Brightness", 4f);
        Square("Brightened", square, new Vector3(-0.5f, 0.5f, -1f), 0.15f, brightened);

        var hidden = new Material("Unlit/Transparent") { Color = Color.Black };
        hidden.SetFloat("_Transparency", 0f);
        // drawn before the board although in front of it: a see-through surface must not write depth,
        // or it would punch a hole in what is drawn behind it afterwards
        Square("Hidden", square, new Vector3(0.5f, 0.5f, -1f), 0.15f, hidden).GetComponent<MeshRenderer>()!.SortingOrder = -1;

        // equal depth and sorting order: the one made later draws later and stays on top where they overlap
        Square("Tie First", square, new Vector3(-0.3f, 0.15f, -1f), 0.1f, new Material("Unlit/Texture") { Color = Color.Red });
        Square("Tie Second", square, new Vector3(-0.2f, 0.15f, -1f), 0.1f, new Material("Unlit/Texture") { Color = Color.Green });

        // see-through by its texture alone: the board behind it must still show through
        var halfBlack = new Texture(2, 2) { Name = "Half black", FilterMode = FilterMode.Point };
        for (var y = 0; y < 2; y++)
        for (var x = 0; x < 2; x++)
            halfBlack.SetPixel(x, y, new Color(0f, 0f, 0f, 0.5f));
        halfBlack.Apply();
        Square("Half Black", square, new Vector3(0.12f, 0.55f, -1f), 0.06f, new Material("Unlit/Texture") { MainTexture = halfBlack });

        // a black line across the white quarter, drawn from its ribbon mesh with vertex colours
        var line = new SceneObject("Line").AddComponent<Polyline>();
        line.Normal = -Vector3.UnitZ;
        line.Width = 0.05f;
        line.Color = Color.Black;
        line.SetPositions([new Vector3(0.05f, 0.2f, -1.5f), new Vector3(0.5f, 0.2f, -1.5f)]);

        // a world-space canvas in front of the green quarter: a magenta panel 0.3 world units wide
        var world = Ui.WorldCanvas("World Canvas", null, new Vector2(300f, 300f), 0.001f);
        world.Transform.Position = new Vector3(0.25f, -0.5f, -2f);
        Ui.Panel(world, "Magenta", new Color(1f, 0f, 1f));
        Ui.Label(world, "Mark", "W", 200f, Color.Black).RectTransform.Stretch();

        // a text field along the top edge, for typing through the window
        var canvas = Ui.ScreenCanvas("Input Canvas");
        var input = Ui.TextInput(canvas, "Text Field", "Type here", 32f);
        input.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(600f, 64f));
    }

    private static SceneObject Square(string name, Mesh mesh, Vector3 position, float size, Material material)
    {
        var sceneObject = new SceneObject(name);
        sceneObject.Transform.Position = position;
        sceneObject.Transform.LocalScale = new Vector3(size, size, 1f);
        sceneObject.AddComponent<MeshFilter>().Mesh = mesh;
        sceneObject.AddComponent<MeshRenderer>().SharedMaterial = material;
        return sceneObject;
    }
}
