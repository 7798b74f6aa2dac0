/*
 * Checks rounded boxes at three levels: the coverage function against an exact circle, the quads a
 * box builds for its shadow, outline and fill, and the pointer test at its corners.
 * RoundedRectShape works on points relative to the centre of the box and takes half its size, so
 * the tests subtract a quad's centre before asking for coverage. The shape tests need no host; the
 * tests with a real box create one and run a frame before they read the box or tap it.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Xunit;

namespace Darkroom.Engine.Tests.UI.Kit;

using Kit = Darkroom.Engine.UI.Kit.Kit;

public class RoundedBoxTests
{
    // the exact share of a one-pixel square inside a circle, by 64 × 64 samples
    private static float CircleCoverage(Vector2 pixelCentre, Vector2 circleCentre, float radius)
    {
        const int n = 64;
        var inside = 0;
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            var p = pixelCentre + new Vector2((x + 0.5f) / n - 0.5f, (y + 0.5f) / n - 0.5f);
            if (Vector2.Distance(p, circleCentre) <= radius) inside++;
        }
        // The cast keeps this from being an integer division, which would give 0 for any partly
        // covered pixel.
        return inside / (float)(n * n);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(12f)]
    [InlineData(40f)]
    public void Corner_pixels_are_covered_as_much_as_the_exact_circle_covers_them(float radius)
    {
        // a 200 × 120 box centred on the origin; its upper right corner's arc is centred here
        var half = new Vector2(100f, 60f);
        // The arc's centre lies one radius in from both edges: for radius 12 that is (88, 48).
        var arcCentre = half - new Vector2(radius);
        var worst = 0f;
        var edgePixels = 0;
        // The loops go from two pixels before the arc's centre to just past the box's corner, so
        // empty pixels outside the shape are compared as well.
        for (var y = (int)arcCentre.Y - 2; y < (int)half.Y + 2; y++)
        for (var x = (int)arcCentre.X - 2; x < (int)half.X + 2; x++)
        {
            var pixel = new Vector2(x + 0.5f, y + 0.5f);
            // only the part of the pixel grid the arc decides (beyond the arc's centre on both axes)
            if (pixel.X < arcCentre.X || pixel.Y < arcCentre.Y) continue;
            var exact = CircleCoverage(pixel, arcCentre, radius);
            var drawn = RoundedRectShape.Coverage(pixel, half, radius);
            worst = MathF.Max(worst, MathF.Abs(exact - drawn));
            // Counts pixels that the arc really cuts. With none, the comparison would cover only
            // full and empty pixels and say little about the edge.
            if (exact is > 0.02f and < 0.98f) edgePixels++;
        }
        Assert.True(edgePixels > 0);
        Assert.True(worst < 0.1f, $"a corner pixel is off by {worst:0.000} of its area");

        // well inside and well outside the arc: full and empty, not a blur
        Assert.Equal(1f, RoundedRectShape.Coverage(arcCentre, half, radius));
        // The box's sharp corner is radius × √2 from the arc's centre. Even for radius 4 that is
        // about 1.7 beyond the arc, so coverage is exactly 0.
        Assert.Equal(0f, RoundedRectShape.Coverage(half, half, radius));
    }

    [Fact]
    public void A_radius_larger_than_the_box_makes_a_pill_and_a_negative_one_square_corners()
    {
        var half = new Vector2(100f, 30f);
        // a pill: its ends are half circles of radius 30
        Assert.Equal(30f, RoundedRectShape.ClampRadius(half, 1000f));
        Assert.True(RoundedRectShape.Contains(new Vector2(100f, 0f), half, 1000f));
        // The right end's circle is centred on (70, 0). This point is 29 away on both axes, about
        // 41 in all, and so lies outside radius 30.
        Assert.False(RoundedRectShape.Contains(new Vector2(99f, 29f), half, 1000f));
        Assert.True(RoundedRectShape.Contains(new Vector2(99.5f, 29.5f), half, -5f));
    }

    [Fact]
    public void A_shadow_is_drawn_only_inside_its_quad_and_fades_out_before_the_quad_ends()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var box = Kit.Box(canvas, "Box", Color.White, 24f);
        box.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 200f));
        box.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        box.ShadowOffset = new Vector2(10f, -20f);
        box.ShadowBlur = 30f;
        box.OutlineWidth = 4f;
        host.RunFrames(1);

        // The buffer belongs to the caller: BuildQuads fills it and returns how many entries it
        // used, so only the first count entries may be read.
        Span<ShapeQuad> quads = stackalloc ShapeQuad[RoundedBox.MaxQuads];
        var count = box.BuildQuads(box.RectTransform.Rect, box.Color, 1f, quads);
        Assert.Equal(3, count);
        // The shadow comes first, and the outline and fill follow it.
        var shadow = quads[0];
        Assert.Equal(0.5f, shadow.Color.A, 3);

        // every point on and beyond the quad's edge gets nothing; the blurred edge itself lies inside
        var b = shadow.Bounds;
        var touched = 0;
        for (var i = 0; i <= 200; i++)
        {
            var t = i / 200f;
            Vector2[] edge =
            [
                new(b.X + t * b.Width, b.Y), new(b.X + t * b.Width, b.YMax),
                new(b.X, b.Y + t * b.Height), new(b.XMax, b.Y + t * b.Height),
            ];
            foreach (var p in edge)
                Assert.Equal(0f, RoundedRectShape.Coverage(p - shadow.Centre, shadow.HalfSize, shadow.Radius, shadow.Softness));
            // A point one tenth of the way from the bottom edge to the centre. Some of these must
            // be covered, or an invisible shadow would pass the edge checks.
            var inward = Vector2.Lerp(new Vector2(b.X + t * b.Width, b.Y), shadow.Centre, 0.1f);
            if (RoundedRectShape.Coverage(inward - shadow.Centre, shadow.HalfSize, shadow.Radius, shadow.Softness) > 0f) touched++;
        }
        Assert.True(touched > 0, "the shadow is empty");
        // the box itself (outline and fill) fits its own quads too
        for (var q = 1; q < count; q++)
            Assert.True(quads[q].Bounds.Contains(quads[q].Centre + quads[q].HalfSize));
    }

    [Fact]
    public void The_pointer_hits_a_rounded_box_only_inside_its_rounded_corners()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var clicks = 0;
        var box = Kit.Box(canvas, "Round", Color.White, 50f);
        box.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 200f));
        Kit.MakeButton(box, () => clicks++);
        host.RunFrames(1);
        var system = UiSystem.Of(host.Runtime);

        // the box spans 260 … 460 by 540 … 740 on the 720 × 1280 screen
        var corner = new Vector2(262f, 738f);
        var justInsideArc = new Vector2(260f + 50f - 35f, 740f - 50f + 35f);
        Assert.Null(system.Raycast(corner));
        Assert.Same(box, system.Raycast(justInsideArc));
        // Just as near the left edge as the corner point, but half way up, where the side is
        // straight.
        Assert.Same(box, system.Raycast(new Vector2(262f, 640f)));

        host.Pointer.Tap(corner);
        Assert.Equal(0, clicks);
        host.Pointer.Tap(new Vector2(360f, 640f));
        Assert.Equal(1, clicks);
    }
}
