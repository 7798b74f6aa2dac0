/*
 * Bends a small two-bone strip and checks the result as geometry, as a collider hit by rays, and
 * as drawn pixels. Cover builds the rig in its rest pose; a test then turns the flap bone and
 * reads SkinnedMesh, whose vertices are in the renderer's own space. Mostly no frame is run
 * between the turn and the reading, so the mesh and the collider have to catch up on demand.
 * Expected places are worked out by hand from the shape described on the class, with Near as the
 * tolerance. Each test creates its host before the rig and disposes of it at the end.
 */
using Xunit;
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using PhysicsWorld = Darkroom.Engine.Physics.Physics;
using static Darkroom.Engine.Tests.Splines.SplineMeshTests;

namespace Darkroom.Engine.Tests.Rendering;

/// <summary>
/// A cover strip 2 units long (x 0 … 2) and 1 deep (z −0.5 … 0.5) on the xz plane, facing up, with columns of
/// vertices at x = 0, 1, 1.5 and 2: the first two follow the spine bone, the last the flap bone, which sits at
/// x = 1, and the column at 1.5 is shared half and half. Turning the flap a quarter about +z lifts its end
/// from (2, 0) to (1, 1); the shared column lands halfway between (1.5, 0) and (1, 0.5).
/// </summary>
public class SkinnedMeshRendererTests
{
    /// <summary>
    /// Each column gives two vertices, z = −0.5 then z = 0.5, so column c owns indices 2c and 2c +
    /// 1: 4 and 5 are the shared column, 6 and 7 the flap's end. The tests below rely on these
    /// numbers.
    /// </summary>
    private static readonly float[] Columns = [0f, 1f, 1.5f, 2f];
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Quaternion QuarterAboutZ = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    [Fact]
    public void A_flap_bent_by_one_bone_moves_its_vertices_to_the_hand_computed_places_in_the_renderers_own_space()
    {
        using var host = HeadlessHost.Create();
        var cover = Cover(new Vector3(10f, 0f, 0f));
        // With the bones still in their bind pose skinning must change nothing, and here the match
        // is exact, without a tolerance.
        Assert.Equal(cover.Mesh.Vertices, cover.Renderer.SkinnedMesh.Vertices);

        cover.Flap.LocalRotation = QuarterAboutZ;
        var bent = cover.Renderer.SkinnedMesh;

        Vector3[] expected =
        [
            new(0f, 0f, -0.5f), new(0f, 0f, 0.5f),
            new(1f, 0f, -0.5f), new(1f, 0f, 0.5f),
            new(1.25f, 0.25f, -0.5f), new(1.25f, 0.25f, 0.5f),
            new(1f, 1f, -0.5f), new(1f, 1f, 0.5f),
        ];
        Assert.Equal(expected, bent.Vertices, new Near(1e-5f));
        // The bounds follow the bent shape: x now ends at the shared column's 1.25 instead of 2,
        // and y rises to 1.
        Assert.Equal(new Vector3(0f, 0f, -0.5f), bent.Bounds.Min, new Near(1e-5f));
        Assert.Equal(new Vector3(1.25f, 1f, 0.5f), bent.Bounds.Max, new Near(1e-5f));
        // the flap's end turned with its bone, so its normal now points back along −x
        Assert.Equal(-Vector3.UnitX, bent.Normals[6], new Near(1e-5f));
        // Vertex 0 follows the spine, which did not turn, so its normal still points up.
        Assert.Equal(Vector3.UnitY, bent.Normals[0], new Near(1e-5f));
        // Bending leaves texture coordinates alone, so the skinned mesh shares the source's array
        // instead of copying it.
        Assert.Same(cover.Mesh.Uv, bent.Uv);

        // carrying the whole book away moves bones and renderer together: the shape in its own space stays
        cover.Renderer.Transform.Position = new Vector3(-3f, 2f, 1f);
        cover.Renderer.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        Assert.Equal(expected, cover.Renderer.SkinnedMesh.Vertices, new Near(1e-4f));
    }

