using Darkroom.Engine.Storage;
using Orvik;

namespace Darkroom.Game.Shell;

/// <summary>
/// The application's identity towards the publisher and the services' start-up. The keys and secrets are
/// deployment settings, read from the settings store under their own names and empty unless configured;
/// only the Android key is passed to the services, and the secrets are never sent by the game.
/// </summary>
public static class OrvikKitApp
{
    public const bool notificationsEnabled = false;

    /// <summary>True from the class's first use.</summary>
    public static bool purchasesEnabled = true;

    /// <summary>The application key for Android (seven lowercase letters when issued).</summary>
    public static string APP_KEY_ANDROID => Setting(nameof(APP_KEY_ANDROID));

    public static string APP_KEY_IOS => Setting(nameof(APP_KEY_IOS));

    /// <summary>The application secret for Android (32 letters and digits when issued); kept out of logs and analytics.</summary>
    public static string APP_SECRET_ANDROID => Setting(nameof(APP_SECRET_ANDROID));

    public static string APP_SECRET_IOS => Setting(nameof(APP_SECRET_IOS));

    /// <summary>Starts the publisher services with the application key; run once, before the first scene loads.</summary>
    public static void init()
    {
        var config = new OrvikKitConfig();
        config.appKey = APP_KEY_ANDROID;
        OrvikKit.init(config);
    }

    private static string Setting(string key) => SettingsStore.HasCurrent ? SettingsStore.Current.GetString(key, "") : "";
}
