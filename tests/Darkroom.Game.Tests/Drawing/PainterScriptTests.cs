/*
 * Checks how pen and eraser turn pointer movement into strokes: where a stroke starts and ends,
 * its dot or caps, its height above the paper, its point spacing, and when drawing is blocked.
 * Each test starts a Sheet and moves the pointer in paper coordinates, where 0 to 1 is on the
 * paper and anything else is off it. It then reads the points of the splines in strokesSplines.
 * Where the timing matters, the press, drag and release are given separately instead of through
 * Stroke.
 */
using System.Numerics;
using Darkroom.Engine.Splines;
using Orvik;
using Orvik.Hosting;
using Orvik.Overlays;
using Xunit;

namespace Darkroom.Game.Tests.Drawing;

public sealed class PainterScriptTests
{
    [Fact]
    public void A_tap_makes_a_stroke_of_two_points_in_one_place_and_shows_the_done_button()
    {
        using var sheet = new Sheet();
        sheet.Start();
        Assert.False(sheet.Drawing.doneButton_GO!.ActiveSelf);

        sheet.Host.Pointer.Press(sheet.At(0.5f, 0.5f));
        // The drag goes nowhere: it holds the press for one step in the same place, which makes it
        // a tap.
        sheet.Host.Pointer.DragTo(sheet.At(0.5f, 0.5f), 1);
        sheet.Host.Pointer.Release();

        var stroke = Assert.Single(sheet.Drawing.strokesSplines);
        Assert.Equal(2, stroke.PointCount);
        Assert.Equal(stroke.GetPoint(0).Position, stroke.GetPoint(1).Position);
        Assert.True(sheet.Drawing.doneButton_GO.ActiveSelf);
        // a tapering stroke ends in a point of size 0, and a tap leaves a dot so that it shows
        Assert.Equal(0f, stroke.GetPoint(1).Size);
        var dot = Assert.Single(stroke.Transform.Children);
        Assert.Equal(stroke.GetPoint(0).Position, dot.Position);
        // The middle of the paper, (0.5, 0.5), is pixel (256, 256) of the sketch.
        Assert.True(sheet.Drawing.CaptureSketch().GetPixel(256, 256).R < 0.2f, "the dot is in the sketch");

        // A stroke that moves is visible by itself and gets no dot.
        sheet.Stroke(new System.Numerics.Vector2(0.2f, 0.2f), new System.Numerics.Vector2(0.6f, 0.2f));
        Assert.Empty(sheet.Drawing.strokesSplines[^1].Transform.Children);
    }

    [Fact]
    public void A_capped_eraser_stroke_has_a_cap_at_each_end_and_the_end_cap_stays_where_the_end_was_dragged_when_it_leaves_the_paper()
    {
        using var sheet = new Sheet();
        sheet.Start();
        sheet.Drawing.OnEraseButtonPressed();
        sheet.Host.Pointer.Press(sheet.At(0.5f, 0.5f));
        sheet.Host.Pointer.DragTo(sheet.At(0.5f, 0.5f), 1);
        sheet.Host.Pointer.DragTo(sheet.At(0.9f, 0.5f), 8);
        // Read at u = 0.9, the last place on the paper, before the pointer jumps to 1.3 beyond the
        // edge.
        var lastOnPaper = sheet.Eraser.EndCap!.Position;
        sheet.Host.Pointer.DragTo(sheet.At(1.3f, 0.5f), 1);

        // Leaving the paper ends the stroke although the button is still down.
        Assert.False(sheet.Eraser.IsDrawing);
        var stroke = Assert.Single(sheet.Drawing.strokesSplines);
        Assert.Equal(2, stroke.Transform.ChildCount);
        Assert.Equal(lastOnPaper, sheet.Eraser.EndCap.Position);
        Assert.Equal(stroke.GetPoint(stroke.PointCount - 1).Position, lastOnPaper);
        // A capped stroke keeps one width to its end, where a pen stroke tapers to size 0.
        Assert.All(stroke.GetPoints(), p => Assert.Equal(0.5f, p.Size));

        // back onto the paper in the same press: a new stroke
        sheet.Host.Pointer.DragTo(sheet.At(0.7f, 0.3f), 4);
        sheet.Host.Pointer.Release();
        Assert.Equal(2, sheet.Drawing.strokesSplines.Count);
    }

    [Fact]
    public void A_press_that_starts_off_the_paper_starts_its_stroke_at_the_first_point_over_the_paper()
    {
        using var sheet = new Sheet();
        sheet.Start();
        sheet.Host.Pointer.Press(sheet.At(-0.3f, 0.5f));
        sheet.Host.Pointer.DragTo(sheet.At(-0.1f, 0.5f), 3);
        Assert.Empty(sheet.Drawing.strokesSplines);
        // One step from -0.1 to 0.2 skips the paper's edge. The stroke must begin at 0.2, where
        // the pointer was first seen over the paper, and not at a computed crossing at 0.
        sheet.Host.Pointer.DragTo(sheet.At(0.2f, 0.5f), 1);
        sheet.Host.Pointer.Release();

        var first = Assert.Single(sheet.Drawing.strokesSplines).GetPoint(0).Position;
        Assert.Equal(0.2f * Sheet.PaperSide - Sheet.PaperSide / 2f, first.X, 2);
    }