    [Fact]
    public void The_skinned_mesh_changes_version_only_when_a_bone_or_the_source_mesh_changed()
    {
        using var host = HeadlessHost.Create();
        var cover = Cover(Vector3.Zero);
        var unrelated = new SceneObject("Desk");
        var version = cover.Renderer.SkinnedMesh.Version;

        // Neither passing frames nor a moved object outside the rig may cause a new skinning; the
        // version would show it.
        host.RunFrames(2);
        unrelated.Transform.Position = Vector3.One;
        Assert.Equal(version, cover.Renderer.SkinnedMesh.Version);

        cover.Flap.LocalRotation = QuarterAboutZ;
        var bent = cover.Renderer.SkinnedMesh.Version;
        Assert.NotEqual(version, bent);
        // The mesh handed to drawing must be at the same version as the one just read, or the
        // picture would lag behind the bones.
        Assert.Equal(bent, cover.Renderer.DrawnMesh!.Version);

        // a moved vertex of the modelled mesh is bent again from the new place
        cover.Mesh.Vertices[7] = new Vector3(3f, 0f, 0.5f);
        // Writing into the vertex array goes unnoticed by itself; this call announces it. The
        // vertex lies 2 beyond the flap bone at x = 1, so the quarter turn puts it 2 above the
        // bone, at (1, 2).
        cover.Mesh.MarkModified();
        Assert.Equal(new Vector3(1f, 2f, 0.5f), cover.Renderer.SkinnedMesh.Vertices[7], new Near(1e-5f));
    }

    [Fact]
    public void A_ray_meets_the_bent_cover_where_it_is_drawn_and_misses_where_the_flap_lay()
    {
        using var host = HeadlessHost.Create();
        var cover = Cover(new Vector3(10f, 0f, 0f));
        cover.Renderer.SceneObject.AddComponent<MeshCollider>();
        // World x 11.75 is 1.75 in the cover's own space, between the shared column and the flap's
        // end, so the ray hits only while the flap lies flat.
        var overFlapEnd = new Ray(new Vector3(11.75f, 5f, 0f), -Vector3.UnitY);
        Assert.True(PhysicsWorld.Raycast(overFlapEnd, out var flat, 20f));
        Assert.Equal(new Vector3(11.75f, 0f, 0f), flat.Point, new Near(1e-5f));

        cover.Flap.LocalRotation = QuarterAboutZ;

        // The ray is cast straight after the turn, with no frame or explicit update, so the
        // collider must notice the new shape during the query.
        Assert.False(PhysicsWorld.Raycast(overFlapEnd, out _, 20f));
        // across the raised end at height 0.75: two thirds of the way from (1.25, 0.25) to (1, 1)
        Assert.True(PhysicsWorld.Raycast(new Ray(new Vector3(5f, 0.75f, 0.2f), Vector3.UnitX), out var raised, 20f));
        Assert.Equal(new Vector3(10f + 1.25f - 0.25f * 2f / 3f, 0.75f, 0.2f), raised.Point, new Near(1e-4f));
        // Texture coordinates are interpolated along the same edge: u runs from 0.75 at the shared
        // column to 1 at the end, giving about 0.9167 two thirds of the way. v is z + 0.5, hence
        // 0.7 for z = 0.2.
        Assert.Equal(0.75f + 0.25f * 2f / 3f, raised.TextureCoord.X, 4);
        Assert.Equal(0.7f, raised.TextureCoord.Y, 4);
        // from above at x = 1.1 the raised end hangs over the slope and is met first, at 0.25 + 0.75 × 0.15 ÷ 0.25
        Assert.True(PhysicsWorld.Raycast(new Ray(new Vector3(11.1f, 5f, 0f), -Vector3.UnitY), out var overhang, 20f));
        Assert.Equal(0.7f, overhang.Point.Y, 4);
    }

