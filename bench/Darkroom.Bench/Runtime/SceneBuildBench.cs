/*
 * Times a template's whole life: instantiating it, running one frame and destroying the tree.
 * Setup defines the template once for each value of Objects, and the runtime is kept between
 * calls.
 */
using BenchmarkDotNet.Attributes;
using Darkroom.Engine.Scene;

namespace Darkroom.Bench.Runtime;

/// <summary>Building a large object tree from a template and waking it, as a scene opening does.</summary>
[MemoryDiagnoser]
public class SceneBuildBench
{
    [Params(1000, 10000)]
    public int Objects;

    private Darkroom.Engine.Scene.Runtime runtime = null!;
    private Template template = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Darkroom.Engine.Scene.Runtime();
        template = new Template("Shelf", root =>
        {
            for (var i = 0; i < Objects; i++) new SceneObject("Item", root.Transform).AddComponent<Idle>();
        });
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void InstantiateAndRunFirstFrame()
    {
        var root = template.Instantiate();
        runtime.RunFrame(1f / 60);
        // Destroyed within the measured call, so trees don't pile up and slow later frames; the
        // figures therefore include the teardown.
        SceneObject.DestroyImmediate(root);
    }

    /// <summary>
    /// Has no behaviour of its own, leaving just the cost of creating and waking a component.
    /// </summary>
    private sealed class Idle : Component
    {
    }
}