    [Fact]
    public void Every_stroke_lies_higher_than_the_one_before_and_undo_does_not_lower_the_next()
    {
        using var sheet = new Sheet();
        sheet.Start();
        for (var i = 0; i < 10; i++) sheet.Stroke(new Vector2(0.1f, 0.05f + i * 0.09f), new Vector2(0.9f, 0.05f + i * 0.09f), 3);
        var heights = sheet.Drawing.strokesSplines.Select(s => s.GetPoint(0).Position.Y).ToArray();
        // Each stroke lies 0.01 above the one before, so the ten heights run from 0.06 to 0.15 and
        // later strokes cover earlier ones.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => 0.05f + 0.01f * i), heights, new Near());

        sheet.Drawing.Undo();
        sheet.Stroke(new Vector2(0.2f, 0.5f), new Vector2(0.3f, 0.6f), 3);
        // The height follows the counter and not the list: after the undo the list holds nine
        // strokes but the counter stays at 10, so the new stroke is number 11 and lies at 0.05 +
        // 0.11 = 0.16.
        Assert.Equal(0.16f, sheet.Drawing.strokesSplines[^1].GetPoint(0).Position.Y, 4);
        Assert.Equal(11, sheet.Drawing.SplinesCounter);
    }

    [Fact]
    public void A_fast_stroke_gets_evenly_spaced_points_along_its_path_not_one_corner_per_frame()
    {
        using var sheet = new Sheet();
        sheet.Start();
        // a circle of radius 0.35 paper in ten frames: about 0.7 units a frame against a spacing of 0.05
        Vector2 OnCircle(int i) => sheet.At(0.5f + 0.35f * MathF.Cos(i * MathF.Tau / 10f), 0.5f + 0.35f * MathF.Sin(i * MathF.Tau / 10f));
        sheet.Host.Pointer.Press(OnCircle(0));
        sheet.Host.Pointer.DragTo(OnCircle(0), 1);
        sheet.Host.Pointer.DragAlong(Enumerable.Range(1, 9).Select(OnCircle));
        sheet.Host.Pointer.Release();

        var points = Assert.Single(sheet.Drawing.strokesSplines).GetPoints();
        // Nine steps of about 0.7 units make at least 6.3 units of path, which at a spacing of
        // 0.05 is some 126 points. One point per frame would give about ten.
        Assert.True(points.Length > 100, $"{points.Length} points");
        var gaps = points.Zip(points.Skip(1), (a, b) => Vector3.Distance(a.Position, b.Position)).Skip(1).ToArray();
        Assert.True(gaps.Max() < 0.05f * 2f, $"largest gap {gaps.Max()}");
        // the turns are rounded: where the samples alone turn 36° at once, no two points turn more than 26°
        var directions = points.Zip(points.Skip(1), (a, b) => b.Position - a.Position).Where(d => d.Length() > 1e-4f).Select(Vector3.Normalize).ToArray();
        var sharpest = directions.Zip(directions.Skip(1), Vector3.Dot).Min();
        // A cosine of 0.9 is a turn of nearly 26°, while the bare samples would turn 36°, a cosine
        // of about 0.81.
        Assert.True(sharpest > 0.9f, $"sharpest turn has cosine {sharpest}");
    }

    [Fact]
    public void A_press_that_begins_while_blocked_draws_nothing_until_the_next_press()
    {
        using var sheet = new Sheet();
        sheet.Start();
        sheet.Drawing.SetUndoBlock(true);
        sheet.Host.Pointer.Press(sheet.At(0.5f, 0.5f));
        sheet.Host.Pointer.DragTo(sheet.At(0.55f, 0.5f), 1);
        // Lifting the block in the middle of the press must not let the rest of the drag draw,
        // because the press itself began while blocked.
        sheet.Drawing.SetUndoBlock(false);
        sheet.Host.Pointer.DragTo(sheet.At(0.8f, 0.5f), 6);
        sheet.Host.Pointer.Release();
        Assert.Empty(sheet.Drawing.strokesSplines);

        sheet.Stroke(new Vector2(0.5f, 0.5f), new Vector2(0.8f, 0.5f));
        Assert.Single(sheet.Drawing.strokesSplines);
    }

    [Fact]
    public void Nothing_is_drawn_while_a_card_of_the_services_is_on_screen()
    {
        using var sheet = new Sheet();
        sheet.Start();
        OrvikKit.showInterstitial("test", null, false);
        Assert.NotNull(OrvikKitHost.Overlays!.Current);

        sheet.Stroke(new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f));
        Assert.Empty(sheet.Drawing.strokesSplines);

        // The type check fails if some other card is up. The frames after closing let the overlay
        // go before the next stroke.
        Assert.True(Assert.IsType<AdOverlay>(OrvikKitHost.Overlays.Current).Close());
        sheet.Host.RunFrames(2);
        Assert.Null(OrvikKitHost.Overlays.Current);
        sheet.Stroke(new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f));
        Assert.Single(sheet.Drawing.strokesSplines);
    }

    /// <summary>
    /// Compares the heights with a tolerance, since the expected and actual sums of floats may
    /// differ in their last bits. The tolerance is a hundredth of the 0.01 step, so neighbouring
    /// heights still differ.
    /// </summary>
    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        /// <summary>
        /// Values that count as equal need equal hash codes, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
