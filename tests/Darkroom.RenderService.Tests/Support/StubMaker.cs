using System.Collections.Concurrent;
using Darkroom.RenderService.Jobs;

namespace Darkroom.RenderService.Tests.Support;

/// <summary>A picture maker for service tests: records what it was given, can be held back, and answers with fixed images.</summary>
public sealed class StubMaker : IPictureMaker
{
    private readonly SemaphoreSlim gate;

    public StubMaker(bool held = false) => gate = new SemaphoreSlim(held ? 0 : int.MaxValue);

    public ConcurrentQueue<(string Prompt, int Steps, int Width, int Height)> Seen { get; } = new();

    /// <summary>Blocks each job until cancelled, so the job runs into its time limit.</summary>
    public bool IgnoreRelease { get; init; }

    public static byte[] Image(int index) => Enumerable.Range(0, 300).Select(i => (byte)(i * 7 + index)).ToArray();

    public void Release(int jobs = 1) => gate.Release(jobs);

    private int stopped;

    /// <summary>Jobs given up while they waited to be released (cancelled, or past their time limit).</summary>
    public int Stopped => Volatile.Read(ref stopped);

    public IReadOnlyList<byte[]> Make(SketchInput input, CancellationToken cancel)
    {
        Seen.Enqueue((input.Prompt, input.Steps, input.Sketch.Width, input.Sketch.Height));
        if (IgnoreRelease)
        {
            cancel.WaitHandle.WaitOne();
            cancel.ThrowIfCancellationRequested();
        }
        try
        {
            gate.Wait(cancel);
        }
        catch (OperationCanceledException)
        {
            Interlocked.Increment(ref stopped);
            throw;
        }
        return [Image(0), Image(1)];
    }
}
