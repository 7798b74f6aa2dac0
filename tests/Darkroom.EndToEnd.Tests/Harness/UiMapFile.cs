using System.Text.Json;

namespace Darkroom.EndToEnd.Tests.Harness;

/// <summary>The game's --ui-map file as read back by the tests.</summary>
public sealed record UiMapFile(string Scene, int WindowWidth, int WindowHeight, IReadOnlyList<UiMapControl> Controls)
{
    private static readonly JsonSerializerOptions options = new() { PropertyNameCaseInsensitive = true };

    /// <summary>The map in the file, or null while the file is missing or unreadable.</summary>
    public static UiMapFile? TryRead(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<UiMapFile>(File.ReadAllText(path), options);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The first control whose label or path ends with <paramref name="text"/>, or null.</summary>
    public UiMapControl? Find(string text) =>
        Controls.FirstOrDefault(c => string.Equals(c.Label, text, StringComparison.OrdinalIgnoreCase))
        ?? Controls.FirstOrDefault(c => c.Path.EndsWith(text, StringComparison.Ordinal));

    public string Describe() =>
        $"scene {Scene}, window {WindowWidth}x{WindowHeight}, controls: " +
        string.Join("; ", Controls.Select(c => $"{c.Kind} {c.Path} '{c.Label}' at {c.X},{c.Y} {c.Width}x{c.Height}{(c.Interactable ? "" : " (off)")}"));
}

/// <summary>One control of the UI map; the rectangle is in window pixels from the top left.</summary>
public sealed record UiMapControl(string Path, string Kind, string? Label, bool Interactable, int X, int Y, int Width, int Height,
    float? TextPixels = null, bool? Overflows = null, bool? Focused = null)
{
    public int CentreX => X + Width / 2;

    public int CentreY => Y + Height / 2;
}
