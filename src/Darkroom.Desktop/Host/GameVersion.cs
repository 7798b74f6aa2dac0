using System.Reflection;

namespace Darkroom.Desktop.Host;

/// <summary>The game's version, set once for every project in Directory.Build.props.</summary>
public static class GameVersion
{
    /// <summary>The version number, such as "0.9.0".</summary>
    public static string Number { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "unknown";
}
