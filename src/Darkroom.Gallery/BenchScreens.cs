/*
 * Supplies the benchmark with scenes that stay busy or stay open while frame times are measured.
 * An entry pairs the configuration and stored settings for a new run with a routine that takes the
 * GalleryDirector and steers the running game through its manager singletons. The routines first
 * wait for the main scene, because those managers are read straight after it, and then either loop
 * an animation or hold still for an hour. The two viewer entries share one routine, so their
 * difference in frame time comes from the replay alone.
 */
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

    /// <summary>
    /// Find returns the first entry whose name matches exactly, so a name repeated in one of the
    /// lists spread in at the end would be hidden by the earlier one.
    /// </summary>
    public static IReadOnlyList<GalleryScreen> All { get; } =
    [
        new("popup-loop", "The main scene with the more-tokens popup growing in again and again",
            [new("TokensRole", "2")], new Dictionary<string, int> { [SwipeList.SlidesTutorialDoneKey] = 1 }, PopupLoop),
        new("drawing-sheet", "The drawing screen held open for strokes drawn from outside",
            [], new Dictionary<string, int> { [SwipeList.SlidesTutorialDoneKey] = 1 }, DrawingSheet),
        new("viewer-replay-loop", "The picture viewer replaying a drawing of 2,000 points again and again",
            [new("GridMenu", "0")], new Dictionary<string, int> { [SwipeList.SlidesTutorialDoneKey] = 1 }, d => ReplayLoop(d, replay: true)),
        new("viewer-still", "The same picture viewer held open without a replay, the replay's baseline",
            [new("GridMenu", "0")], new Dictionary<string, int> { [SwipeList.SlidesTutorialDoneKey] = 1 }, d => ReplayLoop(d, replay: false)),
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

    private static IEnumerator ReplayLoop(GalleryDirector d, bool replay)
    {
        yield return BookGalleryScreens.OpenWithPictures(d);
        var menu = Game.Books.BooksManager.Books_Manager!;
        // Slot 0 belongs to the container selected below, and the recording is on disk before the
        // viewer opens on it. 2,000 points make 20 strokes.
        Game.Storage.StrokesFile.Write(menu.Books[0].BookData!.BookSaveName, 0, Spiral(2000));
        var pages = menu.Books[0].PagesViewManager!;
        pages.SelectPictureContainer(pages.pageViewDatas[0].PictureContainers[0]);
        yield return Wait.Frames(5);
        var viewer = GameManager.Game_Manager.viewPicturesCanvas_GO!.GetComponent<PictureViewer>()!;
        // The baseline waits here with the viewer open; the hour delays the loop below and does
        // not skip it.
        if (!replay) yield return Wait.Seconds(3600f);
        for (var i = 0; i < PopupCycles; i++)
        {
            viewer.Replay();
            // A new replay starts once the last one has ended, so the cycles never overlap.
            yield return Wait.While(() => viewer.IsReplaying);
        }
    }

    // a widening spiral of single strokes of 100 points each, drawn at 60 samples a second
    private static Game.Storage.StrokeRecording Spiral(int points)
    {
        var strokes = new List<Game.Storage.RecordedStroke>();
        var line = new List<Game.Storage.RecordedPoint>();
        for (var i = 0; i < points; i++)
        {
            var t = i * 0.05f;
            // The radius grows from 0.2 to just under 3; point 1,000 of 2,000 lies at 1.6. The
            // product is a float before the division, so nothing is cut to a whole number.
            var r = 0.2f + 2.8f * i / points;
            line.Add(new Game.Storage.RecordedPoint(new System.Numerics.Vector3(r * MathF.Cos(t), 0.06f + 0.01f * strokes.Count, r * MathF.Sin(t)), 0.16f, i / 60f));
            // A stroke is stored when it holds 100 points, so the count should be a multiple of
            // 100: 250 points would give two strokes and leave the last 50 out.
            if (line.Count < 100) continue;
            strokes.Add(new Game.Storage.RecordedStroke("pen", new System.Numerics.Vector4(0.08f, 0.07f, 0.07f, 1f), line, []));
            line = [];
        }
        return new Game.Storage.StrokeRecording(strokes);
    }

    private static IEnumerator PopupLoop(GalleryDirector d)
    {
        yield return d.WaitForScene(MainScene.Name);
        var popup = GameManager.Game_Manager.moreTokensPopup!;
        for (var i = 0; i < PopupCycles; i++)
        {
            // One cycle takes 0.6 + 0.25 = 0.85 seconds, so 400 cycles last about 340 seconds.
            popup.Open("More Tokens");
            yield return Wait.Seconds(0.6f);
            popup.Close();
            yield return Wait.Seconds(0.25f);
        }
    }
}
