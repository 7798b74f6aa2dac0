/*
 * Checks how AppPaths chooses the data and config folders: from flags given to Configure, then
 * environment variables, then the platform's defaults. Resolve is tested as a plain function with
 * a made-up environment and home, while the other tests go through the process-wide properties.
 * Those tests change global state, so the class runs in the process-wide collection and Dispose
 * puts things back.
 */
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Storage;
using Xunit;

namespace Darkroom.Engine.Tests.Storage;

[Collection(ProcessWideState.Name)]
public sealed class AppPathsTests : IDisposable
{
    private const string Home = "/home/ana";
    private readonly TempFolder temp = new();
    /// <summary>
    /// Field initialisers run before the test body, so these two hold the values from before any
    /// test changed them, or null where a variable was unset.
    /// </summary>
    private readonly string? dataVariableBefore = Environment.GetEnvironmentVariable(AppPaths.DataDirVariable);
    private readonly string? configVariableBefore = Environment.GetEnvironmentVariable(AppPaths.ConfigDirVariable);

    public void Dispose()
    {
        // Configure without arguments drops the flags a test has set. Setting a variable to null
        // removes it, so one that was unset before is unset again.
        AppPaths.Configure();
        Environment.SetEnvironmentVariable(AppPaths.DataDirVariable, dataVariableBefore);
        Environment.SetEnvironmentVariable(AppPaths.ConfigDirVariable, configVariableBefore);
        temp.Dispose();
    }

    /// <summary>
    /// The environment is written as name=value pairs split by semicolons. A relative or blank XDG
    /// value is passed over for the default under home, the app's own variables beat XDG, and macOS
    /// ignores XDG.
    /// </summary>
    public static TheoryData<AppPlatform, string, string, string> PlatformCases => new()
    {
        { AppPlatform.Linux, "", "/home/ana/.local/share/doodle-darkroom", "/home/ana/.config/doodle-darkroom" },
        { AppPlatform.Linux, "XDG_DATA_HOME=/xdg/data;XDG_CONFIG_HOME=/xdg/config", "/xdg/data/doodle-darkroom", "/xdg/config/doodle-darkroom" },
        { AppPlatform.Linux, "XDG_DATA_HOME=relative/data;XDG_CONFIG_HOME= ", "/home/ana/.local/share/doodle-darkroom", "/home/ana/.config/doodle-darkroom" },
        { AppPlatform.Linux, "XDG_DATA_HOME=/xdg/data;DARKROOM_DATA_DIR=/profiles/one;DARKROOM_CONFIG_DIR=/profiles/one-config", "/profiles/one", "/profiles/one-config" },
        { AppPlatform.Windows, "APPDATA=/win/Roaming;LOCALAPPDATA=/win/Local", "/win/Local/Doodle Darkroom", "/win/Roaming/Doodle Darkroom" },
        { AppPlatform.Windows, "", "/home/ana/AppData/Local/Doodle Darkroom", "/home/ana/AppData/Roaming/Doodle Darkroom" },
        { AppPlatform.MacOS, "XDG_DATA_HOME=/ignored", "/home/ana/Library/Application Support/Doodle Darkroom", "/home/ana/Library/Application Support/Doodle Darkroom" },
    };

    [Theory]
    [MemberData(nameof(PlatformCases))]
    public void Folders_follow_the_platform_and_the_environment(AppPlatform platform, string environment, string data, string config)
    {
        // Values are not trimmed, so "XDG_CONFIG_HOME= " yields a single space and tests a blank
        // variable, not a missing one.
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .ToDictionary(pair => pair[0], pair => pair[1]);

        var (dataDir, configDir) = AppPaths.Resolve(platform, name => variables.GetValueOrDefault(name), Home);

        Assert.Equal(data, dataDir);
        Assert.Equal(config, configDir);
    }

    [Fact]
    public void Flags_beat_the_environment_and_folders_are_created_when_asked_for()
    {
        Environment.SetEnvironmentVariable(AppPaths.DataDirVariable, temp.File("from-env/data"));
        Environment.SetEnvironmentVariable(AppPaths.ConfigDirVariable, temp.File("from-env/config"));
        Assert.Equal(temp.File("from-env/data"), AppPaths.PersistentDataPath);

        // Only the data folder gets a flag, so the config folder must still come from the
        // environment: each is decided on its own.
        AppPaths.Configure(dataDir: temp.File("from-flag/data"));

        Assert.Equal(temp.File("from-flag/data"), AppPaths.PersistentDataPath);
        Assert.Equal(temp.File("from-env/config"), AppPaths.ConfigPath);
        Assert.Equal(temp.File("from-env/config/settings.json"), AppPaths.SettingsFile);
        Assert.True(Directory.Exists(temp.File("from-flag/data")));
        Assert.True(Directory.Exists(temp.File("from-env/config")));

        AppPaths.Configure();
        Assert.Equal(temp.File("from-env/data"), AppPaths.PersistentDataPath);
    }

    [Fact]
    public void A_relative_flag_is_taken_from_the_working_folder()
    {
        AppPaths.Configure(configDir: Path.GetRelativePath(Environment.CurrentDirectory, temp.File("relative-config")));

        Assert.Equal(temp.File("relative-config"), AppPaths.ConfigPath);
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_logged_not_thrown()
    {
        // A plain file stands where the parent folder should be, so creating the folder below it
        // must fail.
        File.WriteAllText(temp.File("blocker"), "a file where the folder should be");
        AppPaths.Configure(dataDir: temp.File("blocker/data"));
        // Capture starts after Configure, so the warning has to come from reading the property,
        // which is when the folder is created. The path is returned all the same.
        using var log = Log.Capture();

        Assert.Equal(temp.File("blocker/data"), AppPaths.PersistentDataPath);
        Assert.True(log.Contains(LogLevel.Warning, "Cannot create the folder"));
    }
}
