/*
 * Builds the whole load in one call: camera, backdrop, moving squares, then labels. The squares
 * share one mesh and four checker textures but each has its own material. After Build returns, the
 * attached components (TextureRewriter, Spinner and StressLabels) do the per-frame work.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Randomness;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Desktop.Diagnostics;

/// <summary>
/// The frame-time benchmark's load: 200 textured squares that turn and drift, a 512 × 512 texture
/// rewritten and uploaded whole every frame, and 50 labels.
/// </summary>
internal static class StressScene
{
    public const string Name = "Stress";
    public const int QuadCount = 200;
    public const int LabelCount = 50;
    public const int BigTextureSize = 512;

    public static void Build(Engine.Scene.Scene scene)
    {
        QuadMeshes.MainCamera(8f);

        var square = QuadMeshes.FacingCamera();
        var big = new Texture(BigTextureSize, BigTextureSize) { Name = "Rewritten every frame" };
        var backdrop = new SceneObject("Backdrop");
        backdrop.Transform.Position = new Vector3(0f, 0f, 5f);
        // The 2 × 2 mesh becomes 9 × 16 units, the full height shown at half height 8, and z 5
        // keeps it behind the squares, which stay within z -2 to 2.
        backdrop.Transform.LocalScale = new Vector3(4.5f, 8f, 1f);
        backdrop.AddComponent<MeshFilter>().Mesh = square;
        backdrop.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Texture") { MainTexture = big };
        backdrop.AddComponent<TextureRewriter>().Texture = big;

        // The fixed seed repeats the same layout on each run; adding or reordering Range calls
        // changes every value drawn after that point.
        var random = new XorShift128(7);
        var tiles = Enumerable.Range(0, 4).Select(i => Checker(i)).ToArray();
        for (var i = 0; i < QuadCount; i++)
        {
            var quad = new SceneObject($"Quad {i}");
            quad.Transform.Position = new Vector3(random.Range(-4f, 4f), random.Range(-7.5f, 7.5f), random.Range(-2f, 2f));
            quad.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
            quad.AddComponent<MeshFilter>().Mesh = square;
            quad.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Texture") { MainTexture = tiles[i % tiles.Length] };
            quad.AddComponent<Spinner>().Speed = random.Range(-180f, 180f);
        }

        StressLabels.Build(LabelCount);
    }

    private static Texture Checker(int variant)
    {
        var texture = new Texture(64, 64) { Name = $"Checker {variant}" };
        // Variants 0 to 3 give red 40 to 220 and blue 220 down to 70; variant 4 would make red
        // 280, which does not fit a byte.
        var a = Color.FromBytes((byte)(60 * variant + 40), 120, (byte)(220 - 50 * variant));
        for (var y = 0; y < 64; y++)
        for (var x = 0; x < 64; x++)
            texture.SetPixel(x, y, ((x / 8 + y / 8) & 1) == 0 ? a : Color.White);
        texture.Apply();
        return texture;
    }
}
