/*
 * Measures single raycasts against two mesh colliders of 2,000 triangles each, kept apart by
 * layer: the page on 0, the cloud on 1. Setup builds the meshes and 256 rays for each from seeded
 * random numbers, so runs cast the same rays, and then casts once at each collider as a warm-up.
 * Each benchmark steps the next index and casts one prepared ray, which keeps ray construction out
 * of the measured time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using PhysicsWorld = Darkroom.Engine.Physics.Physics;

namespace Darkroom.Bench.Physics;

/// <summary>
/// One ray cast through the public API against a 2,000-triangle mesh collider: a curved page of 25 × 40 quads
/// hit from above (the painter's and roller's case), and a cloud of 2,000 scattered triangles hit from all sides.
/// </summary>
[MemoryDiagnoser]
public class RaycastBench
{
    /// <summary>
    /// Must stay a power of two: the benchmarks wrap their index with &amp; (RayCount - 1).
    /// </summary>
    private const int RayCount = 256;

    private Darkroom.Engine.Scene.Runtime runtime = null!;
    private SceneObject page = null!;
    private SceneObject cloud = null!;
    private Ray[] pageRays = [];
    private Ray[] cloudRays = [];
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Darkroom.Engine.Scene.Runtime();
        page = Collider("Page", CurvedPage(25, 40));
        cloud = Collider("Cloud", TriangleCloud(2000, new Random(5)));
        // Both colliders sit around the origin and overlap in space. The separate layer lets each
        // benchmark's mask pick out one of them.
        cloud.Layer = 1;
        var random = new Random(9);
        // Origins spread over the page's 10 × 16 area at height 5, above its highest edge at 1.25.
        // The sideways tilt of up to 0.2 can carry a ray that starts near the border past the
        // page, so not every ray has to hit.
        pageRays = Enumerable.Range(0, RayCount)
            .Select(_ => new Ray(new Vector3(Next(random, 5f), 5f, Next(random, 8f)), new Vector3(Next(random, 0.2f), -1f, Next(random, 0.2f))))
            .ToArray();
        // ToArray runs the query at once. Left lazy, it would draw new random numbers on each
        // enumeration instead of holding a fixed set of rays.
        cloudRays = Enumerable.Range(0, RayCount)
            .Select(_ =>
            {
                // Normalising and scaling puts the origin on a sphere of radius 20. The cloud's
                // corners stay within 5.5 of the centre on each axis, about 9.5 away at most, so
                // rays start outside it.
                var origin = Vector3.Normalize(new Vector3(Next(random, 1f), Next(random, 1f), Next(random, 1f))) * 20f;
                // Aims at a random point within 3 of the centre on each axis, so the ray passes
                // through the inner part of the cloud.
                return new Ray(origin, new Vector3(Next(random, 3f), Next(random, 3f), Next(random, 3f)) - origin);
            })
            .ToArray();
        // the first cast builds the tree; the benchmark measures casts against a built tree
        PhysicsWorld.Raycast(pageRays[0], out _);
        PhysicsWorld.Raycast(cloudRays[0], out _, layerMask: LayerMask.Of(1));
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public bool RaycastCurvedPage()
    {
        // Wraps without a division: 255 + 1 = 256, and 256 & 255 = 0.
        next = (next + 1) & (RayCount - 1);
        return PhysicsWorld.Raycast(pageRays[next], out _, 100f, LayerMask.Of(0));
    }

    [Benchmark]
    public bool RaycastTriangleCloud()
    {
        next = (next + 1) & (RayCount - 1);
        return PhysicsWorld.Raycast(cloudRays[next], out _, 100f, LayerMask.Of(1));
    }

    /// <summary>
    /// Maps a number from 0 to 1 onto the range -extent to extent: 0.75 with extent 8 gives (1.5 -
    /// 1) × 8 = 4.
    /// </summary>
    private static float Next(Random random, float extent) => ((float)random.NextDouble() * 2f - 1f) * extent;

    private static SceneObject Collider(string name, Mesh mesh)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshCollider>().SharedMesh = mesh;
        return o;
    }

    // a page 10 wide and 16 deep, bent upwards along x like an open book's
    private static Mesh CurvedPage(int columns, int rows)
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var j = 0; j <= rows; j++)
            for (var i = 0; i <= columns; i++)
            {
                var u = (float)i / columns;
                var v = (float)j / rows;
                var x = (u - 0.5f) * 10f;
                // The height is 0 along the middle and 0.05 × 25 = 1.25 at x = ±5. The loops add
                // 26 × 41 = 1,066 vertices row by row, the order the index arithmetic below
                // depends on.
                vertices.Add(new Vector3(x, 0.05f * x * x, (v - 0.5f) * 16f));
                uv.Add(new Vector2(u, v));
            }
        var triangles = new List<int>();
        for (var j = 0; j < rows; j++)
            for (var i = 0; i < columns; i++)
            {
                // a is the quad's corner in row j and b the one above it in row j + 1. With 25
                // columns, j = 1 and i = 0 give a = 26 and b = 52, so the triangles are 26, 52, 53
                // and 26, 53, 27. Both wind so that their normals point up, towards the rays.
                var a = j * (columns + 1) + i;
                var b = a + columns + 1;
                triangles.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        return new Mesh { Vertices = vertices.ToArray(), Uv = uv.ToArray(), Triangles = triangles.ToArray() };
    }

    private static Mesh TriangleCloud(int count, Random random)
    {
        var vertices = new Vector3[count * 3];
        for (var i = 0; i < count; i++)
        {
            var centre = new Vector3(Next(random, 5f), Next(random, 5f), Next(random, 5f));
            // Each triangle owns three vertices, scattered up to 0.5 per axis around its centre.
            // Nothing is shared, so the index list is simply 0 to count × 3 - 1.
            for (var k = 0; k < 3; k++) vertices[i * 3 + k] = centre + new Vector3(Next(random, 0.5f), Next(random, 0.5f), Next(random, 0.5f));
        }
        return new Mesh { Vertices = vertices, Triangles = Enumerable.Range(0, count * 3).ToArray() };
    }
}
