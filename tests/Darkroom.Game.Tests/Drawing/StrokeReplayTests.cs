/*
 * Follows recorded strokes from pointer input through the strokes file to playback and the
 * exported time-lapse. The first two tests load the main scene, draw with the pointer, finish the
 * drawing and wait for invertedTex before they read the sketch and its recording; they then
 * compare pixels with that sketch. The other two look at the file itself: when a recording is
 * absent and when the contents are damaged. AppPaths must point at the test's own folder before
 * the scene or StrokesFile touches the disk.
 */
using System.Numerics;
using Darkroom.Engine.Input;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Storage;
using Darkroom.Engine.UI;
using Darkroom.Game.Books;
using Darkroom.Game.Drawing;
using Darkroom.Game.Scenes;
using Darkroom.Game.Storage;
using Darkroom.Game.Tests.Shell;
using Darkroom.Game.Tests.Storage;
using Xunit;

namespace Darkroom.Game.Tests.Drawing;

/// <summary>Strokes recorded while drawing, stored beside the slot, and drawn again by the replay.</summary>
public sealed class StrokeReplayTests
{
    [Fact]
    public void A_drawing_is_recorded_stored_and_replayed_to_the_very_pixels_of_its_captured_sketch()
    {
        using var game = new GameFixture();
        // Comes before the services and the scene start, so that whatever they and StrokesFile
        // store lands in the fixture's folders.
        AppPaths.Configure(game.DataFolder, game.ConfigFolder);
        game.StartServices();
        game.Host.Runtime.Scenes.Register(MainScene.Name, MainScene.Build);
        game.Host.Runtime.Scenes.Load(MainScene.Name);
        game.Host.RunFrames(2);
        var drawing = Drawing_Manager.DrawingManager!;
        drawing.StartSheet(new PromptData { ShortPrompt = "Snail", FullPrompt = "a snail" }, false);
        game.Host.RunFrames(2);

        // pen, eraser across it, a tap (a dot), and a bold stroke after a long pause
        Stroke(game, drawing, (0.15f, 0.3f), (0.85f, 0.35f));
        // E switches to the eraser and P back to the pen; the order of tools asserted below
        // depends on these two presses.
        game.Host.Keyboard.Press(Key.E);
        Stroke(game, drawing, (0.5f, 0.1f), (0.5f, 0.6f));
        game.Host.Keyboard.Press(Key.P);
        game.Host.Pointer.Press(At(drawing, 0.3f, 0.8f));
        // Dragging to the point already pressed keeps the pointer down for two frames without
        // moving it, which makes the stroke a dot and not a line.
        game.Host.Pointer.DragTo(At(drawing, 0.3f, 0.8f), 2);
        game.Host.Pointer.Release();
        // This wait is the pause that the last check on the times looks for.
        game.Host.RunSeconds(2f);
        game.Host.Keyboard.Press(Key.D3);
        Stroke(game, drawing, (0.2f, 0.6f), (0.7f, 0.9f));

        Tap(game, drawing.doneButton!);
        // invertedTex is the sign that the capture is done; only then are the recording and the
        // sketch read.
        Assert.True(game.Host.RunUntil(() => drawing.invertedTex != null, 4));
        var recording = drawing.Recording!;
        Assert.Equal([RecordedTools.Pen, RecordedTools.Eraser, RecordedTools.Pen, RecordedTools.Pen], recording.Strokes.Select(s => s.Tool));
        Assert.Contains(recording.Strokes[2].Caps, c => c.Kind == RecordedTools.Dot);
        Assert.Equal(2, recording.Strokes[1].Caps.Count);
        // All points in drawing order over all strokes. The clock starts at the first point and
        // runs on across strokes, so the times may repeat but may not step back.
        var times = recording.Strokes.SelectMany(s => s.Points).Select(p => p.Time).ToList();
        Assert.Equal(0f, times[0]);
        Assert.Equal(times.Order(), times);
        // The limit is 1.9 and not 2 seconds, which leaves a tenth of a second for the rounding to
        // whole frames.
        Assert.True(recording.Strokes[3].Points[0].Time - recording.Strokes[2].Points[^1].Time > 1.9f, "the pause is in the times");

        // Write returns a problem, so null means that the recording was stored.
        Assert.Null(StrokesFile.Write("Book", 3, recording));
        var stored = StrokesFile.Read("Book", 3)!;
        // Comparing the encoded forms covers everything the format keeps, without needing equality
        // on the recording types.
        Assert.Equal(StrokesFile.Encode(recording), StrokesFile.Encode(stored));

        var replay = StrokeReplay.Build(drawing, MainScene.DrawingTunables.ReplayLayer);
        var finished = 0;
        replay.Finished += () => finished++;
        replay.Play(stored);
        Assert.InRange(replay.Length, 0.5f, 4f);
        game.Host.RunFrames(10);
        Assert.True(replay.IsPlaying);
        // Part of the way through, the picture must still differ; otherwise the zero at the end
        // could come from an output that held the finished sketch from the start.
        Assert.NotEqual(0, Differences(replay.Output!, drawing.tex!));
        // The length was checked to be 4 seconds at most, so 600 frames leave ample room at 60
        // frames a second.
        Assert.True(game.Host.RunUntil(() => !replay.IsPlaying, 600));
        Assert.Equal(1, finished);
        Assert.Equal(0, Differences(replay.Output!, drawing.tex!));

        // skipped, it ends at once on the same picture
        replay.Play(stored);
        // A few frames first, so that Skip interrupts a replay under way. It runs on the same
        // replay as before, so leftovers of the first run would show as differences.
        game.Host.RunFrames(3);
        replay.Skip();
        Assert.False(replay.IsPlaying);
        Assert.Equal(0, Differences(replay.Output!, drawing.tex!));
    }

