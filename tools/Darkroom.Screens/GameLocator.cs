namespace Darkroom.Screens;

/// <summary>Finds the built game beside this tool: the Desktop project's output of the same configuration.</summary>
public static class GameLocator
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    public static string? Find()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Darkroom.slnx"))) folder = folder.Parent;
        return folder == null ? null : Path.Combine(folder.FullName, "src", "Darkroom.Desktop", "bin", Configuration, "net10.0", "Darkroom.Desktop.dll");
    }
}
