using Darkroom.Engine.Splines;
using Darkroom.Game.Storage;

namespace Darkroom.Game.Drawing;

/// <summary>
/// Notes when each point of the sheet's strokes was laid, in seconds after the sheet's first point, and turns
/// the strokes shown when the sketch is finished into a <see cref="StrokeRecording"/>. A stroke costs one small
/// log; a point costs nothing beyond a slot in it, so drawing allocates nothing per pointer sample.
/// </summary>
public sealed class StrokeRecorder
{
    /// <summary>Points a stroke's log holds before it has to grow.</summary>
    public const int PointsPerLog = 256;

    private readonly Dictionary<SplineMesh, StrokeLog> logs = new();
    private double start = double.NaN;

    /// <summary>Strokes noted since the sheet was started.</summary>
    public int StrokeCount => logs.Count;

    /// <summary>Forgets everything: a new sheet.</summary>
    public void Begin()
    {
        logs.Clear();
        start = double.NaN;
    }

    /// <summary>A stroke appeared on the sheet at <paramref name="now"/> (seconds of the game clock); <paramref name="tool"/> says what drew it.</summary>
    public void StrokeStarted(SplineMesh stroke, string tool, double now)
    {
        if (double.IsNaN(start)) start = now;
        if (logs.TryGetValue(stroke, out var log)) log.Tool = tool;
        else logs[stroke] = new StrokeLog(tool, Seconds(now));
    }

    /// <summary>Point <paramref name="index"/> of <paramref name="stroke"/> was laid at <paramref name="now"/>.</summary>
    public void PointLaid(SplineMesh stroke, int index, double now)
    {
        if (!logs.TryGetValue(stroke, out var log)) return;
        var times = log.Times;
        var time = Seconds(now);
        while (times.Count <= index) times.Add(time);
        times[index] = time;
    }

    /// <summary>
    /// The recording of <paramref name="shown"/>, the strokes on the sheet now, in order; null when no stroke of
    /// them was drawn by hand (a sheet of templates only has nothing to replay).
    /// </summary>
    public StrokeRecording? Snapshot(IReadOnlyList<SplineMesh> shown)
    {
        var strokes = new List<RecordedStroke>(shown.Count);
        var byHand = false;
        foreach (var spline in shown)
        {
            if (spline.IsDestroyed) continue;
            var log = logs.GetValueOrDefault(spline) ?? new StrokeLog(RecordedTools.Template, 0f);
            byHand |= log.Tool != RecordedTools.Template;
            var source = spline.GetPoints();
            var points = new RecordedPoint[source.Length];
            for (var i = 0; i < points.Length; i++)
            {
                var time = i < log.Times.Count ? log.Times[i] : log.Times.Count > 0 ? log.Times[^1] : log.Started;
                points[i] = new RecordedPoint(source[i].Position, source[i].Size, time);
            }
            var color = source.Length > 0 ? source[0].Color : default;
            strokes.Add(new RecordedStroke(log.Tool, new System.Numerics.Vector4(color.R, color.G, color.B, color.A), points, Caps(spline)));
        }
        return byHand ? new StrokeRecording(strokes) : null;
    }

    // the caps and dots the painter laid as children of the stroke, by the template they came from
    private static List<RecordedCap> Caps(SplineMesh spline)
    {
        var caps = new List<RecordedCap>();
        foreach (var child in spline.Transform.Children)
        {
            var kind = child.SceneObject.Name.StartsWith(RecordedTools.DotTemplatePrefix, StringComparison.Ordinal) ? RecordedTools.Dot : RecordedTools.Cap;
            caps.Add(new RecordedCap(kind, child.Position, child.LocalScale.X));
        }
        return caps;
    }

    private float Seconds(double now) => (float)Math.Max(0.0, now - start);

    private sealed class StrokeLog(string tool, float started)
    {
        public string Tool = tool;
        public readonly float Started = started;
        public readonly List<float> Times = new(PointsPerLog);
    }
}
