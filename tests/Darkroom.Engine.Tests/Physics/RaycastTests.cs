/*
 * Checks ray casts against mesh and box colliders in a small scene, and the triangle tree on its
 * own. The scene tests create a HeadlessHost first, place colliders with Paper or Box, and then
 * cast rays whose hits can be worked out by hand. The tree tests need no scene: they build a
 * TriangleBvh from raw arrays and compare it with a plain loop over the triangles or with a known
 * answer. Random input comes from fixed seeds, so a failure can be repeated.
 */
using Xunit;
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using static Darkroom.Engine.Physics.Physics;

namespace Darkroom.Engine.Tests.Physics;

public class RaycastTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    [Theory]
    // a 10 × 10 paper on the xz plane; UV (0, 0) at its −x −z corner
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(-5f, -5f, 0f, 0f)]
    [InlineData(2.5f, -1f, 0.75f, 0.4f)]
    [InlineData(4.9f, 4.9f, 0.99f, 0.99f)]
    public void A_ray_at_a_mesh_collider_returns_the_interpolated_texture_coordinate(float x, float z, float u, float v)
    {
        using var host = HeadlessHost.Create();
        var paper = Paper(new Vector3(0f, 1f, 0f));
        Assert.True(Raycast(new Ray(new Vector3(x, 5f, z), Down), out var hit, 100f));
        // The paper spans -5 to 5, so u = (x + 5) / 10 and v = (z + 5) / 10: x = 2.5 gives 0.75
        // and z = -1 gives 0.4.
        Assert.Equal(u, hit.TextureCoord.X, 4);
        Assert.Equal(v, hit.TextureCoord.Y, 4);
        Assert.Equal(new Vector3(x, 1f, z), hit.Point);
        Assert.Equal(4f, hit.Distance, 5);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Same(paper.SceneObject, hit.SceneObject);
        // A quad has two triangles, and a point on their shared diagonal may be reported for
        // either one.
        Assert.InRange(hit.TriangleIndex, 0, 1);
    }

    [Fact]
    public void The_texture_coordinate_follows_a_moved_turned_and_scaled_collider()
    {
        using var host = HeadlessHost.Create();
        var parent = new SceneObject("Desk");
        parent.Transform.Position = new Vector3(3f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var paper = Paper(Vector3.Zero, parent.Transform);
        // a quarter turn about y: local +x points to world −z
        paper.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f);

        // The same local point as in the flat case, so the same coordinates are due. The turn
        // takes it to (-1, 0, -2.5), the parent's scale to (-2, 0, -2.5) and the parent's position
        // to (1, 0, -2.5).
        var localPoint = new Vector3(2.5f, 0f, -1f);
        var world = paper.Transform.TransformPoint(localPoint);
        Assert.True(Raycast(new Ray(world + new Vector3(0f, 3f, 0f), Down), out var hit));
        Assert.Equal(0.75f, hit.TextureCoord.X, 4);
        Assert.Equal(0.4f, hit.TextureCoord.Y, 4);
        // The offset is added in world space, so the parent's scale must not change this distance.
        Assert.Equal(3f, hit.Distance, 4);
    }

    [Fact]
    public void Rays_along_the_edge_two_triangles_share_and_at_their_corners_always_hit()
    {
        using var host = HeadlessHost.Create();
        var paper = Paper(Vector3.Zero);
        paper.Transform.EulerAngles = new Vector3(0f, 33f, 0f);
        paper.Transform.LocalScale = new Vector3(1.7f, 1f, 0.9f);
        var random = new Random(2);
        var misses = 0;
        for (var i = 0; i < 2000; i++)
        {
            // points on the quad's diagonal, its corners and its centre, in the paper's own space
            var s = i < 4 ? (i % 2 == 0 ? -5f : 5f) : i < 8 ? 0f : (float)random.NextDouble() * 10f - 5f;
            // Cases 0 and 2 give (-5, -5), 1 and 3 give (5, -5), 4 to 7 the centre, and the rest
            // random points with x equal to z.
            var local = i is 1 or 3 ? new Vector3(s, 0f, -s) : new Vector3(s, 0f, s);
            var world = paper.Transform.TransformPoint(local);
            var origin = world + new Vector3((float)random.NextDouble() - 0.5f, 3f, (float)random.NextDouble() - 0.5f);
            // Misses are counted rather than asserted one by one, so a failure tells how many of
            // the 2000 rays slipped through.
            if (!Raycast(new Ray(origin, world - origin), out var hit)) misses++;
            else Assert.True(Vector3.Distance(world, hit.Point) < 1e-3f);
        }
        Assert.Equal(0, misses);
    }

    [Fact]
    public void The_nearest_collider_in_the_mask_within_the_distance_is_hit()
    {
        using var host = HeadlessHost.Create();
        var low = Box("Low", new Vector3(0f, 0f, 0f), layer: 8);
        var high = Box("High", new Vector3(0f, 3f, 0f), layer: 9);
        var ray = new Ray(new Vector3(0f, 10f, 0f), Down);

        Assert.True(Raycast(ray, out var hit));
        Assert.Same(high, hit.Collider);
        // A box is 1 unit high by default, so the top of the upper one is at 3.5 and the ray
        // travels 10 - 3.5 = 6.5.
        Assert.Equal(6.5f, hit.Distance, 5);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        // The mask holds only layer 8, so the ray passes through the nearer box on layer 9.
        Assert.True(Raycast(ray, out hit, 100f, 1 << 8));
        Assert.Same(low, hit.Collider);
        // the distance limit is inclusive: a collider exactly at the end of the ray is hit
        Assert.True(Raycast(ray, out hit, 6.5f));
        Assert.False(Raycast(ray, out _, maxDistance: 6f));
        // Neither box is on layer 10, so there is nothing left to hit.
        Assert.False(Raycast(ray, out _, layerMask: LayerMask.Of(10)));

        var all = RaycastAll(ray);
        // The comparison includes the order: nearest first, although the lower box was created
        // first.
        Assert.Equal(new Collider[] { high, low }, all.Select(h => h.Collider));
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_not_hit_but_triggers_are()
    {
        using var host = HeadlessHost.Create();
        var box = Box("Box", Vector3.Zero);
        var ray = new Ray(new Vector3(0f, 10f, 0f), Down);

        // The trigger flag stays set for the rest of the test, so the later hits also show that
        // triggers count.
        box.IsTrigger = true;
        Assert.True(Raycast(ray, out _));
        box.Enabled = false;
        Assert.False(Raycast(ray, out _));
        box.Enabled = true;
        box.SceneObject.SetActive(false);
        Assert.False(Raycast(ray, out _));
        box.SceneObject.SetActive(true);
        Assert.True(Raycast(ray, out _));
        // a shape scaled to nothing (a puzzle piece shrinking away) is not hit anywhere
        box.Transform.LocalScale = Vector3.Zero;
        Assert.False(Raycast(ray, out _));
        // A second ray beside the centre makes sure that the collapsed box isn't hit away from its
        // own position either.
        Assert.False(Raycast(new Ray(new Vector3(0.2f, 10f, 0.2f), Down), out _));
        // The scale is restored first, so the miss after the destruction can't be put down to the
        // zero scale.
        box.Transform.LocalScale = Vector3.One;
        SceneObject.DestroyImmediate(box.SceneObject);
        Assert.False(Raycast(ray, out _));
    }

    [Fact]
    public void A_box_collider_turns_and_scales_with_its_transform()
    {
        using var host = HeadlessHost.Create();
        var box = Box("Box", new Vector3(10f, 0f, 0f));
        // With the centre at z = 1, the length of 4 reaches from local z = -1 to 3. The scale of 2
        // widens local x to 1 unit on either side, which the turn lays along world z.
        box.Size = new Vector3(1f, 1f, 4f);
        box.Center = new Vector3(0f, 0f, 1f);
        box.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        // a quarter turn about y takes local +z to world +x: the box now reaches from x = 9 to x = 13
        box.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f);

        Assert.True(Raycast(new Ray(new Vector3(20f, 0f, 0f), -Vector3.UnitX), out var hit));
        Assert.Equal(13f, hit.Point.X, 4);
        // The turn leaves tiny rounding errors in the normal, so it is rounded before the exact
        // comparison.
        Assert.Equal(Vector3.UnitX, Round(hit.Normal));
        Assert.True(Raycast(new Ray(new Vector3(10f, 0f, 5f), -Vector3.UnitZ), out hit));
        Assert.Equal(1f, hit.Point.Z, 4);
        Assert.Equal(Vector3.UnitZ, Round(hit.Normal));
        Assert.Equal(new Bounds(new Vector3(9f, -0.5f, -1f), new Vector3(13f, 0.5f, 1f)), RoundBounds(box.Bounds));
        // a ray starting inside the box does not hit it
        Assert.False(Raycast(new Ray(new Vector3(12f, 0f, 0f), Vector3.UnitX), out _));
    }

    [Fact]
    public void A_mesh_collider_follows_changes_to_its_mesh_and_falls_back_to_the_filter_mesh()
    {
        using var host = HeadlessHost.Create();
        var o = new SceneObject("Paper");
        var mesh = Mesh.Quad(10f, 10f);
        // The collider gets no mesh of its own at first, so the hit below has to come from the
        // filter's mesh.
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var collider = o.AddComponent<MeshCollider>();
        var ray = new Ray(new Vector3(1f, 5f, 1f), Down);
        Assert.True(Raycast(ray, out var hit));
        Assert.Equal(0f, hit.Point.Y, 5);

        var lifted = mesh.Vertices.Select(p => p + new Vector3(0f, 2f, 0f)).ToArray();
        // Assigning the vertices after a first cast checks that the collider doesn't go on using
        // the shape it was hit with before.
        mesh.Vertices = lifted;
        Assert.True(Raycast(ray, out hit));
        Assert.Equal(2f, hit.Point.Y, 5);

        // A mesh set on the collider wins over the filter's. This one reaches only 0.5 from the
        // centre, so the ray at (1, 1) misses, and the hit at (0.2, 0.2) lies at height 0, not 2.
        collider.SharedMesh = Mesh.Quad(1f, 1f);
        Assert.False(Raycast(ray, out _));
        Assert.True(Raycast(new Ray(new Vector3(0.2f, 5f, 0.2f), Down), out hit));
        Assert.Equal(0f, hit.Point.Y, 5);
    }

    [Fact]
    public void The_triangle_tree_finds_the_same_nearest_hit_as_testing_every_triangle()
    {
        var random = new Random(11);
        var (positions, indices) = RandomSoup(random, 2000);
        var tree = TriangleBvh.Build(positions, indices);
        for (var r = 0; r < 500; r++)
        {
            // Origins lie up to 15 units out on each axis and rays aim at points within 4, so most
            // cross the cloud of triangles while some start inside it.
            var origin = RandomPoint(random, 15f);
            var direction = Vector3.Normalize(RandomPoint(random, 4f) - origin);
            var expected = BruteForce(positions, indices, origin, direction);
            var found = tree.Raycast(origin, direction, float.PositiveInfinity, out var t, out var triangle, out _, out _);
            // The loop reports -1 for no hit, so hits and misses must both agree before the
            // distances are compared.
            Assert.Equal(expected.Triangle >= 0, found);
            if (!found) continue;
            Assert.Equal(expected.T, t, 4);
            Assert.Equal(expected.Triangle, triangle);
        }
    }

    [Fact]
    public void Triangles_without_area_or_with_bad_indices_are_left_out()
    {
        Vector3[] positions = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(0, 0, 1), new(float.NaN, 0, 0)];
        // In order: three points on one line, an index of 9 with only five positions, a corner
        // that isn't a number, and one proper triangle.
        int[] indices = [0, 1, 2, 0, 1, 9, 0, 3, 4, 0, 3, 1];
        var tree = TriangleBvh.Build(positions, indices);
        Assert.Equal(1, tree.TriangleCount);
        Assert.True(tree.Raycast(new Vector3(0.2f, 1f, 0.2f), Down, 10f, out _, out var triangle, out _, out _));
        // The tree keeps one triangle but reports its place in the input, 3, so callers can still
        // look up its corners in their own index array.
        Assert.Equal(3, triangle);
    }

    /// <summary>
    /// Makes a 10 by 10 quad with a mesh collider and no filter. The position is local, so under a
    /// parent it is also moved, turned and scaled by that parent.
    /// </summary>
    private static MeshCollider Paper(Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject("Paper", parent);
        o.Transform.LocalPosition = position;
        var collider = o.AddComponent<MeshCollider>();
        collider.SharedMesh = Mesh.Quad(10f, 10f);
        return collider;
    }

    /// <summary>
    /// Makes a box collider and leaves its size and centre at their defaults; the expected
    /// distances rely on a size of 1.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        return o.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Four decimals absorb the rounding errors of a rotation, so results can be compared with
    /// exact vectors.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    private static Bounds RoundBounds(Bounds b) => new(Round(b.Min), Round(b.Max));

    /// <summary>
    /// Scales values from 0 to 1 into the range from -extent to extent on each axis. Each call
    /// takes three numbers from the generator, so adding a call changes every later point.
    /// </summary>
    private static Vector3 RandomPoint(Random random, float extent) =>
        new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()) * 2f * extent - new Vector3(extent);

    /// <summary>
    /// Gives each triangle three corners of its own, within 0.6 of a random centre on each axis. No
    /// corners are shared, so triangle i always uses positions 3i to 3i + 2.
    /// </summary>
    private static (Vector3[] Positions, int[] Indices) RandomSoup(Random random, int triangles)
    {
        var positions = new Vector3[triangles * 3];
        var indices = new int[triangles * 3];
        for (var i = 0; i < triangles; i++)
        {
            var centre = RandomPoint(random, 5f);
            for (var k = 0; k < 3; k++)
            {
                positions[i * 3 + k] = centre + RandomPoint(random, 0.6f);
                indices[i * 3 + k] = i * 3 + k;
            }
        }
        return (positions, indices);
    }

    /// <summary>
    /// Tests every triangle and keeps the nearest hit, passing the best distance so far as the
    /// limit. The strict comparison keeps the first of equally near triangles, and the result is
    /// infinity and -1 when nothing is hit.
    /// </summary>
    private static (float T, int Triangle) BruteForce(Vector3[] positions, int[] indices, Vector3 origin, Vector3 direction)
    {
        var best = (T: float.PositiveInfinity, Triangle: -1);
        for (var i = 0; i < indices.Length / 3; i++)
        {
            var a = positions[indices[i * 3]];
            var e1 = positions[indices[i * 3 + 1]] - a;
            var e2 = positions[indices[i * 3 + 2]] - a;
            if (RayGeometry.IntersectTriangle(origin, direction, a, e1, e2, best.T, out var t, out _, out _) && t < best.T) best = (t, i);
        }
        return best;
    }
}
