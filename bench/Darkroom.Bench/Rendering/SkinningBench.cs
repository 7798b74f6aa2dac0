using System.Numerics;
using BenchmarkDotNet.Attributes;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using PhysicsWorld = Darkroom.Engine.Physics.Physics;

namespace Darkroom.Bench.Rendering;

/// <summary>
/// A book cover of 2,000 vertices (40 across, 50 deep) bent on a chain of five bones, re-skinned after one
/// bone turned, as every frame of an opening or a page turn does; the same followed by a ray cast at the
/// bent cover (its mesh collider follows the shape); and the read of a cover whose bones stayed put, which
/// must cost next to nothing.
/// </summary>
[MemoryDiagnoser]
public class SkinningBench
{
    private const int Across = 40;
    private const int Deep = 50;
    private const int BoneCount = 5;

    private Darkroom.Engine.Scene.Runtime runtime = null!;
    private SkinnedMeshRenderer cover = null!;
    private Transform[] bones = [];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Darkroom.Engine.Scene.Runtime();
        var root = new SceneObject("Cover");
        bones = new Transform[BoneCount];
        var parent = root.Transform;
        for (var b = 0; b < BoneCount; b++)
        {
            var bone = new SceneObject($"Bone {b}").Transform;
            bone.SetParent(parent, keepWorldPose: false);
            bone.LocalPosition = b == 0 ? Vector3.Zero : new Vector3(2f / (BoneCount - 1), 0f, 0f);
            bones[b] = bone;
            parent = bone;
        }

        var vertices = new Vector3[Across * Deep];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var weights = new BoneWeight[vertices.Length];
        for (var j = 0; j < Deep; j++)
            for (var i = 0; i < Across; i++)
            {
                var k = j * Across + i;
                var x = 2f * i / (Across - 1);
                vertices[k] = new Vector3(x, 0f, 3f * j / (Deep - 1));
                normals[k] = Vector3.UnitY;
                uv[k] = new Vector2(x / 2f, (float)j / (Deep - 1));
                // each vertex shared by the two bones around it, as a smoothly bending cover is
                var along = x / 2f * (BoneCount - 1);
                var first = Math.Min((int)along, BoneCount - 2);
                weights[k] = BoneWeight.Blend(first, first + 1, along - first);
            }
        var triangles = new List<int>();
        for (var j = 0; j + 1 < Deep; j++)
            for (var i = 0; i + 1 < Across; i++)
            {
                var a = j * Across + i;
                triangles.AddRange([a, a + Across, a + Across + 1, a, a + Across + 1, a + 1]);
            }
        var mesh = new Mesh { Vertices = vertices, Normals = normals, Uv = uv, Triangles = triangles.ToArray(), BoneWeights = weights };
        cover = root.AddComponent<SkinnedMeshRenderer>();
        cover.SharedMesh = mesh;
        cover.Bones = bones;
        mesh.BindPoses = cover.CaptureBindPoses();
        root.AddComponent<MeshCollider>();
        _ = cover.SkinnedMesh;
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark(Baseline = true)]
    public int BendAndSkin()
    {
        frame++;
        bones[2].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f + 0.3f * MathF.Sin(frame * 0.1f));
        return cover.SkinnedMesh.Version;
    }

    [Benchmark]
    public bool BendSkinAndRaycast()
    {
        frame++;
        bones[2].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f + 0.3f * MathF.Sin(frame * 0.1f));
        return PhysicsWorld.Raycast(new Ray(new Vector3(0.3f, 5f, 1.5f), -Vector3.UnitY), out _, 20f);
    }

    [Benchmark]
    public int ReadUnchanged() => cover.SkinnedMesh.Version;
}
