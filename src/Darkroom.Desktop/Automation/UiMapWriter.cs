using System.Text.Json;
using Darkroom.Desktop.Host;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;

namespace Darkroom.Desktop.Automation;

/// <summary>
/// Keeps the --ui-map file in step with the screen: after a frame it gathers the controls and, only
/// when something changed, replaces the file whole. It looks at most every <see cref="Interval"/>, so an
/// uncapped game does not rewrite it hundreds of times a second, and once more after the last frame.
/// </summary>
internal sealed class UiMapWriter
{
    private static readonly JsonSerializerOptions jsonOptions = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    /// <summary>The shortest time between two looks at the screen.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(20);

    private readonly System.Diagnostics.Stopwatch sinceLastLook = System.Diagnostics.Stopwatch.StartNew();
    private readonly string path;
    private readonly IReadOnlyList<IUiMapSource> sources;
    private readonly List<UiMapControl> controls = new();
    private string? lastWritten;
    private bool failureReported;

    public UiMapWriter(string path, IReadOnlyList<IUiMapSource> sources)
    {
        this.path = Path.GetFullPath(path);
        this.sources = sources;
    }

    /// <summary>Runs after a frame is drawn; <paramref name="now"/> looks whatever the time (after the last frame).</summary>
    public void Update(Runtime runtime, bool now = false)
    {
        if (!now && sinceLastLook.Elapsed < Interval) return;
        sinceLastLook.Restart();
        controls.Clear();
        foreach (var source in sources) source.Collect(runtime, controls);
        var map = new UiMap(runtime.ActiveScene.Name, runtime.Screen.Width, runtime.Screen.Height, controls);
        var json = JsonSerializer.Serialize(map, jsonOptions);
        if (json == lastWritten) return;
        try
        {
            ToolFile.WriteAllText(path, json);
            lastWritten = json;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failureReported) Log.Warning($"Cannot write the UI map '{path}': {e.Message}");
            failureReported = true;
        }
    }
}
