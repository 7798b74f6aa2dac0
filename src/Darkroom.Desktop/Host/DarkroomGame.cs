using Darkroom.Desktop.Launch;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;

namespace Darkroom.Desktop.Host;

/// <summary>The game the executable runs.</summary>
internal sealed class DarkroomGame : IGameEntry
{
    public IConfigFieldNames ConfigFields { get; } = RecordFieldNames.FromNames();

    public void Start(Runtime runtime, LaunchOptions options)
    {
        Log.Warning("The game's scenes are not registered in this build; the window shows an empty scene");
    }
}
