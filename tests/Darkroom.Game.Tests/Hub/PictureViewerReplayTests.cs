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
        pages.UpdatePage(0, true);
        var book = scene.Book(0);
        Assert.True(scene.OpenByTap(book));
        var viewer = scene.Hub.viewPicturesCanvas_GO!.GetComponent<PictureViewer>()!;

        // a picture stored without strokes has no replay
        scene.Tap(scene.SlotOnScreen(pages.pageViewDatas[0].PictureContainers[1]));
        Assert.True(scene.Hub.IsViewingPictures);
        Assert.False(viewer.replayButton!.SceneObject.ActiveSelf);
        scene.Host.Keyboard.Press(Key.Escape);

        scene.Tap(scene.SlotOnScreen(pages.pageViewDatas[0].PictureContainers[0]));
        Assert.True(viewer.replayButton.SceneObject.ActiveSelf);
        var sketch = viewer.sketchImage!.Texture;
        scene.Tap(viewer.replayButton);
        Assert.True(viewer.IsReplaying);
        Assert.Same(viewer.Replayer!.Output, viewer.sketchImage.Texture);
        scene.Host.RunFrames(20);
        Assert.True(viewer.Replayer.IsPlaying, "a 1.5-second line is still being drawn after 20 frames");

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
        Assert.True(scene.Host.RunUntil(() => !viewer.IsReplaying, 600));
        Assert.Same(sketch, viewer.sketchImage.Texture);
    }
}
