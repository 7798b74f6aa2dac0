using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Game.Audio;
using Darkroom.Game.Economy;
using Darkroom.Game.RenderClient;
using Darkroom.Game.Scenes;
using Orvik;
using Orvik.Ads;
using Orvik.Hosting;

namespace Darkroom.Game.Shell;

/// <summary>
/// The game's one entry for a host: it opens the settings, configures and starts the publisher services
/// before the first scene, registers the scenes and loads the loading scene. Main thread only.
/// </summary>
public static class GameSetup
{
    /// <summary>Environment variable that switches advertisements off ("never") or on ("always").</summary>
    public const string AdsVariable = "DARKROOM_ADS";

    /// <summary>Environment variable with the bearer token of another render service (a token file wins over it).</summary>
    public const string RenderTokenVariable = "DARKROOM_RENDER_TOKEN";

    /// <summary>The remote configuration fields a host may set, in declared order.</summary>
    public static IReadOnlyList<string> ConfigFieldNames => OrvikKitGameConfig.FieldNames;

    /// <summary>The bearer token for the render service, as the host gave it; empty when none.</summary>
    public static string RenderServiceToken
    {
        get => MagicScript.StartToken;
        private set => MagicScript.StartToken = value;
    }

    /// <summary>Null when <paramref name="value"/> is acceptable for the configuration field <paramref name="name"/>, otherwise what is wrong.</summary>
    public static string? CheckConfigValue(string name, string value) => new OrvikKitGameConfig().TrySet(name, value);

    /// <summary>Registers the game's scenes with a runtime, without loading any.</summary>
    public static void RegisterScenes(Runtime runtime)
    {
        runtime.Scenes.Register(LoadingScene.Name, LoadingScene.Build);
        runtime.Scenes.Register(SlidesTutorialScene.Name, SlidesTutorialScene.Build);
        runtime.Scenes.Register(MainScene.Name, MainScene.Build);
    }

    /// <summary>
    /// Starts the game on <paramref name="runtime"/> (current on this thread): settings, services, scenes, and the
    /// loading scene, which is active when this returns.
    /// </summary>
    public static void Start(Runtime runtime, GameStartOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        if (options.DataDir != null || options.ConfigDir != null) AppPaths.Configure(options.DataDir, options.ConfigDir);
        if (!SettingsStore.HasCurrent) SettingsStore.Current = SettingsStore.OpenDefault();
        RenderServiceToken = ChooseRenderToken(options);
        MainScene.DebugPanel = options.DebugPanel;
        if (options.Tool != null) options = options.Tool.Prepare(options, SettingsStore.Current);

        OrvikKitHost.Configure(new OrvikKitHostOptions
        {
            RemoteConfigFile = options.RemoteConfigFile,
            ConfigOverrides = options.ConfigOverrides,
            ServerAddress = options.RenderServiceAddress,
            Availability = options.Ads ?? AdsFromEnvironment(),
        });
        Wallet.StartTokens = () => OrvikKit.gameConfig.StartTokens;

        if (options.PictureService != null) Services.SceneServices.For(runtime).Set(options.PictureService);
        GameAudio.Attach(runtime);
        Engine.UI.Kit.FocusRing.Create();
        var muteKey = new SceneObject("Mute Key");
        muteKey.SurviveSceneLoads();
        muteKey.AddComponent<SoundToggle>().listensToKey = true;

        RegisterScenes(runtime);
        OrvikKitApp.init();
        runtime.Scenes.Load(LoadingScene.Name);
        options.Tool?.Start(runtime);
    }

    /// <summary>Ends the run: writes pending settings and closes the services' files. Safe to call more than once.</summary>
    public static void Shutdown()
    {
        if (SettingsStore.HasCurrent) SettingsStore.Current.FlushIfDirty();
        OrvikKitHost.Shutdown();
    }

    // a token given for another service wins over the embedded one; a token is a secret, so only its source is logged
    private static string ChooseRenderToken(GameStartOptions options)
    {
        if (options.RenderServiceTokenFile != null)
        {
            try
            {
                var token = File.ReadAllText(options.RenderServiceTokenFile).Trim();
                if (token.Length > 0)
                {
                    Log.Info($"The render service token comes from {options.RenderServiceTokenFile}");
                    return token;
                }
                Log.Error($"The render token file {options.RenderServiceTokenFile} is empty; drawings will be refused by the service");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The render token file {options.RenderServiceTokenFile} cannot be read ({e.Message}); drawings will be refused by the service");
            }
            return "";
        }
        var fromEnvironment = Environment.GetEnvironmentVariable(RenderTokenVariable)?.Trim();
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            Log.Info($"The render service token comes from {RenderTokenVariable}");
            return fromEnvironment;
        }
        return options.RenderServiceToken ?? "";
    }

    private static AdAvailability AdsFromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(AdsVariable);
        if (string.IsNullOrWhiteSpace(value)) return AdAvailability.Always;
        if (Enum.TryParse<AdAvailability>(value.Trim(), ignoreCase: true, out var parsed) && Enum.IsDefined(parsed)) return parsed;
        Log.Warning($"{AdsVariable}='{value}' is neither 'always' nor 'never'; advertisements stay available");
        return AdAvailability.Always;
    }
}
