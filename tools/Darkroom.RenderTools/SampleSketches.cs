/*
 * Draws the fixed example pictures in code, so that the tools need no image files. Each private
 * method gives a SketchPen its own seed, adds strokes and returns the JPEG bytes, which All joins
 * with a name and a prompt. Coordinates run from 0 to 1 with y pointing down. The strokes of a pen
 * share one random sequence, so adding or moving a stroke also changes the wobble of those after
 * it. All draws everything again on each call, so callers keep its result.
 */
namespace Darkroom.RenderTools;

/// <summary>One example sketch with the prompt it is sent with.</summary>
public sealed record SampleSketch(string Name, string Prompt, byte[] Jpeg);

/// <summary>Eight sketches of the kind players draw, from closed shapes to loose open lines.</summary>
public static class SampleSketches
{
    /// <summary>The examples of the gallery and the load test, always the same.</summary>
    public static IReadOnlyList<SampleSketch> All() =>
    [
        new("cat", "an orange cat sitting on a rug", Cat()),
        new("house", "a red house with a blue door under the sun", House()),
        new("boat", "a little sailing boat on the sea at sunset", Boat()),
        new("flower", "a pink flower in a garden", Flower()),
        new("fish", "a happy goldfish blowing bubbles", Fish()),
        new("rocket", "a rocket flying to the moon at night", Rocket()),
        new("snowman", "a snowman with a carrot nose in winter", Snowman()),
        new("wind", "a windy day, swirls and waves of wind", Wind()),
    ];

    /// <summary>
    /// The outlines overlap slightly to look joined: the head reaches down to 0.38 + 0.12 = 0.50
    /// and the body starts at 0.66 - 0.17 = 0.49. The rug line at 0.86 lies just below the body's
    /// end at 0.83.
    /// </summary>
    private static byte[] Cat() => new SketchPen(1)
        .Ellipse(0.5f, 0.66f, 0.2f, 0.17f)
        .Ellipse(0.5f, 0.38f, 0.14f, 0.12f)
        .Polygon((0.39f, 0.31f), (0.4f, 0.18f), (0.47f, 0.27f))
        .Polygon((0.53f, 0.27f), (0.6f, 0.18f), (0.61f, 0.31f))
        .Ellipse(0.45f, 0.37f, 0.022f, 0.026f)
        .Ellipse(0.55f, 0.37f, 0.022f, 0.026f)
        .Line((0.48f, 0.44f), (0.5f, 0.46f), (0.52f, 0.44f))
        .Line((0.69f, 0.74f), (0.8f, 0.7f), (0.84f, 0.58f), (0.8f, 0.5f))
        .Line((0.2f, 0.86f), (0.8f, 0.86f))
        .ToJpeg();

    /// <summary>
    /// The roof shares the wall's top edge at 0.5 and juts out by 0.04 on both sides. The sun's
    /// rays start outside its radius of 0.075; the upper one begins 0.12 from the centre.
    /// </summary>
    private static byte[] House() => new SketchPen(2)
        .Polygon((0.24f, 0.5f), (0.66f, 0.5f), (0.66f, 0.86f), (0.24f, 0.86f))
        .Polygon((0.2f, 0.5f), (0.45f, 0.28f), (0.7f, 0.5f))
        .Polygon((0.39f, 0.86f), (0.39f, 0.68f), (0.51f, 0.68f), (0.51f, 0.86f))
        .Polygon((0.29f, 0.57f), (0.36f, 0.57f), (0.36f, 0.64f), (0.29f, 0.64f))
        .Polygon((0.55f, 0.57f), (0.62f, 0.57f), (0.62f, 0.64f), (0.55f, 0.64f))
        .Ellipse(0.81f, 0.17f, 0.075f, 0.075f)
        .Line((0.81f, 0.05f), (0.81f, 0.02f))
        .Line((0.93f, 0.17f), (0.97f, 0.17f))
        .Line((0.9f, 0.08f), (0.93f, 0.05f))
        .Line((0.7f, 0.08f), (0.67f, 0.05f))
        .Line((0.9f, 0.26f), (0.93f, 0.29f))
        .ToJpeg();

    /// <summary>
    /// The sails keep 0.02 away from the mast at x = 0.5, so the three stay separate shapes. The
    /// upper wave rises to 0.8 - 0.012 = 0.788, still below the hull's edge at 0.72.
    /// </summary>
    private static byte[] Boat() => new SketchPen(3)
        .Polygon((0.22f, 0.6f), (0.78f, 0.6f), (0.68f, 0.72f), (0.32f, 0.72f))
        .Line((0.5f, 0.6f), (0.5f, 0.18f))
        .Polygon((0.52f, 0.2f), (0.72f, 0.55f), (0.52f, 0.55f))
        .Polygon((0.48f, 0.26f), (0.48f, 0.55f), (0.32f, 0.55f))
        .Wave(0.05f, 0.95f, 0.8f, 0.012f, 6)
        .Wave(0.15f, 0.85f, 0.9f, 0.01f, 5)
        .ToJpeg();