    [Fact]
    public void The_time_lapse_is_an_animated_png_whose_strokes_end_on_the_sketch_and_whose_last_frame_is_the_picture()
    {
        using var game = new GameFixture();
        using var output = new Darkroom.TestSupport.TempFolder();
        AppPaths.Configure(game.DataFolder, game.ConfigFolder);
        game.StartServices();
        game.Host.Runtime.Scenes.Register(MainScene.Name, MainScene.Build);
        game.Host.Runtime.Scenes.Load(MainScene.Name);
        game.Host.RunFrames(2);
        var drawing = Drawing_Manager.DrawingManager!;
        drawing.StartSheet(new PromptData { ShortPrompt = "Snail", FullPrompt = "a snail" }, false);
        game.Host.RunFrames(2);
        Stroke(game, drawing, (0.15f, 0.3f), (0.85f, 0.35f));
        Stroke(game, drawing, (0.3f, 0.7f), (0.6f, 0.2f));
        Tap(game, drawing.doneButton!);
        Assert.True(game.Host.RunUntil(() => drawing.invertedTex != null, 4));
        // the picture the built-in service makes of this sketch, so the file's size is a real one's
        using var sketchBitmap = SkiaSharp.SKBitmap.Decode(drawing.tex!.EncodeToPng());
        var made = new Darkroom.RenderService.Pictures.PictureMaker().Make(new Darkroom.RenderService.Jobs.SketchInput(sketchBitmap, "a snail in a garden", 20), default)[^1];
        var picture = new Texture(1, 1);
        Assert.True(picture.LoadImage(made));

        var path = Path.Combine(output.Path, "Book 1 time-lapse.png");
        var replay = StrokeReplay.Build(drawing, MainScene.DrawingTunables.ReplayLayer);
        var progress = new List<float>();
        var done = false;
        // Starts with a text so that the null asserted later can only come from the callback, not
        // from a routine that never reported.
        string? problem = "not finished";
        game.Host.Runtime.StartRoutine(TimeLapse.Make(replay, drawing.Recording!, picture, path, progress.Add, p => { problem = p; done = true; }));
        Assert.True(game.RunUntil(() => done, 3000));
        Assert.Null(problem);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(progress.Order(), progress);

        var animation = Darkroom.TestSupport.AnimatedPngReader.Read(File.ReadAllBytes(path));
        // In an animated PNG, zero plays means that it loops without end.
        Assert.Equal((512, 512, 0), (animation.Width, animation.Height, animation.Plays));
        Assert.Equal(animation.DeclaredFrames, animation.Frames.Count);
        // The number of stroke frames depends on the drawing, so only its bounds are checked: two
        // frames besides the fade at the least, and at the most one more for each frame that fits
        // in StrokeSeconds.
        Assert.InRange(animation.Frames.Count, 1 + TimeLapse.FadeFrames + 1, 1 + TimeLapse.FadeFrames + 1 + (int)(TimeLapse.StrokeSeconds * TimeLapse.FramesPerSecond));
        var total = animation.Frames.Sum(f => f.DelaySeconds);
        var strokeTime = Math.Clamp(replay.Length, 1f / TimeLapse.FramesPerSecond, TimeLapse.StrokeSeconds);
        // The last fade frame is held for EndSeconds in place of its own share of the fade, so one
        // share, FadeSeconds / FadeFrames, is taken off the sum.
        Assert.Equal(strokeTime + 1f / TimeLapse.FramesPerSecond + TimeLapse.PauseSeconds + TimeLapse.FadeSeconds + TimeLapse.EndSeconds - TimeLapse.FadeSeconds / TimeLapse.FadeFrames, total, 1);
        Assert.Equal(TimeLapse.EndSeconds, animation.Frames[^1].DelaySeconds, 3);

        // played as a viewer plays it: each frame over the ones before
        var canvas = new Darkroom.Engine.Mathematics.Color32[512 * 512];
        // The fade takes the last FadeFrames frames, so index strokeFrames - 1 is the last one
        // that shows only strokes.
        var strokeFrames = animation.Frames.Count - TimeLapse.FadeFrames;
        for (var i = 0; i < animation.Frames.Count; i++)
        {
            var f = animation.Frames[i];
            var image = ImageCodec.Decode(f.Png)!;
            Assert.Equal((f.Width, f.Height), (image.Width, image.Height));
            // A frame may cover just a part of the picture, so it is copied to its place on a
            // canvas whose rows run from the bottom. With Y = 100 and Height = 50, the decoded row
            // 0 is row 149 from the top and lands in canvas row 511 - 149 = 362.
            for (var y = 0; y < f.Height; y++)
                for (var x = 0; x < f.Width; x++)
                    // the decoded rows run from the bottom; the frame's place from the top
                    canvas[(512 - 1 - (f.Y + f.Height - 1 - y)) * 512 + f.X + x] = image.Pixels[y * f.Width + x];
            // With the strokes done and the fade not begun, the canvas must match the captured
            // sketch in red, green and blue.
            if (i == strokeFrames - 1)
            {
                var sketch = drawing.tex!;
                var differences = 0;
                for (var p = 0; p < canvas.Length; p++)
                {
                    var s = sketch.ReadPixel(p % 512, p / 512);
                    if (canvas[p].R != s.R || canvas[p].G != s.G || canvas[p].B != s.B) differences++;
                }
                Assert.Equal(0, differences);
            }
        }
        var last = 0;
        for (var p = 0; p < canvas.Length; p++)
        {
            var want = picture.ReadPixel(p % 512, p / 512);
            if (canvas[p].R != want.R || canvas[p].G != want.G || canvas[p].B != want.B) last++;
        }
        Assert.Equal(0, last);
        Assert.InRange(new FileInfo(path).Length, 100_000, 3_000_000);
    }

