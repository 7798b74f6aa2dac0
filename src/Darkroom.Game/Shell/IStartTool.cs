using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;

namespace Darkroom.Game.Shell;

/// <summary>
/// A development tool a host adds to one run (the screen gallery, the bench screens): it shapes the start
/// and then runs beside the game. The game itself knows no tool.
/// </summary>
public interface IStartTool
{
    /// <summary>Before the services start: the tool stores the settings it needs and returns the options to start with.</summary>
    GameStartOptions Prepare(GameStartOptions options, SettingsStore settings);

    /// <summary>Once the loading scene is active: the tool starts its own objects.</summary>
    void Start(Runtime runtime);
}
