using Darkroom.Engine.Context;
using Darkroom.Engine.Diagnostics;

namespace Darkroom.Engine.Storage;

/// <summary>
/// Where the game keeps its files: the persistent data folder (saved pictures) and the config folder
/// (settings). Each follows the platform's usual place, unless overridden by the environment variables
/// <c>DARKROOM_DATA_DIR</c> / <c>DARKROOM_CONFIG_DIR</c> or, above those, by <see cref="Configure"/>.
/// A folder is created when it is first asked for.
/// </summary>
public static class AppPaths
{
    public const string DataDirVariable = "DARKROOM_DATA_DIR";
    public const string ConfigDirVariable = "DARKROOM_CONFIG_DIR";
    public const string SettingsFileName = "settings.json";

    private static readonly object gate = new();
    private static readonly HashSet<string> reportedFailures = new(StringComparer.Ordinal);

    /// <summary>The persistent data folder, created if missing (a failure to create it is logged, not thrown).</summary>
    public static string PersistentDataPath => EnsureFolder(ResolveCurrent().DataDir);

    /// <summary>The config folder, created if missing (a failure to create it is logged, not thrown).</summary>
    public static string ConfigPath => EnsureFolder(ResolveCurrent().ConfigDir);

    /// <summary>The settings file: <see cref="ConfigPath"/>/settings.json.</summary>
    public static string SettingsFile => Path.Combine(ConfigPath, SettingsFileName);

    /// <summary>
    /// Overrides the folders for the rest of the run (of the run context), above the environment variables; each call replaces
    /// both overrides, and null or empty means no override for that folder. Relative paths are taken from
    /// the working folder.
    /// The desktop app calls this for its --data-dir and --config-dir flags, before anything reads a path.
    /// </summary>
    public static void Configure(string? dataDir = null, string? configDir = null)
    {
        var overrides = (FullPathOrNull(dataDir), FullPathOrNull(configDir));
        var configured = RunContext.Current.Get<Configured>();
        lock (configured)
        {
            configured.Folders = overrides;
        }
    }

    /// <summary>
    /// The two folders for a platform, given its environment and home folder; overrides first, then the
    /// environment variables, then the platform's convention.
    /// </summary>
    internal static (string DataDir, string ConfigDir) Resolve(
        AppPlatform platform, Func<string, string?> environment, string home, string? dataOverride = null, string? configOverride = null)
    {
        var defaults = PlatformDefaults(platform, environment, home);
        var data = dataOverride ?? FullPathOrNull(environment(DataDirVariable)) ?? defaults.DataDir;
        var config = configOverride ?? FullPathOrNull(environment(ConfigDirVariable)) ?? defaults.ConfigDir;
        return (data, config);
    }

    internal static AppPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? AppPlatform.Windows
        : OperatingSystem.IsMacOS() ? AppPlatform.MacOS
        : AppPlatform.Linux;

    private static (string DataDir, string ConfigDir) ResolveCurrent()
    {
        string? dataOverride;
        string? configOverride;
        var configured = RunContext.Current.Get<Configured>();
        lock (configured)
        {
            (dataOverride, configOverride) = configured.Folders;
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Resolve(CurrentPlatform, Environment.GetEnvironmentVariable, home, dataOverride, configOverride);
    }

    private static (string DataDir, string ConfigDir) PlatformDefaults(AppPlatform platform, Func<string, string?> environment, string home)
    {
        switch (platform)
        {
            case AppPlatform.Windows:
            {
                var roaming = NonEmptyOrNull(environment("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming");
                var local = NonEmptyOrNull(environment("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local");
                // pictures are large and belong to this machine; settings are small and may roam
                return (Path.Combine(local, "Doodle Darkroom"), Path.Combine(roaming, "Doodle Darkroom"));
            }

            case AppPlatform.MacOS:
            {
                var support = Path.Combine(home, "Library", "Application Support", "Doodle Darkroom");
                return (support, support);
            }

            default:
            {
                // the base directory rules ignore relative values of these variables
                var dataHome = AbsoluteOrNull(environment("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
                var configHome = AbsoluteOrNull(environment("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
                return (Path.Combine(dataHome, "doodle-darkroom"), Path.Combine(configHome, "doodle-darkroom"));
            }
        }
    }

    private static string? FullPathOrNull(string? path) => string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);

    private static string? NonEmptyOrNull(string? path) => string.IsNullOrWhiteSpace(path) ? null : path;

    private static string? AbsoluteOrNull(string? path) =>
        string.IsNullOrWhiteSpace(path) || !Path.IsPathFullyQualified(path) ? null : path;

    private static string EnsureFolder(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            bool firstTime;
            lock (gate)
            {
                firstTime = reportedFailures.Add(path);
            }

            // a missing folder must not stop the game; whoever writes there reports its own failure
            if (firstTime)
            {
                Log.Warning($"Cannot create the folder '{path}': {e.Message}");
            }
        }

        return path;
    }

    private sealed class Configured
    {
        public (string? DataDir, string? ConfigDir) Folders;
    }
}