    [Fact]
    public void A_sheet_of_templates_only_records_nothing_and_storing_it_removes_an_older_drawings_strokes()
    {
        using var sheet = new Sheet();
        AppPaths.Configure(sheet.Game.DataFolder, sheet.Game.ConfigFolder);
        sheet.Start(Sheet.OrderWithTemplates(1));
        sheet.Drawing.OnTemplateButtonPressed(0);
        sheet.Host.RunFrames(2);
        // Strokes placed by a template are not recorded, and a sheet without recorded strokes
        // gives null, not an empty recording.
        Assert.Null(sheet.Drawing.Recorder.Snapshot(sheet.Drawing.strokesSplines));

        var older = new StrokeRecording([new RecordedStroke(RecordedTools.Pen, Vector4.One, [new RecordedPoint(Vector3.Zero, 0.1f, 0f)], [])]);
        StrokesFile.Write("Book", 0, older);
        // Proves that there was a file, so that its absence after the next write means something.
        Assert.NotNull(StrokesFile.Read("Book", 0));
        // Writing null deletes the slot's file, so a new picture cannot replay the strokes of the
        // one before it.
        StrokesFile.Write("Book", 0, null);
        Assert.False(File.Exists(StrokesFile.PathOf("Book", 0)));
        Assert.Null(StrokesFile.Read("Book", 0));
    }

