using Darkroom.Desktop.Launch;
using Darkroom.Engine.Scene;

namespace Darkroom.Desktop.Host;

/// <summary>What the desktop host runs: the names <c>--set</c> accepts, and the start of the game's first scene.</summary>
public interface IGameEntry
{
    IConfigFieldNames ConfigFields { get; }

    /// <summary>Starts slow work that needs no window (services, files); runs before the window opens.</summary>
    void Prepare(LaunchOptions options);

    /// <summary>Registers the scenes and starts loading the first; runs once, with the window open, before the first frame.</summary>
    void Start(Runtime runtime, LaunchOptions options);

    /// <summary>Runs once when the game ends normally, after the last frame: writes what is pending.</summary>
    void Stop();
}
