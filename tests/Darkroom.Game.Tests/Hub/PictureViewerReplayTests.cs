/*
 * Checks the picture viewer's replay of recorded strokes and its export of a time-lapse. Both
 * tests store pictures and strokes on disk, refresh the first page of the tutorial book, open the
 * book and tap a picture slot to reach the viewer. A replay temporarily puts the replayer's output
 * in place of the sketch texture, draws the strokes, fades in the developed picture, holds it and
 * then restores the sketch. Saving writes the picture pair at once and finishes the time-lapse
 * over later frames.
 */
using System.Numerics;
using Darkroom.Engine.Input;
using Darkroom.Engine.UI;
using Darkroom.Game.Drawing;
using Darkroom.Game.Hub;
using Darkroom.Game.Storage;
using Darkroom.Game.Tests.Books;
using Xunit;

namespace Darkroom.Game.Tests.Hub;

public sealed class PictureViewerReplayTests
{
    /// <summary>
    /// One pen stroke of 30 points, from x -2 to 2.06, with times from 0 to 1.45 seconds: long
    /// enough to be caught half drawn.
    /// </summary>
    private static StrokeRecording Line() => new([new RecordedStroke(RecordedTools.Pen, new Vector4(0.08f, 0.07f, 0.07f, 1f),
        Enumerable.Range(0, 30).Select(i => new RecordedPoint(new Vector3(-2f + i * 0.14f, 0.06f, 0.5f), 0.16f, i * 0.05f)).ToList(), [])]);

    [Fact]
    public void Replay_redraws_the_sketch_then_develops_the_picture_and_Escape_skips_to_the_end_without_closing_the_viewer()
    {
        using var scene = new BookMenuScene();
        BookMenuScene.StorePicture("Tutorial", 0, new Darkroom.Engine.Mathematics.Color32(30, 140, 220, 255));
        BookMenuScene.StorePicture("Tutorial", 1, new Darkroom.Engine.Mathematics.Color32(200, 40, 20, 255));
        StrokesFile.Write("Tutorial", 0, Line());
        var pages = scene.Hub.booksManager!.Books[0].PagesViewManager!;
        // Refreshes the page after the files are written, so its slots show the pictures just
        // stored.
        pages.UpdatePage(0, true);
        var book = scene.Book(0);
        Assert.True(scene.OpenByTap(book));
        var viewer = scene.Hub.viewPicturesCanvas_GO!.GetComponent<PictureViewer>()!;

        // a picture stored without strokes has no replay
        scene.Tap(scene.SlotOnScreen(pages.pageViewDatas[0].PictureContainers[1]));
        Assert.True(scene.Hub.IsViewingPictures);
        Assert.False(viewer.replayButton!.SceneObject.ActiveSelf);
        // With no replay running, Escape closes the viewer, which makes the slot of the next tap
        // reachable.
        scene.Host.Keyboard.Press(Key.Escape);

        scene.Tap(scene.SlotOnScreen(pages.pageViewDatas[0].PictureContainers[0]));
        Assert.True(viewer.replayButton.SceneObject.ActiveSelf);
        // Kept to check by reference that the very same texture comes back when the replay ends.
        var sketch = viewer.sketchImage!.Texture;
        scene.Tap(viewer.replayButton);
        Assert.True(viewer.IsReplaying);
        Assert.Same(viewer.Replayer!.Output, viewer.sketchImage.Texture);
        scene.Host.RunFrames(20);
        Assert.True(viewer.Replayer.IsPlaying, "a 1.5-second line is still being drawn after 20 frames");

        // The first Escape only jumps to the end: playing stops, the picture is fully opaque, and
        // IsReplaying stays true for the hold that the tap below ends.
        scene.Host.Keyboard.Press(Key.Escape);
        Assert.True(scene.Hub.IsViewingPictures, "Escape skipped the replay and left the viewer open");
        Assert.False(viewer.Replayer.IsPlaying);
        Assert.Equal(1f, viewer.replayPictureImage!.Color.A);
        Assert.True(viewer.replayPictureImage.SceneObject.ActiveInHierarchy);

        // a tap during the hold ends it: the sketch is back as it was
        scene.Host.Pointer.Tap(new Vector2(20f, 20f));
        scene.Host.RunFrames(2);
        Assert.False(viewer.IsReplaying);
        Assert.Same(sketch, viewer.sketchImage.Texture);
        Assert.False(viewer.replayPictureImage.SceneObject.ActiveSelf);

        // played out, it ends by itself
        scene.Tap(viewer.replayButton);
        // No input this time: drawing, development and hold must all run out within 600 frames.
        Assert.True(scene.Host.RunUntil(() => !viewer.IsReplaying, 600));
        Assert.Same(sketch, viewer.sketchImage.Texture);
    }

    [Fact]
    public void Save_picture_writes_the_time_lapse_beside_the_pair_with_their_number_saying_so_while_it_works()
    {
        using var folder = new Darkroom.TestSupport.TempFolder();
        using var scene = new BookMenuScene();
        BookMenuScene.StorePicture("Tutorial", 0, new Darkroom.Engine.Mathematics.Color32(30, 140, 220, 255));
        StrokesFile.Write("Tutorial", 0, Line());
        // Takes the time-lapse name alone; the picture names of number 1 are free. The set must
        // still move to number 2 as a whole, so its files keep matching names.
        File.WriteAllText(Path.Combine(folder.Path, "Tutorial 1 time-lapse.png"), "someone's file");
        var pages = scene.Hub.booksManager!.Books[0].PagesViewManager!;
        pages.UpdatePage(0, true);
        Assert.True(scene.OpenByTap(scene.Book(0)));
        scene.Tap(scene.SlotOnScreen(pages.pageViewDatas[0].PictureContainers[0]));
        var viewer = scene.Hub.viewPicturesCanvas_GO!.GetComponent<PictureViewer>()!;
        // Must be set before Save, so that the files land in the temporary folder.
        viewer.exportFolder = folder.Path;

        viewer.Save();
        // Save returns with the time-lapse still in progress, while LastExport already names the
        // picture.
        Assert.True(viewer.IsSavingTimeLapse);
        Assert.Contains("time-lapse", viewer.statusText!.Text);
        // a taken time-lapse name moves the whole set on to the next number
        Assert.EndsWith("Tutorial 1 (2).png", viewer.LastExport!.PicturePath);
        Assert.True(scene.Game.RunUntil(() => !viewer.IsSavingTimeLapse));
        Assert.Null(viewer.LastTimeLapseProblem);
        var animation = Darkroom.TestSupport.AnimatedPngReader.Read(File.ReadAllBytes(Path.Combine(folder.Path, "Tutorial 1 (2) time-lapse.png")));
        // More frames than the fade has, so the drawing of the strokes is in the animation as well
        // as the development.
        Assert.True(animation.Frames.Count > Darkroom.Game.Drawing.TimeLapse.FadeFrames);
        Assert.Contains("time-lapse beside it", viewer.statusText.Text);
        Assert.Equal("someone's file", File.ReadAllText(Path.Combine(folder.Path, "Tutorial 1 time-lapse.png")));
    }
}