    /// <summary>
    /// In turn: text that is no JSON, another version, a point with three numbers where five are
    /// expected, a point whose fourth number is negative, and a file without strokes.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"version": 2, "strokes": []}""")]
    [InlineData("""{"version": 1, "strokes": [{"tool": "pen", "color": [0,0,0,1], "points": [[1, 2, 3]], "caps": []}]}""")]
    [InlineData("""{"version": 1, "strokes": [{"tool": "pen", "color": [0,0,0,1], "points": [[1, 2, 3, -1, 0]], "caps": []}]}""")]
    [InlineData("""{"version": 1}""")]
    public void A_damaged_strokes_file_is_moved_aside_with_its_bytes_and_the_picture_has_no_replay(string contents)
    {
        using var folder = new DataFolder();
        var path = StrokesFile.PathOf("Book", 5);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, contents);

        Assert.Null(StrokesFile.Read("Book", 5));
        Assert.False(File.Exists(path));
        // The copy stays in the same folder with a suffix after the old name. Single also fails if
        // more than one copy was made.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "5.strokes.json.corrupt-*"));
        Assert.Equal(contents, File.ReadAllText(aside));
    }

    /// <summary>
    /// Counts the pixels that differ in red, green or blue; alpha is left out. The sketch sets the
    /// size, so the replayed surface must be at least as large.
    /// </summary>
    private static int Differences(TextureSurface replayed, Texture sketch)
    {
        var differences = 0;
        for (var y = 0; y < sketch.Height; y++)
            for (var x = 0; x < sketch.Width; x++)
            {
                var a = replayed.ReadPixel(x, y);
                var b = sketch.ReadPixel(x, y);
                if (a.R != b.R || a.G != b.G || a.B != b.B) differences++;
            }
        return differences;
    }

    /// <summary>
    /// Takes the paper's side and the camera from the main scene, where Sheet's own sizes do not
    /// apply. As there, 0.5 is the middle of the paper.
    /// </summary>
    private static Vector2 At(Drawing_Manager drawing, float u, float v)
    {
        var side = MainScene.DrawingTunables.PaperSide;
        var p = drawing.mainCamera!.WorldToScreenPoint(new Vector3((u - 0.5f) * side, 0f, (v - 0.5f) * side));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The drag is spread over 14 frames so that the recording gets points along the way, each with
    /// its own time.
    /// </summary>
    private static void Stroke(GameFixture game, Drawing_Manager drawing, (float U, float V) from, (float U, float V) to)
    {
        game.Host.Pointer.Press(At(drawing, from.U, from.V));
        game.Host.Pointer.DragTo(At(drawing, to.U, to.V), 14);
        game.Host.Pointer.Release();
    }

    private static void Tap(GameFixture game, Darkroom.Engine.Scene.Component control) =>
        game.Host.Pointer.Tap(control.GetComponent<RectTransform>()!.ScreenRect.Center);
}
