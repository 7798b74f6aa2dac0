using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Game.Shell;

namespace Darkroom.Gallery;

/// <summary>Starts a run on one gallery or bench screen and saves a picture of it: what <c>--gallery-screen</c> asks for.</summary>
public sealed class GalleryTool : IStartTool
{
    private static readonly string[] TutorialKeys = ["Tutorial1_Done", "Tutorial2_Done", "Tutorial3_Done"];

    private readonly GalleryScreen screen;
    private readonly string shotPath;

    private GalleryTool(GalleryScreen screen, string shotPath)
    {
        this.screen = screen;
        this.shotPath = shotPath;
    }

    /// <summary>The tool for the screen named <paramref name="name"/>; its picture goes to <paramref name="shotPath"/>, else to the screen's name.</summary>
    /// <exception cref="ArgumentException">No gallery or bench screen has that name.</exception>
    public static GalleryTool For(string name, string? shotPath)
    {
        var screen = GalleryScreens.Find(name) ?? BenchScreens.Find(name)
            ?? throw new ArgumentException($"there is no gallery screen '{name}'; the screens are {string.Join(", ", GalleryScreens.All.Select(s => s.Name))}");
        return new GalleryTool(screen, shotPath ?? screen.Name + ".png");
    }

    // a gallery screen starts as a player who has just the settings and configuration that screen needs
    public GameStartOptions Prepare(GameStartOptions options, SettingsStore settings)
    {
        // the tutorials would cover every other screen: a tutorial's own screen sets its key back to 0
        foreach (var key in TutorialKeys) settings.SetInt(key, 1);
        foreach (var (key, value) in screen.Settings) settings.SetInt(key, value);
        return options with { ConfigOverrides = [.. screen.Config, .. options.ConfigOverrides] };
    }

    public void Start(Runtime runtime)
    {
        var director = new SceneObject("Gallery Director").AddComponent<GalleryDirector>();
        director.screen = screen;
        director.shotPath = shotPath;
    }
}
