using System.Globalization;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Storage;

namespace Darkroom.Game.Storage;

/// <summary>
/// Starts a player's progress over without deleting anything: the save folder ("data/", every slot's pictures)
/// moves into "saves-aside-&lt;time&gt;" in the persistent data folder, beside a copy of the settings file,
/// and every setting except the player's preferences is forgotten.
/// </summary>
public static class ProgressReset
{
    /// <summary>The folder name before the time.</summary>
    public const string AsidePrefix = "saves-aside-";

    /// <summary>
    /// Moves the saves aside and forgets the progress in <paramref name="store"/>, keeping the keys in
    /// <paramref name="preferences"/>; returns the folder that holds the old saves. Throws IOException or
    /// UnauthorizedAccessException when the folder cannot be made or the saves cannot be moved; then nothing
    /// was forgotten.
    /// </summary>
    public static string MoveAside(SettingsStore store, IReadOnlyCollection<string> preferences, DateTime now)
    {
        var root = AppPaths.PersistentDataPath;
        var aside = FreeAsideFolder(root, now);
        Directory.CreateDirectory(aside);
        // the settings as they were go with the saves, so the coins and unlocked books can be brought back by hand
        store.Flush();
        if (File.Exists(store.FilePath)) File.Copy(store.FilePath, Path.Combine(aside, AppPaths.SettingsFileName));
        var saves = Path.Combine(root, "data");
        if (Directory.Exists(saves)) Directory.Move(saves, Path.Combine(aside, "data"));

        foreach (var key in store.Keys)
            if (!preferences.Contains(key)) store.DeleteKey(key);
        store.Flush();
        Log.Info($"Progress reset: the saves were moved to {aside}");
        return aside;
    }

    private static string FreeAsideFolder(string root, DateTime now)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var folder = Path.Combine(root, AsidePrefix + stamp);
        for (var n = 2; Directory.Exists(folder) || File.Exists(folder); n++)
            folder = Path.Combine(root, AsidePrefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture));
        return folder;
    }
}
