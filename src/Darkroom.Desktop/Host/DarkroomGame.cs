using Darkroom.Desktop.Launch;
using Darkroom.Engine.Scene;
using Darkroom.Game.Shell;

namespace Darkroom.Desktop.Host;

/// <summary>The game the executable runs: the game's own start-up with the command line's folders and configuration.</summary>
internal sealed class DarkroomGame : IGameEntry
{
    public IConfigFieldNames ConfigFields { get; } = new GameConfigFields();

    public void Start(Runtime runtime, LaunchOptions options) =>
        GameSetup.Start(runtime, new GameStartOptions
        {
            DataDir = options.DataDir,
            ConfigDir = options.ConfigDir,
            RemoteConfigFile = options.RemoteConfigFile,
            ConfigOverrides = options.ConfigOverrides,
        });

    public void Stop() => GameSetup.Shutdown();
}
