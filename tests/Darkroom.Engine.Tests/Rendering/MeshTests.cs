/*
 * Checks mesh building, submeshes, index checks, versions and bounds, and that physics and
 * rendering see the same geometry. A mesh may hold arrays longer than the part in use, so counts
 * decide what belongs to it. Setters check indices against the vertex count and leave the mesh as
 * it was when they throw. Writing into an array directly goes unnoticed until MarkModified is
 * called, which is why versions and bounds are tested together with it.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Xunit;
using PhysicsWorld = Darkroom.Engine.Physics.Physics;

namespace Darkroom.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Takes the cross product of the two edges leaving the first corner, so the index order
    /// decides which way the normal points. i is the position of a triangle's first index, a
    /// multiple of three, and the triangle must have an area or the normal is not a number.
    /// </summary>
    private static Vector3 FaceNormal(Mesh mesh, int[] indices, int i) =>
        Vector3.Normalize(Vector3.Cross(
            mesh.Vertices[indices[i + 1]] - mesh.Vertices[indices[i]],
            mesh.Vertices[indices[i + 2]] - mesh.Vertices[indices[i]]));

    [Fact]
    public void The_quad_lies_on_the_xz_plane_facing_up_with_uv_along_x_and_z()
    {
        var quad = Mesh.Quad(4f, 2f);
        Assert.Equal(new Bounds(new Vector3(-2f, 0f, -1f), new Vector3(2f, 0f, 1f)), quad.Bounds);
        for (var i = 0; i < quad.Triangles.Length; i += 3)
            Assert.True(Vector3.Distance(Vector3.UnitY, FaceNormal(quad, quad.Triangles, i)) < 1e-5f);
        // Maps x from −2 … 2 and z from −1 … 1 onto 0 … 1, so the corner (−2, 0, −1) has uv (0,
        // 0).
        for (var v = 0; v < 4; v++)
        {
            var p = quad.Vertices[v];
            Assert.Equal(new Vector2(p.X / 4f + 0.5f, p.Z / 2f + 0.5f), quad.Uv[v]);
        }

        // Removes the normals the quad came with, so the check below sees only recalculated ones.
        quad.Normals = [];
        quad.RecalculateNormals();
        Assert.All(quad.Normals, n => Assert.True(Vector3.Distance(Vector3.UnitY, n) < 1e-5f));
    }

    [Fact]
    public void Box_faces_point_outwards()
    {
        var box = Mesh.Box(new Vector3(2f, 4f, 6f));
        Assert.Equal(new Bounds(new Vector3(-1f, -2f, -3f), new Vector3(1f, 2f, 3f)), box.Bounds);
        // Six faces of two triangles.
        Assert.Equal(12, box.Triangles.Length / 3);
        var triangles = box.Triangles;
        for (var i = 0; i < triangles.Length; i += 3)
        {
            // The box is centred on the origin, so the middle of a triangle, read as a direction,
            // points out of the box. A positive dot product then means the face looks outwards.
            var centre = (box.Vertices[triangles[i]] + box.Vertices[triangles[i + 1]] + box.Vertices[triangles[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(FaceNormal(box, triangles, i), centre) > 0f, $"triangle {i / 3}");
            Assert.Equal(box.Normals[triangles[i]], FaceNormal(box, triangles, i));
        }
    }

    [Fact]
    public void Submeshes_hold_their_own_triangles()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One] };
        mesh.Triangles = [0, 2, 1];
        // Setting submesh 2 while only submesh 0 exists also creates an empty submesh 1. Triangles
        // joins the lists in submesh order.
        mesh.SetTriangles([1, 2, 3], 2);

        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal([0, 2, 1], mesh.GetTriangles(0));
        Assert.Empty(mesh.GetTriangles(1));
        Assert.Equal([0, 2, 1, 1, 2, 3], mesh.Triangles);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetTriangles(3));

        // Lowering the count drops the triangles of the submeshes beyond it.
        mesh.SubMeshCount = 1;
        Assert.Equal([0, 2, 1], mesh.Triangles);
    }

    /// <summary>
    /// The cases are an incomplete triangle, an index equal to the vertex count of 3, and a
    /// negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Triangles_must_be_whole_and_inside_the_vertices(int[] indices)
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ] };
        // A valid list goes in first, so the last check can show that refused lists leave it in
        // place.
        mesh.Triangles = [0, 1, 2];
        Assert.Throws<ArgumentException>(() => mesh.Triangles = indices);
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(indices, 0));
        Assert.Equal([0, 1, 2], mesh.Triangles);
    }

    [Fact]
    public void Every_change_bumps_the_version_and_clear_empties_the_mesh()
    {
        var mesh = Mesh.Quad(1f, 1f);
        // The order matters, because versions[i] below is the version after the i-th change,
        // counted from 1. Assigning the same Uv array counts as a change, as its contents may have
        // been edited. Change 3 writes into the vertex array and change 4 announces it.
        var changes = new Action[]
        {
            () => mesh.Colors = [Color32.White, Color32.White, Color32.White, Color32.White],
            () => mesh.Uv = mesh.Uv,
            () => mesh.Vertices[0] = new Vector3(-5f, 0f, 0f),
            () => mesh.MarkModified(),
            () => mesh.SetTriangles([0, 1, 2], 1),
            () => mesh.RecalculateNormals(),
            () => mesh.Clear(),
        };
        var versions = new List<int> { mesh.Version };
        foreach (var change in changes)
        {
            change();
            versions.Add(mesh.Version);
        }
        // the in-place write is seen only once it is marked
        Assert.Equal(versions[2], versions[3]);
        Assert.All(new[] { 1, 2, 4, 5, 6, 7 }, i => Assert.True(versions[i] > versions[i - 1], $"change {i}"));

        Assert.Equal(0, mesh.VertexCount);
        // Clear leaves one empty submesh, not zero.
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Empty(mesh.Triangles);
        Assert.True(mesh.Bounds.IsEmpty);
        Assert.False(mesh.HasUv || mesh.HasColors || mesh.HasNormals);
    }

    [Fact]
    public void Bounds_follow_the_vertices_and_transform_as_a_box()
    {
        var mesh = Mesh.Quad(2f, 2f);
        // Lifts one corner to y = 3 in place; MarkModified has to follow for Bounds to take it in.
        mesh.Vertices[3] = new Vector3(1f, 3f, 1f);
        mesh.MarkModified();
        Assert.Equal(new Bounds(new Vector3(-1f, 0f, -1f), new Vector3(1f, 3f, 1f)), mesh.Bounds);

        // System.Numerics applies the left matrix first, so x goes from −1 … 1 to −2 … 2 and then
        // to 8 … 12. In the opposite order the shift would be doubled as well.
        var moved = mesh.Bounds.Transform(Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(10f, 0f, 0f));
        Assert.Equal(new Bounds(new Vector3(8f, 0f, -2f), new Vector3(12f, 6f, 2f)), moved);
        // y = 6 lies on the top face, so the border belongs to the box.
        Assert.True(moved.Contains(new Vector3(10f, 6f, 0f)));
        Assert.False(moved.Intersects(mesh.Bounds));
    }

    [Fact]
    public void Only_the_counted_part_of_longer_arrays_is_the_mesh_for_bounds_rays_and_the_rasterizer()
    {
        using var host = HeadlessHost.Create();
        // room for two quads facing up, one in use: the second, at x = 3 … 4, must be seen by nothing until counted
        var vertices = new Vector3[]
        {
            new(-1f, 0f, -1f), new(1f, 0f, -1f), new(-1f, 0f, 1f), new(1f, 0f, 1f),
            new(3f, 0f, -0.5f), new(4f, 0f, -0.5f), new(3f, 0f, 0.5f), new(4f, 0f, 0.5f),
        };
        int[] triangles = [0, 2, 3, 0, 3, 1, 4, 6, 7, 4, 7, 5];
        // The uv array has room for 8 vertices while 4 are in use; HasUv must accept the longer
        // array.
        var mesh = new Mesh { Uv = new Vector2[8] };
        mesh.SetGeometry(vertices, 4, triangles, 6);
        var target = new RenderTarget(64, 64);
        var camera = CameraTests.TopDownCamera(orthographicSize: 5f, target);
        // White on a black background lets the pixel checks below compare exact colours.
        camera.BackgroundColor = Color.Black;
        var quads = new SceneObject("Quads");
        quads.AddComponent<MeshFilter>().Mesh = mesh;
        quads.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Texture") { Color = Color.White };
        quads.AddComponent<MeshCollider>();
        var overSecond = new Ray(new Vector3(3.5f, 5f, 0f), -Vector3.UnitY);

        Assert.Equal((4, 6), (mesh.VertexCount, mesh.GetIndexCount(0)));
        // Longer arrays are read back cut to the count. Once the counts equal the full lengths,
        // further down, the very same arrays are returned.
        Assert.Equal(triangles[..6], mesh.Triangles);
        Assert.True(mesh.HasUv);
        Assert.Equal(new Bounds(new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, 1f)), mesh.Bounds);
        Assert.True(PhysicsWorld.Raycast(new Ray(new Vector3(0.5f, 5f, 0f), -Vector3.UnitY), out _));
        Assert.False(PhysicsWorld.Raycast(overSecond, out _));
        camera.Render();
        // world x = −5 + pixel ÷ 6.4
        Assert.Equal(Color32.White, target.Pixels[32 * 64 + 32]);
        // Pixel 54 has its centre at −5 + 54.5 ÷ 6.4 ≈ 3.5, inside the second quad, which must not
        // be drawn yet.
        Assert.Equal(Color32.Black, target.Pixels[32 * 64 + 54]);

        // Only the counts change. The collider and the renderer are not touched, so they have to
        // pick the new geometry up from the mesh.
        mesh.SetGeometry(vertices, 8, triangles, 12);
        Assert.Same(vertices, mesh.Vertices);
        Assert.Same(triangles, mesh.Triangles);
        Assert.Equal(4f, mesh.Bounds.Max.X);
        Assert.True(PhysicsWorld.Raycast(overSecond, out var hit));
        // Triangles 2 and 3 form the second quad, and halving either index gives 1.
        Assert.Equal(1, hit.TriangleIndex / 2);
        camera.Render();
        Assert.Equal(Color32.White, target.Pixels[32 * 64 + 54]);
    }

    [Fact]
    public void Counts_must_fit_their_arrays_and_the_indices_in_use_must_stay_inside_the_vertices()
    {
        var vertices = new Vector3[8];
        // Six indices are in use at first; the two trailing zeros are spare room.
        int[] triangles = [0, 1, 2, 5, 6, 7, 0, 0];
        var mesh = new Mesh();
        mesh.SetGeometry(vertices, 8, triangles, 6);

        // Nine exceeds the array length of 8, an out-of-range count. The count of 4 below fits but
        // leaves a triangle incomplete, hence the other exception type.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetVertices(vertices, 9));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles(triangles, 9, 0));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(triangles, 4, 0));
        // index 7 is in use: the vertices cannot shrink under it, only the geometry as a whole can
        Assert.Throws<ArgumentException>(() => mesh.SetVertices(vertices, 4));
        Assert.Equal((8, 6), (mesh.VertexCount, mesh.GetIndexCount(0)));
        // Vertices and indices are replaced in one step: the first three indices reach only vertex
        // 2, so four vertices are enough.
        mesh.SetGeometry(vertices, 4, triangles, 3);
        Assert.Equal((4, 3), (mesh.VertexCount, mesh.GetIndexCount(0)));
        // growing the count of the same array checks what it adds against the vertices
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(triangles, 6, 0));
    }
}
