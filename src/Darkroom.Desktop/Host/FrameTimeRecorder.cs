using System.Globalization;
using System.Text.Json;

namespace Darkroom.Desktop.Host;

/// <summary>
/// Collects the wall-clock length of every frame (from one presented frame to the next, waits for the
/// frame-rate cap included) and writes median, 99th percentile and rate to a JSON file at exit, with the
/// processor time the whole process spent per recorded frame (the GL driver's rasterizer threads included),
/// which tells a change's effect apart from what else the machine is doing.
/// </summary>
internal sealed class FrameTimeRecorder
{
    // the first frames load fonts, shaders and the first scene; they say nothing about steady drawing
    public const int WarmUpFrames = 30;

    private readonly List<double> milliseconds = new(4096);
    private int seen;
    private TimeSpan cpuAtFirst;
    private TimeSpan cpuAtLast;

    public void Add(double frameMilliseconds)
    {
        if (++seen <= WarmUpFrames) return;
        // getrusage: cheap and allocation-free, so it can run every frame
        var cpu = Environment.CpuUsage.TotalTime;
        if (milliseconds.Count == 0) cpuAtFirst = cpu;
        cpuAtLast = cpu;
        milliseconds.Add(frameMilliseconds);
    }

    /// <summary>Statistics of the recorded frames; null when none were recorded after the warm-up.</summary>
    public FrameTimeSummary? Summarize(double firstFrameMilliseconds, long textureUploadBytes)
    {
        if (milliseconds.Count == 0) return null;
        var sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        var total = sorted.Sum();
        return new FrameTimeSummary(
            Frames: sorted.Length,
            MedianMs: Percentile(sorted, 0.5),
            P99Ms: Percentile(sorted, 0.99),
            MaxMs: sorted[^1],
            MeanFps: sorted.Length / (total / 1000.0),
            FirstFrameMs: firstFrameMilliseconds,
            Gen0Collections: GC.CollectionCount(0),
            Gen2Collections: GC.CollectionCount(2),
            TextureUploadBytes: textureUploadBytes,
            CpuMsPerFrame: sorted.Length < 2 ? 0 : (cpuAtLast - cpuAtFirst).TotalMilliseconds / (sorted.Length - 1));
    }

    public void WriteTo(string path, double firstFrameMilliseconds, long textureUploadBytes)
    {
        var summary = Summarize(firstFrameMilliseconds, textureUploadBytes)
            ?? new FrameTimeSummary(0, 0, 0, 0, 0, firstFrameMilliseconds, GC.CollectionCount(0), GC.CollectionCount(2), textureUploadBytes, 0);
        var json = JsonSerializer.Serialize(summary,
            new JsonSerializerOptions { WriteIndented = true });
        ToolFile.WriteAllText(path, json);
    }

    // nearest-rank percentile, so p99 of 100 frames is the 99th slowest
    internal static double Percentile(double[] sorted, double fraction)
    {
        var rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}

/// <summary>
/// Frame-time statistics of one run, in milliseconds, with the garbage collections and the bytes of
/// texture pixels uploaded over the whole run, and the process's processor time per recorded frame.
/// </summary>
internal sealed record FrameTimeSummary(
    int Frames, double MedianMs, double P99Ms, double MaxMs, double MeanFps, double FirstFrameMs, int Gen0Collections, int Gen2Collections,
    long TextureUploadBytes, double CpuMsPerFrame)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Frames} frames: median {MedianMs:F2} ms, p99 {P99Ms:F2} ms, max {MaxMs:F2} ms, {MeanFps:F1} fps, {CpuMsPerFrame:F2} ms of processor time per frame, first frame after {FirstFrameMs:F0} ms, {Gen0Collections} gen-0 and {Gen2Collections} gen-2 collections");
}
