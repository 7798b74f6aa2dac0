/*
 * Maps the scene name in the launch options to one of three static builders, registers that
 * builder with the runtime and loads it at once. Registration comes first because Load finds the
 * scene by its name. Prepare and Stop are empty, so Start does all the work, and the config field
 * names are only passed through from the constructor.
 */
using Darkroom.Desktop.Host;
using Darkroom.Desktop.Launch;
using Darkroom.Engine.Scene;

namespace Darkroom.Desktop.Diagnostics;

/// <summary>The backend's own scenes, run with --scene instead of the game: a drawing load, a test pattern and a world-space check.</summary>
internal sealed class BuiltInScenes : IGameEntry
{
    private readonly IConfigFieldNames configFields;

    public BuiltInScenes(IConfigFieldNames configFields) => this.configFields = configFields;

    public IConfigFieldNames ConfigFields => configFields;

    public void Prepare(LaunchOptions options)
    {
    }

    public void Stop()
    {
    }

    public void Start(Runtime runtime, LaunchOptions options)
    {
        switch (options.BuiltInScene)
        {
            case "stress":
                runtime.Scenes.Register(StressScene.Name, StressScene.Build);
                runtime.Scenes.Load(StressScene.Name);
                break;
            case "pattern":
                runtime.Scenes.Register(PatternScene.Name, PatternScene.Build);
                runtime.Scenes.Load(PatternScene.Name);
                break;
            case "world":
                runtime.Scenes.Register(WorldScene.Name, WorldScene.Build);
                runtime.Scenes.Load(WorldScene.Name);
                break;
            // The match is exact and case-sensitive, so "Stress" or null ends here and no scene is
            // loaded.
            default:
                throw new ArgumentException($"There is no built-in scene '{options.BuiltInScene}'");
        }
    }
}
