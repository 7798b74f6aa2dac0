/*
 * Draws the same 25 random ribbons by two routes: triangles already in clip space go straight to
 * the Rasterizer, and scene objects go through Camera.Render. Setup generates the meshes once,
 * feeds them to both routes, then runs each and compares the ink they leave, so a wrong projection
 * or winding stops the benchmark before anything is timed. The textured variant reuses the camera
 * scene and swaps the paper's texture in and out around the render.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Rendering.Raster;
using Darkroom.Engine.Scene;

namespace Darkroom.Bench.Raster;

/// <summary>
/// Software-rasterizing a sketch of 5,000 stroke triangles (25 strokes of 100 ribbon segments, about 4 pixels
/// wide) into 512 × 512: the rasterizer alone after a clear, and the sketch camera's whole
/// <see cref="Camera.Render"/> of paper and strokes.
/// </summary>
[MemoryDiagnoser]
public class RasterBench
{
    private const int Size = 512;
    private const int Strokes = 25;
    private const int Segments = 100;

    private readonly Rasterizer rasterizer = new();
    private readonly Color32[] pixels = new Color32[Size * Size];
    private RasterVertex[] strokeVertices = [];
    private Darkroom.Engine.Scene.Runtime runtime = null!;
    private Camera camera = null!;
    private Material paper = null!;
    private Texture paperTexture = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(21);
        // ToArray fixes the meshes. They are read again for the scene below, and a lazy query
        // would use up more random numbers and give that route different strokes.
        var meshes = Enumerable.Range(0, Strokes).Select(s => StrokeMesh(random, s)).ToArray();

        // the same strokes in clip space for the core benchmark: the view is 10 × 10 units, looking down
        var list = new List<RasterVertex>();
        foreach (var mesh in meshes)
        {
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            for (var i = 0; i < t.Length; i++)
            {
                var p = v[t[i]];
                // Projects by hand what the camera set up below sees. Dividing by 5 takes the
                // 10-unit view to -1..1, and depth falls with height above the paper: 0 gives 1,
                // the first stroke at 0.06 gives 0.994 and the last at 0.30 gives 0.97. Higher
                // strokes are therefore nearer. Change this together with the camera's height or
                // size.
                list.Add(new RasterVertex(new Vector4(p.X / 5f, p.Z / 5f, 1f - p.Y / 10f, 1f), Vector2.Zero, new Vector4(0.1f, 0.1f, 0.1f, 1f)));
            }
        }
        strokeVertices = list.ToArray();

        runtime = new Darkroom.Engine.Scene.Runtime();
        camera = new SceneObject("Sketch camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0f, 10f, 0f);
        camera.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        // A square target keeps the view 10 units wide as well as high, matching the division by 5
        // on both axes above.
        camera.TargetTexture = new RenderTarget(Size, Size);
        paper = Renderer("Paper", Mesh.Quad(10f, 10f), Color.White);
        paperTexture = new Texture(Size, Size);
        var grain = paperTexture.Pixels;
        // The red channel runs from 230 to 254, well above CountInk's limit of 128, so grain could
        // not be taken for ink. The texture is not put on the paper until the textured benchmark
        // asks for it.
        for (var i = 0; i < grain.Length; i++) grain[i] = new Color32((byte)(230 + random.Next(25)), (byte)(225 + random.Next(25)), 215, 255);
        var ink = new Material("Unlit/Texture") { Color = new Color(0.1f, 0.1f, 0.1f, 1f) };
        for (var s = 0; s < meshes.Length; s++) Renderer($"Stroke {s}", meshes[s], ink.Color);

        // a benchmark that draws nothing measures nothing: both paths must ink the paper
        camera.Render();
        // Called directly to fill pixels, which the count below reads.
        RasterizeStrokeTriangles();
        var rendered = CountInk(camera.TargetTexture.Pixels);
        var rasterized = CountInk(pixels);
        // A stroke is at most 8 units long and 0.08 wide, about 1,680 pixels at 51.2 pixels per
        // unit, so 25 of them cover up to about 42,000 less overlaps. The floor of 20,000 catches
        // strokes that are missing or facing away, and the equality holds the hand projection to
        // the camera's result.
        if (rendered < 20_000 || rasterized != rendered)
            throw new InvalidOperationException($"The strokes inked {rendered} pixels through the camera and {rasterized} directly");
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void RasterizeStrokeTriangles()
    {
        // Depth and colour are reset on each run. Otherwise the strokes would be tested against
        // the depths that the previous run left behind.
        rasterizer.Begin(Size, Size);
        rasterizer.ClearDepth();
        pixels.AsSpan().Fill(Color32.White);
        var v = strokeVertices;
        for (var i = 0; i + 2 < v.Length; i += 3) rasterizer.DrawTriangle(pixels, v[i], v[i + 1], v[i + 2]);
    }

    [Benchmark]
    public void RenderSketchCamera() => camera.Render();

    /// <summary>The same with a 512 × 512 paper texture sampled bilinearly under the strokes.</summary>
    [Benchmark]
    public void RenderSketchCameraOnTexturedPaper()
    {
        // The texture is on the material only for this render. Setting it back to null keeps
        // RenderSketchCamera measuring plain paper.
        paper.MainTexture = paperTexture;
        camera.Render();
        paper.MainTexture = null;
    }

    private static int CountInk(ReadOnlySpan<Color32> image)
    {
        var count = 0;
        // Ink is 0.1 grey and the paper white, so a threshold on red alone separates them.
        foreach (var p in image) if (p.R < 128) count++;
        return count;
    }

    /// <summary>
    /// Returns the material it puts on the renderer, so Setup can keep the paper's and change its
    /// texture later; for strokes the result is dropped.
    /// </summary>
    private static Material Renderer(string name, Mesh mesh, Color colour)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var material = new Material("Unlit/Texture") { Color = colour };
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return material;
    }

    // a wandering ribbon on the paper, lifted a little more for each stroke, front faces up
    private static Mesh StrokeMesh(Random random, int index)
    {
        var position = new Vector2((float)random.NextDouble() * 6f - 3f, (float)random.NextDouble() * 6f - 3f);
        var heading = (float)random.NextDouble() * MathF.Tau;
        const float halfWidth = 0.04f;
        const float step = 0.08f;
        // A separate height per stroke, 0.01 apart, gives crossing strokes a definite depth order
        // and keeps them all above the paper at 0.
        var height = 0.06f + 0.01f * index;
        var vertices = new Vector3[(Segments + 1) * 2];
        for (var i = 0; i <= Segments; i++)
        {
            heading += ((float)random.NextDouble() - 0.5f) * 0.5f;
            var direction = new Vector2(MathF.Cos(heading), MathF.Sin(heading));
            // The heading turned a quarter to the left: (1, 0) gives (0, 0.04). The full width of
            // 0.08 units is about 4 pixels in the 512-pixel view.
            var side = new Vector2(-direction.Y, direction.X) * halfWidth;
            vertices[i * 2] = new Vector3(position.X - side.X, height, position.Y - side.Y);
            vertices[i * 2 + 1] = new Vector3(position.X + side.X, height, position.Y + side.Y);
            // Keeps the centre line within 4.5 of the middle, so the ribbon's edges stay inside
            // the view's 5 and no stroke is cut off. A stroke pushing against the limit gets
            // shorter segments.
            position = Vector2.Clamp(position + direction * step, new Vector2(-4.5f), new Vector2(4.5f));
        }
        var triangles = new int[Segments * 6];
        for (var i = 0; i < Segments; i++)
        {
            // a and c lie on the right edge and b and d on the left, with c and d one step further
            // along: segment 1 uses vertices 2, 3, 4 and 5. The triangles are written as a, d, c
            // and a, b, d, which wind the same way; swapping two corners in one would turn it to
            // face the paper.
            int a = i * 2, b = a + 1, c = a + 2, d = a + 3;
            // the side vector points left of the heading, so a → c → d runs clockwise seen from above
            triangles[i * 6] = a;
            triangles[i * 6 + 1] = d;
            triangles[i * 6 + 2] = c;
            triangles[i * 6 + 3] = a;
            triangles[i * 6 + 4] = b;
            triangles[i * 6 + 5] = d;
        }
        return new Mesh { Vertices = vertices, Triangles = triangles };
    }
}
