using Darkroom.Engine.Storage;

namespace Darkroom.Engine.Input;

/// <summary>
/// The window's place kept in settings when the game closes and used at the next start, unless it no longer
/// fits any screen (a monitor was unplugged, the resolution shrank): then the window opens at its default size
/// in the middle.
/// </summary>
public static class WindowPlacement
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullScreenKey = "FullScreen";

    /// <summary>How much of the window's top edge must lie on one monitor, so the player can still grab it: pixels across and down.</summary>
    public const int GrabWidth = 120;
    public const int GrabHeight = 40;

    /// <summary>The smallest stored side taken as a real size.</summary>
    public const int MinSide = 160;

    /// <summary>The stored place, or null when none (or only part of one) was stored.</summary>
    public static WindowPlace? Load(SettingsStore store)
    {
        if (!store.HasKey(XKey) || !store.HasKey(YKey) || !store.HasKey(WidthKey) || !store.HasKey(HeightKey)) return null;
        return new WindowPlace(store.GetInt(XKey), store.GetInt(YKey), store.GetInt(WidthKey), store.GetInt(HeightKey),
            store.GetInt(FullScreenKey, 0) != 0);
    }

    /// <summary>Keeps <paramref name="place"/> for the next start (written with the store's next flush).</summary>
    public static void Store(SettingsStore store, WindowPlace place)
    {
        store.SetInt(XKey, place.X);
        store.SetInt(YKey, place.Y);
        store.SetInt(WidthKey, place.Width);
        store.SetInt(HeightKey, place.Height);
        store.SetInt(FullScreenKey, place.FullScreen ? 1 : 0);
    }

    /// <summary>
    /// True when <paramref name="place"/> can be used on these monitors: its size is sensible and fits one of
    /// them, and enough of its top edge lies on one of them to grab it.
    /// </summary>
    public static bool Fits(WindowPlace place, IReadOnlyList<MonitorArea> monitors)
    {
        if (place.Width < MinSide || place.Height < MinSide) return false;
        var grabWidth = Math.Min(GrabWidth, place.Width);
        var sizeFits = false;
        var grabbable = false;
        foreach (var m in monitors)
        {
            if (m.Width <= 0 || m.Height <= 0) continue;
            sizeFits |= place.Width <= m.Width && place.Height <= m.Height;
            var across = Math.Min(place.X + place.Width, m.X + m.Width) - Math.Max(place.X, m.X);
            var down = Math.Min(place.Y + GrabHeight, m.Y + m.Height) - Math.Max(place.Y, m.Y);
            grabbable |= across >= grabWidth && down >= GrabHeight;
        }
        return sizeFits && grabbable;
    }
}
