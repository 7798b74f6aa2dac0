/*
 * Drives the settings card into the two states the gallery pictures. GalleryTool finds an entry by
 * name and applies its settings before the run; the entry's routine then walks the live menu, with
 * Reset continuing from where Settings ends.
 */
using System.Collections;
using Darkroom.Engine.Routines;
using Darkroom.Game.Hub;
using Darkroom.Game.Scenes;

namespace Darkroom.Gallery;

/// <summary>The settings card and its reset question, for the gallery.</summary>
public static class SettingsGalleryScreens
{
    private static readonly Dictionary<string, int> SlidesSeen = new() { [Game.Tutorials.SwipeList.SlidesTutorialDoneKey] = 1 };

    /// <summary>
    /// Static initialisers run in textual order, so SlidesSeen must stay declared above this list
    /// or the entries would receive null.
    /// </summary>
    public static IReadOnlyList<GalleryScreen> All { get; } =
    [
        new("settings", "The settings card, opened by the gear on the book menu", [], SlidesSeen, Settings),
        new("settings-reset", "The settings' reset question, asked twice before progress starts over", [], SlidesSeen, Reset),
    ];

    private static IEnumerator Settings(GalleryDirector d)
    {
        yield return d.WaitForScene(MainScene.Name);
        yield return Wait.Frames(3);
        SettingsScreen.Current!.Open();
        // the picture service's answer comes back within a few frames
        yield return Wait.Seconds(1f);
    }

    private static IEnumerator Reset(GalleryDirector d)
    {
        yield return Settings(d);
        var settings = SettingsScreen.Current!;
        // The first press only raises the question; the second, three frames later, moves it on.
        settings.OnResetPressed();
        yield return Wait.Frames(3);
        settings.OnResetPressed();
        yield return Wait.Seconds(0.6f);
    }
}
