namespace Darkroom.EndToEnd.Tests.Harness;

/// <summary>Where the built game is: the Desktop project's output of the same configuration as these tests.</summary>
public static class GameBinary
{
    public const string OverrideVariable = "DARKROOM_GAME_DLL";

#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    private static readonly Lazy<string> path = new(Locate);

    public static string Path => path.Value;

    private static string Locate()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment;
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(System.IO.Path.Combine(folder.FullName, "Darkroom.slnx"))) folder = folder.Parent;
        if (folder == null) throw new FileNotFoundException($"The repository root (with Darkroom.slnx) is not above {AppContext.BaseDirectory}; set {OverrideVariable}");
        var dll = System.IO.Path.Combine(folder.FullName, "src", "Darkroom.Desktop", "bin", Configuration, "net10.0", "Darkroom.Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"The game is not built at {dll}; build src/Darkroom.Desktop first");
        return dll;
    }
}
