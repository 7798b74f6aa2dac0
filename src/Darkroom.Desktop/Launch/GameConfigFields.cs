using Darkroom.Game.Shell;

namespace Darkroom.Desktop.Launch;

/// <summary>The game's remote configuration fields, checked as the game's own record checks them.</summary>
internal sealed class GameConfigFields : IConfigFieldNames
{
    public IReadOnlyList<string> Names => GameSetup.ConfigFieldNames;

    public string? CheckValue(string name, string value) => GameSetup.CheckConfigValue(name, value);
}
