/*
 * Times RunFrame on a scene that Setup fills with objects, each with a Spinner whose Update does a
 * tiny sum. Half of them also run an endless routine, so the work per frame stays the same and is
 * mostly the runtime's own.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;

namespace Darkroom.Bench.Runtime;

/// <summary>One frame of the runtime with 2,000 active components and 1,000 running tasks, in steady state.</summary>
[MemoryDiagnoser]
public class RuntimeFrameBench
{
    private Darkroom.Engine.Scene.Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Darkroom.Engine.Scene.Runtime();
        var parent = new SceneObject("Root");
        for (var i = 0; i < 2000; i++)
        {
            // Every fourth object has no parent, giving 500 at the top level and 1,500 under Root.
            var o = new SceneObject($"Item{i}", i % 4 == 0 ? null : parent.Transform);
            var spinner = o.AddComponent<Spinner>();
            // The first 1,000 start a routine, 500 of each kind.
            if (i < 1000) spinner.StartRoutine(i % 2 == 0 ? EveryFrame() : EveryOtherFrame());
        }
        // Ten frames run first, so starting the components and routines is not part of the
        // measurement.
        for (var i = 0; i < 10; i++) runtime.RunFrame(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void Frame() => runtime.RunFrame(1f / 60);

    private static IEnumerator EveryFrame()
    {
        var n = 0;
        while (true)
        {
            n++;
            yield return null;
        }
    }

    /// <summary>
    /// Yields Wait.Frame on each pass where EveryFrame yields null, so both kinds of yield are
    /// exercised.
    /// </summary>
    private static IEnumerator EveryOtherFrame()
    {
        while (true) yield return Wait.Frame;
    }

    private sealed class Spinner : Component
    {
        private float angle;

        protected override void Update() => angle += Clock.DeltaTime * 90f;
    }
}
