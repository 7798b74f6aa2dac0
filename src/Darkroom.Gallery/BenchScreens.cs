using System.Collections;
using Darkroom.Engine.Routines;
using Darkroom.Game.Hub;
using Darkroom.Game.Scenes;
using Darkroom.Game.Tutorials;

namespace Darkroom.Gallery;

/// <summary>
/// Screens for the frame-time benchmark, reached with <c>--gallery-screen</c> like the gallery's but not part
/// of it: they keep an animation going for the whole measured run.
/// </summary>
public static class BenchScreens
{
    /// <summary>Opening and closing cycles of the popup loop: far more than a measured run lasts.</summary>
    public const int PopupCycles = 400;

    public static IReadOnlyList<GalleryScreen> All { get; } =
    [
        new("popup-loop", "The main scene with the more-tokens popup growing in again and again",
            [new("TokensRole", "2")], new Dictionary<string, int> { [SwipeList.SlidesTutorialDoneKey] = 1 }, PopupLoop),
        new("drawing-sheet", "The drawing screen held open for strokes drawn from outside",
            [], new Dictionary<string, int> { [SwipeList.SlidesTutorialDoneKey] = 1 }, DrawingSheet),
        .. PuzzleBenchScreens.All,
        .. MemoryBenchScreens.All,
    ];

    /// <summary>The screen named <paramref name="name"/>, or null.</summary>
    public static GalleryScreen? Find(string name) => All.FirstOrDefault(s => s.Name == name);

    private static IEnumerator DrawingSheet(GalleryDirector d)
    {
        yield return d.WaitForScene(MainScene.Name);
        GameManager.Game_Manager.drawing_Manager!.StartSheet(new Game.Books.PromptData { ShortPrompt = "Long Line", FullPrompt = "a long line" }, false);
        // held far longer than a measured run lasts
        yield return Wait.Seconds(3600f);
    }

    private static IEnumerator PopupLoop(GalleryDirector d)
    {
        yield return d.WaitForScene(MainScene.Name);
        var popup = GameManager.Game_Manager.moreTokensPopup!;
        for (var i = 0; i < PopupCycles; i++)
        {
            popup.Open("More Tokens");
            yield return Wait.Seconds(0.6f);
            popup.Close();
            yield return Wait.Seconds(0.25f);
        }
    }
}
