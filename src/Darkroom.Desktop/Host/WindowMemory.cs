using Darkroom.Desktop.Launch;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Input;
using Darkroom.Engine.Storage;
using Raylib_cs;

namespace Darkroom.Desktop.Host;

/// <summary>
/// Remembers the window: its windowed size and position and whether it was full screen are kept in settings
/// when the game closes and used at the next start, unless --window gives a size or the place fits no screen.
/// </summary>
internal sealed class WindowMemory
{
    private readonly SettingsStore store;
    private WindowPlace windowed;

    private WindowMemory(SettingsStore store)
    {
        this.store = store;
        windowed = Current(false);
    }

    /// <summary>
    /// Right after the window opened: moves it to the stored place when there is one that fits. Returns the
    /// memory and whether the stored place was used (otherwise the default size and position stand).
    /// </summary>
    public static (WindowMemory Memory, bool Restored) Restore(LaunchOptions options)
    {
        if (!SettingsStore.HasCurrent) SettingsStore.Current = SettingsStore.OpenDefault();
        var store = SettingsStore.Current;
        var stored = WindowPlacement.Load(store);
        if (options.WindowSizeGiven || stored is not { } place) return (new WindowMemory(store), false);
        var monitors = Monitors();
        if (!WindowPlacement.Fits(place, monitors))
        {
            Log.Info($"The window's stored place {place.Width} × {place.Height} at ({place.X}, {place.Y}) fits none of the {monitors.Count} screens: it opens at the default size in the middle");
            return (new WindowMemory(store), false);
        }
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        var memory = new WindowMemory(store) { windowed = place with { FullScreen = false } };
        if (place.FullScreen) Raylib.ToggleBorderlessWindowed();
        Log.Info($"The window opens where it was left: {place.Width} × {place.Height} at ({place.X}, {place.Y}){(place.FullScreen ? ", full screen" : "")}");
        return (memory, true);
    }

    /// <summary>After each frame: notes the windowed place, which full screen hides.</summary>
    public void Track()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) windowed = Current(false);
    }

    /// <summary>When the game closes: keeps the place for the next start.</summary>
    public void Save()
    {
        Track();
        WindowPlacement.Store(store, windowed with { FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) });
        store.FlushIfDirty();
    }

    private static WindowPlace Current(bool fullScreen)
    {
        var position = Raylib.GetWindowPosition();
        return new WindowPlace((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullScreen);
    }

    private static List<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return monitors;
    }
}
