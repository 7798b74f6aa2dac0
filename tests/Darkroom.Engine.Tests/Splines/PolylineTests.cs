/*
 * Checks Polyline, which turns a list of points into a flat ribbon mesh, and how ribbons get their
 * renderer. The Line helper builds a ready line inside an open HeadlessHost; after a later change
 * a test calls RebuildImmediate or runs a frame before it reads the mesh again. Vertices come in
 * pairs, so point i owns vertex 2i on the left and 2i + 1 on the right, seen from above while
 * walking along the line. Positions are compared through Near, borrowed from SplineMeshTests.
 */
using Xunit;
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Splines;
using Darkroom.Engine.Testing;
using static Darkroom.Engine.Tests.Splines.SplineMeshTests;

namespace Darkroom.Engine.Tests.Splines;

public class PolylineTests
{
    /// <summary>
    /// The width of 0.2 puts each edge 0.1 from the centre line, the number the expected vertices
    /// are built on.
    /// </summary>
    private static Polyline Line(params Vector3[] points)
    {
        var line = new SceneObject("Line").AddComponent<Polyline>();
        line.Width = 0.2f;
        line.SetPositions(points);
        line.RebuildImmediate();
        return line;
    }

    [Fact]
    public void A_straight_line_is_a_strip_of_its_width_facing_up_with_colours_along_it()
    {
        using var host = HeadlessHost.Create();
        var line = Line(Vector3.Zero, new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 2f));
        line.StartColor = Color.Black;
        line.EndColor = Color.White;
        // Line has already built the mesh once, so the colours set since then reach it only
        // through another build.
        line.RebuildImmediate();
        var mesh = line.Mesh;
        // Three points give three vertex pairs, and two segments of two triangles give 12 indices.
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(12, mesh.Triangles.Length);
        Assert.Equal(new Vector3(-0.1f, 0f, 1f), mesh.Vertices[2], new Near(1e-5f));
        Assert.Equal(new Vector3(0.1f, 0f, 1f), mesh.Vertices[3], new Near(1e-5f));
        // The middle point lies at half the length, so black to white blends to 127.5, rounded to
        // 128.
        Assert.Equal(new Color32(128, 128, 128, 255), mesh.Colors[2]);
        var t = mesh.Triangles;
        Assert.True(Vector3.Cross(mesh.Vertices[t[1]] - mesh.Vertices[t[0]], mesh.Vertices[t[2]] - mesh.Vertices[t[0]]).Y > 0f);
        Assert.Equal(2f, line.Length, 5);
    }

    [Fact]
    public void A_corner_is_mitred_so_both_legs_keep_their_width()
    {
        using var host = HeadlessHost.Create();
        var line = Line(Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 1f));
        // the outer corner lies half a width beyond each leg
        Assert.Equal(new Vector3(1.1f, 0f, -0.1f), line.Mesh.Vertices[3], new Near(1e-5f));
        // The inner edges of the legs, z = 0.1 and x = 0.9, cross here.
        Assert.Equal(new Vector3(0.9f, 0f, 0.1f), line.Mesh.Vertices[2], new Near(1e-5f));
    }

    [Fact]
    public void Repeated_points_and_a_single_point_build_without_bad_numbers()
    {
        using var host = HeadlessHost.Create();
        // Repeated points are kept, so five points still give ten vertices. A step of zero length
        // has no direction of its own, yet every vertex must sit 0.1 off the line, as if the
        // neighbouring direction were used.
        var line = Line(Vector3.Zero, Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 0f));
        Assert.Equal(10, line.Mesh.VertexCount);
        Assert.All(line.Mesh.GetVertices().ToArray(), v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Z)));
        Assert.All(line.Mesh.GetVertices().ToArray(), v => Assert.Equal(0.1f, MathF.Abs(v.Z), 5));
        line.SetPositions([Vector3.One]);
        line.RebuildImmediate();
        Assert.Equal(0, line.Mesh.VertexCount);
    }

    [Fact]
    public void World_points_stay_put_when_the_object_moves_and_the_count_can_be_set()
    {
        using var host = HeadlessHost.Create();
        var line = Line(Vector3.Zero, new Vector3(0f, 0f, 1f));
        line.Transform.Position = new Vector3(3f, 0f, 0f);
        host.RunFrames(1);
        // Mesh vertices are relative to the object, so a world point stays in place by subtracting
        // the move: -0.1 - 3 = -3.1.
        Assert.Equal(new Vector3(-3.1f, 0f, 0f), line.Mesh.Vertices[0], new Near(1e-5f));
        line.UseWorldSpace = false;
        host.RunFrames(1);
        Assert.Equal(new Vector3(-0.1f, 0f, 0f), line.Mesh.Vertices[0], new Near(1e-5f));
        // Raising the count pads with zero points, and lowering it cuts from the end.
        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        line.PositionCount = 1;
        Assert.Equal(new[] { Vector3.Zero }, line.Points);
    }

    [Fact]
    public void Ribbons_are_handed_to_a_mesh_renderer_unless_one_is_added_or_none_is_wanted()
    {
        using var host = HeadlessHost.Create();
        var stroke = new SceneObject("Stroke").AddComponent<SplineMesh>();
        Assert.Same(stroke.Mesh, stroke.GetComponent<MeshFilter>()!.Mesh);
        // The mesh filter exists as soon as the component is added; the renderer is checked for
        // only after a build.
        stroke.RebuildImmediate();
        Assert.NotNull(stroke.GetComponent<MeshRenderer>());

        // a renderer added right after the ribbon (with the stroke's material) is the only one
        var authored = new SceneObject("Authored");
        var line = authored.AddComponent<Polyline>();
        var renderer = authored.AddComponent<MeshRenderer>();
        host.RunFrames(1);
        Assert.Same(renderer, authored.GetComponents<MeshRenderer>().Single());
        Assert.Same(line.Mesh, authored.GetComponent<MeshFilter>()!.Mesh);

        // a path that is only followed is not drawn
        var path = new SceneObject("Path").AddComponent<SplineMesh>();
        // Must be set before the first build, because building is what adds a missing renderer.
        path.AddRendererIfMissing = false;
        path.RebuildImmediate();
        host.RunFrames(1);
        Assert.Null(path.GetComponent<MeshRenderer>());
    }
}