    private static byte[] Flower()
    {
        // Kept in a variable because the loop adds the petals before the chained calls draw the
        // rest.
        var pen = new SketchPen(4);
        for (var k = 0; k < 6; k++)
        {
            // Six petals stand 60 degrees apart, in radians here: k = 2 gives 2π/3, or 120
            // degrees.
            var angle = k * MathF.PI / 3;
            // Petal centres lie 0.12 from the middle and so 0.12 from their neighbours, less than
            // two radii of 0.075, which makes the petals overlap. The start angle, in degrees,
            // turns with the petal, and a sweep of 372 runs 12 degrees past the start to close it.
            pen.Ellipse(0.5f + MathF.Cos(angle) * 0.12f, 0.34f + MathF.Sin(angle) * 0.12f, 0.075f, 0.075f, k * 60 + 90, 372);
        }
        return pen
            .Ellipse(0.5f, 0.34f, 0.065f, 0.065f)
            .Line((0.5f, 0.48f), (0.49f, 0.65f), (0.5f, 0.9f))
            .Polygon((0.495f, 0.7f), (0.62f, 0.62f), (0.7f, 0.66f), (0.6f, 0.72f))
            .Polygon((0.49f, 0.78f), (0.36f, 0.72f), (0.29f, 0.76f), (0.38f, 0.81f))
            .ToJpeg();
    }

    /// <summary>
    /// The tail begins at 0.69, just inside the body's edge at 0.46 + 0.24 = 0.70. The bubbles
    /// shrink from 0.03 to 0.016 as they rise.
    /// </summary>
    private static byte[] Fish() => new SketchPen(5)
        .Ellipse(0.46f, 0.52f, 0.24f, 0.15f)
        .Polygon((0.69f, 0.52f), (0.86f, 0.38f), (0.86f, 0.66f))
        .Ellipse(0.33f, 0.48f, 0.03f, 0.03f)
        .Line((0.44f, 0.38f), (0.5f, 0.3f), (0.58f, 0.39f))
        .Line((0.26f, 0.58f), (0.3f, 0.6f))
        .Ellipse(0.18f, 0.36f, 0.03f, 0.03f)
        .Ellipse(0.14f, 0.25f, 0.022f, 0.022f)
        .Ellipse(0.17f, 0.15f, 0.016f, 0.016f)
        .ToJpeg();

    /// <summary>
    /// The moon is left open: its arc runs 260 degrees from -60 to 200. The last line starts in
    /// that gap and ends on the arc, which makes a crescent.
    /// </summary>
    private static byte[] Rocket() => new SketchPen(6)
        .Polygon((0.42f, 0.72f), (0.42f, 0.4f), (0.5f, 0.22f), (0.58f, 0.4f), (0.58f, 0.72f))
        .Ellipse(0.5f, 0.47f, 0.045f, 0.045f)
        .Polygon((0.42f, 0.6f), (0.33f, 0.76f), (0.42f, 0.72f))
        .Polygon((0.58f, 0.6f), (0.67f, 0.76f), (0.58f, 0.72f))
        .Line((0.46f, 0.76f), (0.44f, 0.86f))
        .Line((0.5f, 0.76f), (0.5f, 0.9f))
        .Line((0.54f, 0.76f), (0.56f, 0.86f))
        .Ellipse(0.8f, 0.18f, 0.1f, 0.1f, -60, 260)
        .Line((0.73f, 0.1f), (0.76f, 0.17f), (0.74f, 0.26f))
        .ToJpeg();

    /// <summary>
    /// The body starts at 0.53 and the head ends at 0.52; that gap is about 5 pixels on a 512-pixel
    /// sheet, so strokes 7 pixels wide still touch.
    /// </summary>
    private static byte[] Snowman() => new SketchPen(7)
        .Ellipse(0.5f, 0.7f, 0.19f, 0.17f)
        .Ellipse(0.5f, 0.4f, 0.13f, 0.12f)
        .Polygon((0.5f, 0.42f), (0.62f, 0.45f), (0.5f, 0.46f))
        .Ellipse(0.45f, 0.37f, 0.015f, 0.015f)
        .Ellipse(0.55f, 0.37f, 0.015f, 0.015f)
        .Polygon((0.38f, 0.3f), (0.62f, 0.3f), (0.58f, 0.27f), (0.58f, 0.14f), (0.42f, 0.14f), (0.42f, 0.27f))
        .Line((0.33f, 0.56f), (0.2f, 0.46f))
        .Line((0.67f, 0.56f), (0.8f, 0.46f))
        .ToJpeg();

    /// <summary>
    /// Has no closed shape at all, only spirals, a wave and open lines, as the counterpart to the
    /// sketches with clear outlines.
    /// </summary>
    private static byte[] Wind() => new SketchPen(8)
        .Spiral(0.3f, 0.3f, 0.14f, 2.2f)
        .Spiral(0.68f, 0.55f, 0.12f, 1.8f)
        .Wave(0.08f, 0.92f, 0.8f, 0.03f, 3)
        .Line((0.1f, 0.55f), (0.3f, 0.6f), (0.45f, 0.56f))
        .Line((0.55f, 0.2f), (0.75f, 0.16f), (0.92f, 0.22f))
        .ToJpeg();
}
