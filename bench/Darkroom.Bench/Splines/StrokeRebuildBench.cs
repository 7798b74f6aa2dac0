using System.Numerics;
using BenchmarkDotNet.Attributes;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Splines;

namespace Darkroom.Bench.Splines;

/// <summary>
/// A stroke of 300 or 1,000 points rebuilt at once, as the painter does every frame while drawing: dragging
/// its end (the point count stays) and appending a point (the mesh grows).
/// </summary>
[MemoryDiagnoser]
public class StrokeRebuildBench
{
    private Darkroom.Engine.Scene.Runtime runtime = null!;
    private SplineMesh stroke = null!;
    private int frame;
    private SplinePoint[] points = [];

    [Params(6)]
    public int SamplesPerSegment { get; set; }

    [Params(300, 1000)]
    public int Points { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Darkroom.Engine.Scene.Runtime();
        stroke = new SceneObject("Stroke").AddComponent<SplineMesh>();
        stroke.SamplesPerSegment = SamplesPerSegment;
        Fill(Points);
        stroke.RebuildImmediate();
        points = stroke.GetPoints();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark(Baseline = true)]
    public void DragEnd()
    {
        frame++;
        stroke.MovePoint(Points - 1, At(Points - 1 + 0.5f * MathF.Sin(frame * 0.1f)));
        stroke.RebuildImmediate();
    }

    [Benchmark]
    public void AppendPoint()
    {
        // alternates between one point short of the stroke's length and its length, so every call changes the vertex count as an appended point does
        if (stroke.PointCount >= Points) stroke.RemovePoint(stroke.PointCount - 1);
        else stroke.SetPoint(stroke.PointCount, new SplinePoint(At(stroke.PointCount), Vector3.UnitY, 0.1f, Color.Black));
        stroke.RebuildImmediate();
    }

    [Benchmark]
    public void FullRebuild()
    {
        // a template stroke laid on the paper: every point written anew
        frame++;
        stroke.SetPoints(points);
        stroke.RebuildImmediate();
    }

    private void Fill(int count)
    {
        stroke.Clear();
        for (var i = 0; i < count; i++) stroke.SetPoint(i, new SplinePoint(At(i), Vector3.UnitY, 0.1f, Color.Black));
    }

    // a wandering line on the paper, about a tenth of a unit between points
    private static Vector3 At(float i) => new(i * 0.1f, 0.06f, MathF.Sin(i * 0.2f) * 0.5f);
}
