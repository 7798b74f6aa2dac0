using System.Numerics;

namespace Darkroom.Game.Storage;

/// <summary>
/// How one drawing was drawn: its strokes in the order they were drawn, each with its points (where on the
/// sheet, how wide, and when, in seconds after the drawing's first point), so the sketch can be drawn again.
/// </summary>
public sealed record StrokeRecording(IReadOnlyList<RecordedStroke> Strokes)
{
    /// <summary>The version of the file format this build writes and reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>The seconds from the first point to the last.</summary>
    public float Duration => Strokes.Count == 0 ? 0f : Strokes.Max(s => s.Points.Count == 0 ? 0f : s.Points[^1].Time);

    /// <summary>Points in all strokes.</summary>
    public int PointCount => Strokes.Sum(s => s.Points.Count);
}

/// <summary>
/// One stroke: the tool that drew it ("pen", "eraser" or "template"), its colour (red, green, blue, alpha in
/// 0 … 1), its points, and the round caps and dots laid with it.
/// </summary>
public sealed record RecordedStroke(string Tool, Vector4 Color, IReadOnlyList<RecordedPoint> Points, IReadOnlyList<RecordedCap> Caps);

/// <summary>A point of a stroke: its place in the drawing screen's space (its lift included), its width, and its time in seconds.</summary>
public readonly record struct RecordedPoint(Vector3 Position, float Size, float Time);

/// <summary>A cap or dot: which of its tool's shapes ("cap" or "dot"), where, and its scale across the sheet.</summary>
public readonly record struct RecordedCap(string Kind, Vector3 Position, float Scale);
