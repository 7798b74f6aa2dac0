using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Storage;

namespace Darkroom.Game.Storage;

/// <summary>
/// A slot's strokes beside its picture file: data/&lt;book&gt;/&lt;n&gt;.strokes.json next to &lt;n&gt;.txt, written
/// whole through <see cref="AtomicFile"/>. The slot file itself is unchanged, so builds without strokes read the
/// slots as before; a slot without a strokes file has no replay, and a damaged one is set aside like a damaged slot.
/// </summary>
public static class StrokesFile
{
    /// <summary>What follows the slot's number in the file's name.</summary>
    public const string Extension = ".strokes.json";

    /// <summary>The largest strokes file read; a drawing of many thousand points stays far below it.</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    /// <summary>The file of slot <paramref name="index"/> of the book saved as <paramref name="folder"/>.</summary>
    public static string PathOf(string folder, int index) =>
        Path.Combine(Path.GetDirectoryName(SaveLoad.GetFilePath(folder, "0"))!, index.ToString(CultureInfo.InvariantCulture) + Extension);

    /// <summary>
    /// Writes the strokes of a slot, or removes the file of an earlier drawing when <paramref name="recording"/> is
    /// null (a drawing made of templates only has no replay). Null on success, otherwise why not.
    /// </summary>
    public static string? Write(string folder, int index, StrokeRecording? recording)
    {
        var path = PathOf(folder, index);
        try
        {
            if (recording == null)
            {
                if (File.Exists(path)) File.Delete(path);
                return null;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Replace(path, Encode(recording));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The strokes of slot {index} of '{folder}' cannot be written ({e.Message}); that picture will have no replay");
            return e.Message;
        }
    }

    /// <summary>The strokes of a slot; null when it has none, or when its file is damaged (then it is moved aside).</summary>
    public static StrokeRecording? Read(string folder, int index)
    {
        var path = PathOf(folder, index);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            if (new FileInfo(path).Length > MaxBytes)
            {
                SaveLoad.MoveAside(path, $"it is larger than {MaxBytes:N0} bytes", "strokes file", "the picture has no replay");
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The strokes file '{path}' cannot be read ({e.Message}); the picture has no replay");
            return null;
        }
        var recording = Decode(bytes, out var problem);
        if (recording == null) SaveLoad.MoveAside(path, problem ?? "it does not hold strokes", "strokes file", "the picture has no replay");
        return recording;
    }

    /// <summary>The file's bytes for <paramref name="recording"/>: compact JSON, numbers in invariant culture.</summary>
    public static byte[] Encode(StrokeRecording recording)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("version", StrokeRecording.FormatVersion);
            json.WriteStartArray("strokes");
            foreach (var stroke in recording.Strokes)
            {
                json.WriteStartObject();
                json.WriteString("tool", stroke.Tool);
                json.WriteStartArray("color");
                json.WriteNumberValue(stroke.Color.X);
                json.WriteNumberValue(stroke.Color.Y);
                json.WriteNumberValue(stroke.Color.Z);
                json.WriteNumberValue(stroke.Color.W);
                json.WriteEndArray();
                // each point as [x, y, z, width, time]
                json.WriteStartArray("points");
                foreach (var p in stroke.Points)
                {
                    json.WriteStartArray();
                    json.WriteNumberValue(p.Position.X);
                    json.WriteNumberValue(p.Position.Y);
                    json.WriteNumberValue(p.Position.Z);
                    json.WriteNumberValue(p.Size);
                    json.WriteNumberValue(p.Time);
                    json.WriteEndArray();
                }
                json.WriteEndArray();
                json.WriteStartArray("caps");
                foreach (var c in stroke.Caps)
                {
                    json.WriteStartObject();
                    json.WriteString("kind", c.Kind);
                    json.WriteStartArray("at");
                    json.WriteNumberValue(c.Position.X);
                    json.WriteNumberValue(c.Position.Y);
                    json.WriteNumberValue(c.Position.Z);
                    json.WriteEndArray();
                    json.WriteNumber("scale", c.Scale);
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>The strokes in <paramref name="bytes"/>, or null with the reason when they are not a strokes file this build reads.</summary>
    public static StrokeRecording? Decode(byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (!root.TryGetProperty("version", out var version) || version.GetInt32() != StrokeRecording.FormatVersion)
            {
                problem = "it is not a strokes file of version " + StrokeRecording.FormatVersion;
                return null;
            }
            var strokes = new List<RecordedStroke>();
            foreach (var s in root.GetProperty("strokes").EnumerateArray())
            {
                var color = s.GetProperty("color");
                var points = new List<RecordedPoint>();
                var lastTime = 0f;
                foreach (var p in s.GetProperty("points").EnumerateArray())
                {
                    if (p.GetArrayLength() != 5) throw new FormatException("a point has not five numbers");
                    var point = new RecordedPoint(new Vector3(Number(p[0]), Number(p[1]), Number(p[2])), Number(p[3]), Number(p[4]));
                    if (point.Size < 0f || point.Time < 0f) throw new FormatException("a point has a negative width or time");
                    lastTime = point.Time;
                    points.Add(point);
                }
                var caps = new List<RecordedCap>();
                foreach (var c in s.GetProperty("caps").EnumerateArray())
                {
                    var at = c.GetProperty("at");
                    caps.Add(new RecordedCap(c.GetProperty("kind").GetString() ?? "", new Vector3(Number(at[0]), Number(at[1]), Number(at[2])), Number(c.GetProperty("scale"))));
                }
                strokes.Add(new RecordedStroke(s.GetProperty("tool").GetString() ?? "",
                    new Vector4(Number(color[0]), Number(color[1]), Number(color[2]), Number(color[3])), points, caps));
            }
            return new StrokeRecording(strokes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or DecoderFallbackException)
        {
            problem = "it does not hold strokes: " + e.Message;
            return null;
        }
    }

    private static float Number(JsonElement e)
    {
        var value = e.GetSingle();
        return float.IsFinite(value) ? value : throw new FormatException("a number is not finite");
    }
}
