/*
 * Draws each icon kind as vector shapes onto a Skia canvas that the caller has scaled, so the same
 * numbers serve at 24 or 1024 pixels. IconRasterizer clears a bitmap, sets the scale and calls
 * Draw, which makes a fresh set of paints and runs the one case for the kind. The cases build
 * their shapes with the helpers below and paint them back to front: later shapes cover earlier
 * ones, and holes erase whatever is already there. The order of the drawing calls is therefore
 * part of each picture. Some steps also alter a shared paint, which affects the later shapes of
 * the same call.
 */
using SkiaSharp;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// The drawings of the icons, as paths on a 100 × 100 grid (y down). Everything is drawn in white and a
/// darker shade of white, so an icon takes any colour as its tint and keeps its two tones; holes are cut
/// out. Our own drawings, kept simple so they read at 24 pixels.
/// </summary>
internal static class IconArt
{
    private static readonly SKColor Full = new(255, 255, 255, 255);
    /// <summary>
    /// Both tones are opaque, so tinting keeps the difference between them: at 196 of 255 the red
    /// of a shaded part comes out at about 77 % of that of a full one.
    /// </summary>
    private static readonly SKColor Shade = new(196, 188, 180, 255);

    /// <summary>Draws one icon onto a canvas already scaled so that 100 units span the icon.</summary>
    public static void Draw(SKCanvas canvas, IconKind kind)
    {
        // The paints live for one call only, so a case may change their colour, width or style
        // without touching the next icon. Within the case the change stays.
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = Full };
        using var shade = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = Shade };
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = Full, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        // Clear mode sets the covered pixels to transparent whatever the paint's colour. It cuts
        // through everything drawn so far, not just the last shape, so the icon needs a surface of
        // its own, and shapes meant to show inside a hole must come after it.
        using var hole = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, BlendMode = SKBlendMode.Clear };
        using var holeStroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, BlendMode = SKBlendMode.Clear, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

        // A kind without a case here draws nothing and leaves the canvas as it was.
        switch (kind)
        {
            case IconKind.Coin:
                canvas.DrawCircle(50, 50, 46, fill);
                stroke.Color = Shade;
                stroke.StrokeWidth = 6;
                // A stroke lies half on each side of its path: 6 wide at radius 35 covers radii 32
                // to 38, which leaves a white rim outside and room for the star of radius 21
                // inside.
                canvas.DrawCircle(50, 50, 35, stroke);
                using (var star = Star(50, 51, 21, 9)) canvas.DrawPath(star, shade);
                break;

            case IconKind.Token:
                // Starting at -90 degrees puts a corner at the top, here at (50, 3).
                using (var hex = Polygon(50, 50, 47, 6, -90)) canvas.DrawPath(hex, fill);
                using (var inner = Polygon(50, 50, 34, 6, -90)) canvas.DrawPath(inner, shade);
                canvas.DrawCircle(50, 50, 15, fill);
                canvas.DrawCircle(50, 50, 7, hole);
                break;

            case IconKind.Plus:
                stroke.StrokeWidth = 18;
                // Round caps add half the stroke width at each end, so this bar reaches from 7 to
                // 93 rather than from 16 to 84.
                canvas.DrawLine(50, 16, 50, 84, stroke);
                canvas.DrawLine(16, 50, 84, 50, stroke);
                break;

            case IconKind.Close:
                stroke.StrokeWidth = 16;
                canvas.DrawLine(22, 22, 78, 78, stroke);
                canvas.DrawLine(78, 22, 22, 78, stroke);
                break;

            case IconKind.Pen:
                canvas.Save();
                // The pen is laid out upright with its point at (50, 96). Positive angles turn
                // clockwise because y runs down, so the point ends up at the lower left, near (17,
                // 83).
                canvas.RotateDegrees(45, 50, 50);
                using (var body = RoundRect(38, 4, 24, 64, 5)) canvas.DrawPath(body, fill);
                using (var cap = RoundRect(38, 4, 24, 14, 5)) canvas.DrawPath(cap, shade);
                using (var tip = Path((38, 70), (62, 70), (50, 96))) canvas.DrawPath(tip, fill);
                using (var lead = Path((45.5f, 86), (54.5f, 86), (50, 96))) canvas.DrawPath(lead, shade);
                canvas.Restore();
                break;

            case IconKind.Eraser:
                canvas.Save();
                canvas.RotateDegrees(-40, 50, 50);
                using (var block = RoundRect(14, 30, 72, 40, 9)) canvas.DrawPath(block, fill);
                using (var sleeve = RoundRect(14, 30, 30, 40, 9)) canvas.DrawPath(sleeve, shade);
                // The turn has to end here, or the line under the eraser would be tilted as well.
                canvas.Restore();
                stroke.StrokeWidth = 7;
                canvas.DrawLine(40, 92, 90, 92, stroke);
                break;

            case IconKind.Undo:
                stroke.StrokeWidth = 13;
                using (var arc = new SKPathBuilder())
                {
                    arc.MoveTo(30, 40);
                    arc.LineTo(60, 40);
                    arc.CubicTo(90, 40, 90, 84, 60, 84);
                    arc.LineTo(40, 84);
                    canvas.DrawPath(arc, stroke);
                }
                using (var head = Path((8, 40), (36, 16), (36, 64))) canvas.DrawPath(head, RoundedFill(fill));
                break;

            case IconKind.Redo:
                // the undo arrow seen in a mirror
                canvas.Save();
                // Mirroring about x = 50 sends x to 100 - x, so the undo arrow's tip at x = 8
                // lands at 92. The nested call has its own paints and the Undo case never comes
                // back here, so the recursion is one level deep.
                canvas.Scale(-1, 1, 50, 50);
                Draw(canvas, IconKind.Undo);
                canvas.Restore();
                break;

            case IconKind.Clear:
                using (var lid = RoundRect(12, 18, 76, 12, 5)) canvas.DrawPath(lid, fill);
                using (var handle = RoundRect(38, 8, 24, 14, 5)) canvas.DrawPath(handle, fill);
                // The bin comes after the lid and the handle because RoundedFill changes the fill
                // paint itself; drawn later, those two would also grow by 3 units on each side.
                using (var bin = Path((20, 36), (80, 36), (74, 92), (26, 92))) canvas.DrawPath(bin, RoundedFill(fill));
                holeStroke.StrokeWidth = 6;
                canvas.DrawLine(38, 48, 40, 80, holeStroke);
                canvas.DrawLine(62, 48, 60, 80, holeStroke);
                break;

            case IconKind.Settings:
                // eight teeth: dashes around a circle of radius 36, whose length is 2π × 36 ≈ 226
                using (var cog = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = Full, StrokeWidth = 22 })
                {
                    // One dash and one gap make an eighth of the circumference: 28.27 units, of
                    // which 14 are tooth and 14.27 gap. A new radius or tooth count must be
                    // changed in this sum too, or the last tooth will not meet the first evenly.
                    cog.PathEffect = SKPathEffect.CreateDash([14f, 2f * MathF.PI * 36f / 8f - 14f], 0f);
                    canvas.DrawCircle(50, 50, 36, cog);
                }
                // The teeth are 22 wide around radius 36, so they span radii 25 to 47. This disc
                // joins them up to 32, leaving 15 units standing out.
                canvas.DrawCircle(50, 50, 32, fill);
                canvas.DrawCircle(50, 50, 13, hole);
                break;

            case IconKind.Replay:
                stroke.StrokeWidth = 10;
                using (var circle = new SKPathBuilder())
                {
                    // Angles count clockwise from three o'clock. The arc starts at -240, the same
                    // as 120, at the lower left, and runs over the top to 60 at the lower right,
                    // leaving 60 degrees open at the bottom.
                    circle.AddArc(new SKRect(10, 10, 90, 90), -240, 300);
                    canvas.DrawPath(circle, stroke);
                }
                using (var head = Path((12, 4), (38, 22), (8, 34))) canvas.DrawPath(head, RoundedFill(fill));
                using (var play = Path((40, 32), (70, 50), (40, 68))) canvas.DrawPath(play, RoundedFill(shade));
                break;

            case IconKind.Folder:
                // The back goes first so that the front hides its lower part and only the tab and
                // a strip along the top stay visible.
                using (var back = Path((8, 22), (38, 22), (46, 32), (92, 32), (92, 84), (8, 84))) canvas.DrawPath(back, RoundedFill(shade));
                using (var front = Path((8, 42), (92, 42), (92, 84), (8, 84))) canvas.DrawPath(front, RoundedFill(fill));
                break;

            case IconKind.Done:
                stroke.StrokeWidth = 17;
                using (var check = Polyline((18, 52), (40, 74), (82, 28))) canvas.DrawPath(check, stroke);
                break;

            case IconKind.Home:
                using (var house = Path((50, 10), (92, 48), (80, 48), (80, 90), (20, 90), (20, 48), (8, 48))) canvas.DrawPath(house, RoundedFill(fill));
                using (var door = RoundRect(40, 60, 20, 30, 4)) canvas.DrawPath(door, hole);
                break;

            case IconKind.Lock:
                stroke.StrokeWidth = 12;
                using (var shackle = new SKPathBuilder())
                {
                    shackle.MoveTo(30, 48);
                    shackle.LineTo(30, 34);
                    // The arc begins at (30, 32), the left end of its oval, and passes over the
                    // top to (70, 32). With false it is joined to the line before it instead of
                    // starting a new contour, so the shackle is one stroke.
                    shackle.ArcTo(new SKRect(30, 12, 70, 52), 180, 180, false);
                    shackle.LineTo(70, 48);
                    canvas.DrawPath(shackle, stroke);
                }
                // Drawn over the shackle to hide its round ends, and before the keyhole, which has
                // to cut through it.
                using (var lockBody = RoundRect(16, 42, 68, 50, 10)) canvas.DrawPath(lockBody, fill);
                canvas.DrawCircle(50, 62, 8, hole);
                using (var slot = RoundRect(46, 62, 8, 18, 3)) canvas.DrawPath(slot, hole);
                break;

            case IconKind.Shop:
                stroke.StrokeWidth = 9;
                using (var handle = new SKPathBuilder())
                {
                    handle.MoveTo(34, 40);
                    handle.LineTo(34, 28);
                    handle.ArcTo(new SKRect(34, 10, 66, 42), 180, 180, false);
                    handle.LineTo(66, 40);
                    canvas.DrawPath(handle, stroke);
                }
                using (var bag = Path((16, 32), (84, 32), (90, 92), (10, 92))) canvas.DrawPath(bag, RoundedFill(fill));
                using (var band = RoundRect(14, 32, 72, 12, 3)) canvas.DrawPath(band, shade);
                break;

            case IconKind.Advertisement:
                using (var screen = RoundRect(6, 16, 88, 68, 16)) canvas.DrawPath(screen, fill);
                // Softening works on the hole paint as well: the erased triangle grows by 3 units
                // on each side.
                using (var play = Path((40, 34), (68, 50), (40, 66))) canvas.DrawPath(play, RoundedFill(hole));
                break;

            case IconKind.Star:
                // A five-pointed star reaches 47 units up from its centre but only about 38 down,
                // so the centre sits at 53 to balance it in the square.
                using (var star = Star(50, 53, 47, 21)) canvas.DrawPath(star, RoundedFill(fill));
                break;

            case IconKind.ArrowLeft:
            case IconKind.ArrowRight:
                if (kind == IconKind.ArrowRight) canvas.Scale(-1, 1, 50, 50);
                stroke.StrokeWidth = 15;
                canvas.DrawLine(20, 50, 84, 50, stroke);
                using (var head = Polyline((46, 20), (16, 50), (46, 80))) canvas.DrawPath(head, stroke);
                break;

            case IconKind.Retry:
                stroke.StrokeWidth = 13;
                using (var circle = new SKPathBuilder())
                {
                    // The arc starts at -60, near (67, 21), where the arrowhead covers its end,
                    // and runs 290 degrees clockwise, leaving a gap of 70 degrees at the top.
                    circle.AddArc(new SKRect(16, 16, 84, 84), -60, 290);
                    canvas.DrawPath(circle, stroke);
                }
                using (var head = Path((62, 4), (90, 26), (58, 40))) canvas.DrawPath(head, RoundedFill(fill));
                break;

            case IconKind.SoundOn:
            case IconKind.SoundOff:
                using (var speaker = Path((8, 36), (28, 36), (52, 14), (52, 86), (28, 64), (8, 64))) canvas.DrawPath(speaker, RoundedFill(fill));
                stroke.StrokeWidth = 9;
                if (kind == IconKind.SoundOn)
                {
                    using var near = new SKPathBuilder();
                    // Starting at -50 and sweeping 100 keeps the wave even above and below the
                    // speaker's middle line, bulging to the right.
                    near.AddArc(new SKRect(44, 32, 80, 68), -50, 100);
                    canvas.DrawPath(near, stroke);
                    using var far = new SKPathBuilder();
                    far.AddArc(new SKRect(44, 14, 98, 86), -50, 100);
                    canvas.DrawPath(far, stroke);
                }
                else
                {
                    canvas.DrawLine(66, 36, 92, 64, stroke);
                    canvas.DrawLine(92, 36, 66, 64, stroke);
                }
                break;

            case IconKind.Picture:
                using (var frame = RoundRect(6, 14, 88, 72, 12)) canvas.DrawPath(frame, fill);
                using (var window = RoundRect(16, 24, 68, 52, 6)) canvas.DrawPath(window, hole);
                // The hills follow the hole, which would erase them otherwise. Their base at y =
                // 76, from 16 to 84, matches the window's lower edge.
                using (var hills = Path((16, 76), (40, 46), (56, 64), (66, 54), (84, 76))) canvas.DrawPath(hills, shade);
                canvas.DrawCircle(68, 38, 7, shade);
                break;

            case IconKind.Save:
                stroke.StrokeWidth = 12;
                using (var tray = Polyline((12, 62), (12, 88), (88, 88), (88, 62))) canvas.DrawPath(tray, stroke);
                canvas.DrawLine(50, 10, 50, 54, stroke);
                using (var head = Path((26, 44), (74, 44), (50, 72))) canvas.DrawPath(head, RoundedFill(fill));
                break;

            case IconKind.PointingFinger:
                // the thumb tucked in on the left, under the palm
                canvas.Save();
                canvas.RotateDegrees(-38, 30, 72);
                using (var thumb = RoundRect(8, 62, 34, 17, 8.5f)) canvas.DrawPath(thumb, fill);
                canvas.Restore();
                using (var palm = RoundRect(26, 46, 60, 46, 17)) canvas.DrawPath(palm, fill);
                // The top of this finger, at (38.5, 4), is the fingertip position given in the
                // summary of IconKind.PointingFinger; moving it makes that figure wrong.
                using (var index = RoundRect(29, 4, 19, 62, 9.5f)) canvas.DrawPath(index, fill);
                using (var middle = RoundRect(48, 38, 15, 28, 7.5f)) canvas.DrawPath(middle, fill);
                using (var ring = RoundRect(62, 42, 14, 25, 7)) canvas.DrawPath(ring, fill);
                using (var little = RoundRect(75, 48, 12, 21, 6)) canvas.DrawPath(little, fill);
                // The fingers and palm share one white and would run together, so thin shaded
                // lines mark where neighbouring fingers meet.
                stroke.Color = Shade;
                stroke.StrokeWidth = 3.5f;
                canvas.DrawLine(48, 50, 48, 64, stroke);
                canvas.DrawLine(62.5f, 52, 62.5f, 64, stroke);
                canvas.DrawLine(75.5f, 56, 75.5f, 66, stroke);
                using (var nail = RoundRect(33, 8, 11, 13, 5)) canvas.DrawPath(nail, shade);
                using (var cuff = RoundRect(30, 86, 52, 10, 4)) canvas.DrawPath(cuff, shade);
                break;
        }
    }

    // a fill with its corners softened by a thin round-joined stroke of the same paint
    private static SKPaint RoundedFill(SKPaint fill)
    {
        // This alters the paint passed in and returns that same object, so later shapes drawn with
        // it in the same call are softened too. Half of the 6-unit stroke falls outside the path,
        // which makes the shape 3 units larger all round.
        fill.Style = SKPaintStyle.StrokeAndFill;
        fill.StrokeJoin = SKStrokeJoin.Round;
        fill.StrokeWidth = 6;
        return fill;
    }

    private static SKPath Path(params (float X, float Y)[] points) => Lines(points, close: true);

    private static SKPath Polyline(params (float X, float Y)[] points) => Lines(points, close: false);

    /// <summary>
    /// Needs at least one point, since the first is read without a check. The path returned belongs
    /// to the caller, who disposes it.
    /// </summary>
    private static SKPath Lines((float X, float Y)[] points, bool close)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(points[0].X, points[0].Y);
        for (var i = 1; i < points.Length; i++) path.LineTo(points[i].X, points[i].Y);
        if (close) path.Close();
        return path.Detach();
    }

    /// <summary>
    /// A radius of half the shorter side gives a pill, as with the index finger: 19 wide with
    /// radius 9.5.
    /// </summary>
    private static SKPath RoundRect(float x, float y, float width, float height, float radius)
    {
        using var path = new SKPathBuilder();
        path.AddRoundRect(new SKRect(x, y, x + width, y + height), radius, radius, SKPathDirection.Clockwise);
        return path.Detach();
    }

    private static void DrawPath(this SKCanvas canvas, SKPathBuilder builder, SKPaint paint)
    {
        // Lets a case draw a builder directly. The snapshot is disposed here while the builder
        // stays the caller's; the call below takes a finished path, so it goes to Skia's own
        // method and not back into this one.
        using var path = builder.Snapshot();
        canvas.DrawPath(path, paint);
    }

    private static SKPath Polygon(float cx, float cy, float radius, int sides, float startDegrees)
    {
        using var path = new SKPathBuilder();
        for (var i = 0; i < sides; i++)
        {
            // Corners are spread evenly from the start angle, clockwise on screen. With six sides
            // from -90 the second lies at -30 degrees, which for radius 47 around (50, 50) is
            // about (90.7, 26.5).
            var angle = (startDegrees + i * 360f / sides) * MathF.PI / 180f;
            var x = cx + radius * MathF.Cos(angle);
            var y = cy + radius * MathF.Sin(angle);
            if (i == 0) path.MoveTo(x, y);
            else path.LineTo(x, y);
        }
        path.Close();
        return path.Detach();
    }

    private static SKPath Star(float cx, float cy, float outer, float inner)
    {
        using var path = new SKPathBuilder();
        for (var i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, alternate between tip and notch, starting with a tip
            // at the top. For the star icon the first is (50, 6) and the second, on the inner
            // radius of 21, about (62.3, 36).
            var radius = i % 2 == 0 ? outer : inner;
            var angle = (-90f + i * 36f) * MathF.PI / 180f;
            var x = cx + radius * MathF.Cos(angle);
            var y = cy + radius * MathF.Sin(angle);
            if (i == 0) path.MoveTo(x, y);
            else path.LineTo(x, y);
        }
        path.Close();
        return path.Detach();
    }
}