    [Fact]
    public void A_collider_following_a_bending_cover_hits_what_a_collider_built_afresh_on_each_shape_hits()
    {
        using var host = HeadlessHost.Create();
        var cover = Cover(Vector3.Zero);
        cover.Renderer.SceneObject.AddComponent<MeshCollider>();
        // Both colliders occupy the same space, so they sit on separate layers and each ray is
        // cast once per layer mask.
        var fresh = new SceneObject("Fresh") { Layer = 1 }.AddComponent<MeshCollider>();
        var random = new Random(4);
        for (var step = 0; step < 20; step++)
        {
            cover.Flap.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)random.NextDouble() * 3f);
            var bent = cover.Renderer.SkinnedMesh;
            // A new mesh with its own vertex array is assigned at each step, so the reference
            // collider cannot carry over anything from the previous shape, while the cover's
            // collider has to follow its renderer.
            fresh.SharedMesh = new Mesh { Vertices = bent.GetVertices().ToArray(), Triangles = bent.Triangles };
            for (var r = 0; r < 30; r++)
            {
                // Origins cover x −1 … 3 and z −0.6 … 0.6, a little more than the strip, and the
                // slant varies along x, so misses can be compared as well as hits.
                var origin = new Vector3((float)random.NextDouble() * 4f - 1f, 3f, (float)random.NextDouble() * 1.2f - 0.6f);
                var ray = new Ray(origin, new Vector3((float)random.NextDouble() - 0.5f, -1f, 0f));
                var hitsCover = PhysicsWorld.Raycast(ray, out var onCover, 20f, LayerMask.Of(0));
                var hitsFresh = PhysicsWorld.Raycast(ray, out var onFresh, 20f, LayerMask.Of(1));
                Assert.Equal(hitsFresh, hitsCover);
                if (hitsCover) Assert.Equal(onFresh.Point, onCover.Point, new Near(1e-4f));
            }
        }
    }

    [Fact]
    public void The_software_rasterizer_draws_the_bent_shape()
    {
        using var host = HeadlessHost.Create();
        // 64 pixels over 10 units seen from above: world x = −5 + pixel / 6.4, up on the picture is +z
        var target = new RenderTarget(64, 64);
        var camera = CameraTests.TopDownCamera(orthographicSize: 5f, target);
        camera.BackgroundColor = Color.Black;
        var cover = Cover(new Vector3(-1f, 0f, 0f));
        // Unlit red against a black background makes each pixel a plain answer to whether the
        // strip covers it.
        cover.Renderer.SharedMaterial = new Material("Unlit/Texture") { Color = Color.Red };

        camera.Render();
        // Lying flat, the cover spans world x −1 … 1. Pixel 28 is at about −0.6 on the spine's
        // part and pixel 37 at about 0.8 on the flap's.
        Assert.Equal(Red, Pixel(target, 28, 32));
        Assert.Equal(Red, Pixel(target, 37, 32));

        cover.Flap.LocalRotation = QuarterAboutZ;
        camera.Render();

        Assert.Equal(Red, Pixel(target, 28, 32));
        // the sloping part covers world x 0 … 0.25; beyond it the flap has left the desk
        Assert.Equal(Red, Pixel(target, 32, 32));
        // Pixel 35 is at about x = 0.47, past the 0.25 where the bent shape ends.
        Assert.Equal(Color32.Black, Pixel(target, 35, 32));
        Assert.Equal(Color32.Black, Pixel(target, 37, 32));
    }

    [Fact]
    public void Missing_bones_and_weightless_vertices_stay_where_the_mesh_has_them()
    {
        using var host = HeadlessHost.Create();
        var cover = Cover(Vector3.Zero);
        var weights = cover.Mesh.BoneWeights;
        // The rig has bones 0 and 1, so index 7 points at none. The next vertex names a real bone
        // but gives it no weight. Both must keep their modelled places instead of collapsing to
        // the origin.
        weights[6] = new BoneWeight(7, 1f);
        weights[7] = new BoneWeight(1, 0f);
        // Assigned back through the property, so the edit reaches the mesh even if the getter
        // returned a copy.
        cover.Mesh.BoneWeights = weights;
        cover.Flap.LocalRotation = QuarterAboutZ;

        var bent = cover.Renderer.SkinnedMesh.Vertices;
        Assert.Equal(new Vector3(2f, 0f, -0.5f), bent[6]);
        Assert.Equal(new Vector3(2f, 0f, 0.5f), bent[7]);
        Assert.Equal(new Vector3(1.25f, 0.25f, 0.5f), bent[5], new Near(1e-5f));

        // A null entry keeps its slot, so bone 0 remains bone 0. The shared vertex has half its
        // weight on the missing bone, and that half counts as unmoved, which returns the vertex to
        // x = 1.5.
        cover.Renderer.Bones = [cover.Renderer.Bones[0], null];
        Assert.Equal(new Vector3(1.5f, 0f, 0.5f), cover.Renderer.SkinnedMesh.Vertices[5], new Near(1e-5f));
    }

    /// <summary>
    /// Gives the tests what they alter: the renderer, the modelled mesh it bends, and the flap bone
    /// to turn.
    /// </summary>
    private sealed record CoverRig(SkinnedMeshRenderer Renderer, Mesh Mesh, Transform Flap);

    /// <summary>
    /// Builds the rig with the root at the given position, both bones directly below the root, and
    /// the mesh in the root's space. The bones must be in their rest places before the bind poses
    /// are captured, since skinning measures movement from there.
    /// </summary>
    private static CoverRig Cover(Vector3 position)
    {
        var root = new SceneObject("Cover");
        root.Transform.Position = position;
        var spine = new SceneObject("Spine");
        spine.Transform.SetParent(root.Transform, keepWorldPose: false);
        var flap = new SceneObject("Flap");
        flap.Transform.SetParent(root.Transform, keepWorldPose: false);
        flap.Transform.LocalPosition = new Vector3(1f, 0f, 0f);

        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var weights = new List<BoneWeight>();
        foreach (var x in Columns)
        {
            // Columns up to x = 1 belong to bone 0 and the one at 2 to bone 1; 1.5 falls between
            // and is blended half and half.
            var weight = x <= 1f ? BoneWeight.Single(0) : x >= 2f ? BoneWeight.Single(1) : BoneWeight.Blend(0, 1, 0.5f);
            foreach (var z in new[] { -0.5f, 0.5f })
            {
                vertices.Add(new Vector3(x, 0f, z));
                uv.Add(new Vector2(x / 2f, z + 0.5f));
                weights.Add(weight);
            }
        }
        var triangles = new List<int>();
        // Two triangles fill the gap between neighbouring columns. For c = 0 they are 0, 1, 3 and
        // 0, 3, 2, and both wind so that the strip faces +y; reversing the order would turn it
        // away from the rays and the camera above.
        for (var c = 0; c + 1 < Columns.Length; c++) triangles.AddRange([2 * c, 2 * c + 1, 2 * c + 3, 2 * c, 2 * c + 3, 2 * c + 2]);
        var mesh = new Mesh
        {
            Vertices = vertices.ToArray(),
            Uv = uv.ToArray(),
            Triangles = triangles.ToArray(),
            BoneWeights = weights.ToArray(),
        };
        mesh.Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray();

        var renderer = root.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = [spine.Transform, flap.Transform];
        // Needs Bones to be set already, and must come before any test turns the flap: the pose
        // captured here is the one in which the skinned mesh equals the modelled one.
        mesh.BindPoses = renderer.CaptureBindPoses();
        return new CoverRig(renderer, mesh, flap.Transform);
    }

    /// <summary>
    /// Rows are stored from the bottom up, so y = 0 is the lowest row of the picture.
    /// </summary>
    private static Color32 Pixel(RenderTarget target, int x, int y) => target.Pixels[y * target.Width + x];
}
