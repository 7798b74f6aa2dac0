/*
 * Paints face badges pixel by pixel, without image files. One seeded generator serves the whole
 * batch: it fixes an avatar's traits first, then each pixel is composed back to front, from badge
 * to shoulders, face, hair, features and accessories. Shape helpers turn a point into a coverage
 * from 0 to 1, and a blend step lays one colour over the result so far by that coverage. Positions
 * and radii are fractions of the badge's width, so the drawing scales with the texture size.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Reviews;

/// <summary>
/// Paints the reviewers' avatars from a seed: a round badge in a soft colour with a face — skin tone, hair of
/// one of several cuts and colours, eyes, a smile, now and then glasses or a hat — anti-aliased by distance.
/// </summary>
public static class AvatarPainter
{
    /// <summary>
    /// Picked by index rather than at random, so neighbours in a batch differ and a colour returns
    /// after seven avatars. The hat takes the entry three places on, which differs from the
    /// avatar's own background as long as the length is not 3 or 1.
    /// </summary>
    private static readonly Color[] Backgrounds =
    [
        new(0.99f, 0.84f, 0.72f), new(0.78f, 0.9f, 0.98f), new(0.84f, 0.95f, 0.8f), new(0.97f, 0.8f, 0.88f),
        new(0.9f, 0.86f, 0.99f), new(1f, 0.93f, 0.7f), new(0.8f, 0.93f, 0.92f),
    ];

    private static readonly Color[] Skins =
    [
        new(0.99f, 0.87f, 0.76f), new(0.94f, 0.76f, 0.6f), new(0.82f, 0.6f, 0.43f), new(0.6f, 0.42f, 0.3f), new(0.42f, 0.28f, 0.2f),
    ];

    private static readonly Color[] Hairs =
    [
        new(0.16f, 0.11f, 0.08f), new(0.45f, 0.27f, 0.12f), new(0.85f, 0.66f, 0.33f), new(0.72f, 0.3f, 0.15f),
        new(0.62f, 0.62f, 0.66f), new(0.25f, 0.3f, 0.55f), new(0.93f, 0.93f, 0.9f),
    ];

    private static readonly Color Ink = new(0.16f, 0.12f, 0.12f);

    /// <summary>Avatars <paramref name="count"/> different ones of <paramref name="size"/> pixels, the same for the same seed.</summary>
    public static Texture[] Paint(int count, int size, int seed)
    {
        // All avatars draw from this one sequence, so each depends on the draws made before it. A
        // larger count with the same seed keeps the earlier avatars and appends new ones.
        var random = new Random(seed);
        var result = new Texture[count];
        for (var i = 0; i < count; i++) result[i] = PaintOne(size, random, i);
        return result;
    }

    private static Texture PaintOne(int size, Random random, int index)
    {
        var background = Backgrounds[index % Backgrounds.Length];
        // The order of these draws is part of what a seed means: adding, removing or moving one
        // changes this avatar and those after it.
        var skin = Skins[random.Next(Skins.Length)];
        var hair = Hairs[random.Next(Hairs.Length)];
        var cut = random.Next(4);
        var glasses = random.Next(5) == 0;
        // Glasses rule out a hat and also skip its draw, so the sequence advances by one step
        // less. A hat turns up in 4/5 × 1/6, about 13 % of cases.
        var hat = !glasses && random.Next(6) == 0;
        var hatColor = Backgrounds[(index + 3) % Backgrounds.Length] * new Color(0.6f, 0.6f, 0.6f);
        var smile = 0.08f + random.NextSingle() * 0.06f;

        var texture = new Texture(size, size) { Name = "Avatar " + index };
        var pixels = new Color32[size * size];
        var pixel = 1f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // centred coordinates, y up, the badge of radius 0.5
                var p = new Vector2((x + 0.5f) / size - 0.5f, (y + 0.5f) / size - 0.5f);
                var c = Color.Clear;
                c = Over(c, background, Circle(p, Vector2.Zero, 0.5f, pixel));
                // shoulders, then the face; the hair behind and over it
                var inside = Circle(p, Vector2.Zero, 0.5f, pixel);
                // Hair reaches up to y = -0.26 and the clothes drawn next only to -0.32, which
                // leaves a rim of hair on the shoulders. Both ellipses run past the badge's lower
                // edge, so the inside factor must trim them.
                c = Over(c, hair * new Color(0.9f, 0.9f, 0.9f), inside * Ellipse(p, new Vector2(0f, -0.52f), new Vector2(0.36f, 0.26f), pixel));
                c = Over(c, background * new Color(0.7f, 0.72f, 0.78f), inside * Ellipse(p, new Vector2(0f, -0.56f), new Vector2(0.34f, 0.24f), pixel));
                // Has to come before the skin: the face then covers the middle and leaves 0.06 of
                // hair showing on either side.
                if (cut == 1) c = Over(c, hair, inside * Ellipse(p, new Vector2(0f, -0.02f), new Vector2(0.27f, 0.33f), pixel));
                c = Over(c, skin, Ellipse(p, new Vector2(0f, 0.02f), new Vector2(0.21f, 0.25f), pixel));
                c = Over(c, hair, Hair(p, cut, pixel));
                c = Over(c, Ink, Circle(p, new Vector2(-0.085f, 0.04f), 0.027f, pixel));
                c = Over(c, Ink, Circle(p, new Vector2(0.085f, 0.04f), 0.027f, pixel));
                // Half coverage lets the skin show through, so the cheeks read as a blush and not
                // as solid spots.
                c = Over(c, skin * new Color(0.93f, 0.72f, 0.7f), 0.5f * Circle(p, new Vector2(-0.13f, -0.05f), 0.04f, pixel));
                c = Over(c, skin * new Color(0.93f, 0.72f, 0.7f), 0.5f * Circle(p, new Vector2(0.13f, -0.05f), 0.04f, pixel));
                c = Over(c, Ink, Smile(p, smile, pixel));
                if (glasses)
                {
                    c = Over(c, Ink, Ring(p, new Vector2(-0.085f, 0.04f), 0.06f, 0.012f, pixel));
                    c = Over(c, Ink, Ring(p, new Vector2(0.085f, 0.04f), 0.06f, 0.012f, pixel));
                }
                if (hat)
                {
                    // Drawn last to cover the hair. The brim spans y 0.165 to 0.275 and the crown
                    // starts at 0.22, so they overlap without a gap.
                    c = Over(c, hatColor, inside * Ellipse(p, new Vector2(0f, 0.22f), new Vector2(0.3f, 0.055f), pixel));
                    c = Over(c, hatColor, inside * Box(p, new Vector2(0f, 0.33f), new Vector2(0.17f, 0.11f), pixel));
                }
                pixels[y * size + x] = c;
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Step on p.Y cuts a shape off below a level line, keeping the fringe above the eyes, whose
    /// tops are at 0.067. Max joins overlapping shapes without adding up their soft edges; the two
    /// side curls can be summed because they lie too far apart to meet.
    /// </summary>
    private static float Hair(Vector2 p, int cut, float pixel) => cut switch
    {
        // a cap of hair over the brow
        0 => Ellipse(p, new Vector2(0f, 0.14f), new Vector2(0.23f, 0.15f), pixel) * Step(p.Y - 0.1f, pixel),
        // long hair: the cap, the rest was drawn behind the face
        1 => Ellipse(p, new Vector2(0f, 0.13f), new Vector2(0.25f, 0.17f), pixel) * Step(p.Y - 0.08f, pixel),
        // a tuft on top
        2 => MathF.Max(Ellipse(p, new Vector2(0.03f, 0.25f), new Vector2(0.12f, 0.07f), pixel), Ellipse(p, new Vector2(0f, 0.17f), new Vector2(0.2f, 0.08f), pixel) * Step(p.Y - 0.16f, pixel)),
        // curls
        _ => MathF.Max(MathF.Max(Circle(p, new Vector2(-0.14f, 0.2f), 0.08f, pixel), Circle(p, new Vector2(0f, 0.25f), 0.09f, pixel)),
            MathF.Max(Circle(p, new Vector2(0.14f, 0.2f), 0.08f, pixel), Circle(p, new Vector2(-0.2f, 0.08f), 0.06f, pixel) + Circle(p, new Vector2(0.2f, 0.08f), 0.06f, pixel))),
    };

    /// <summary>
    /// Keeps the part of a ring below y = -0.05, leaving an arc open at the top. The width is the
    /// ring's radius: 0.1 puts the middle of the mouth at y = -0.13.
    /// </summary>
    private static float Smile(Vector2 p, float width, float pixel)
    {
        var centre = new Vector2(0f, -0.03f);
        var radius = width;
        var ring = Ring(p, centre, radius, 0.014f, pixel);
        return ring * Step(centre.Y - 0.02f - p.Y, pixel);
    }

    private static Color Over(Color under, Color layer, float coverage)
    {
        var a = MathUtil.Clamp01(coverage) * layer.A;
        // Also guards the division below: with nothing under it and no coverage, outA would be
        // zero.
        if (a <= 0f) return under;
        var outA = a + under.A * (1f - a);
        // Colours are stored unmultiplied by alpha, hence the division. Over a clear pixel, a
        // coverage of 0.5 gives the layer's full colour at alpha 0.5, so the badge's rim does not
        // darken.
        return new Color(
            (layer.R * a + under.R * under.A * (1f - a)) / outA,
            (layer.G * a + under.G * under.A * (1f - a)) / outA,
            (layer.B * a + under.B * under.A * (1f - a)) / outA,
            outA);
    }

    // coverage of a shape from its signed distance: 1 inside, 0 outside, a one-pixel ramp on the edge
    private static float Step(float distanceInside, float pixel) => MathUtil.Clamp01(distanceInside / pixel + 0.5f);

    private static float Circle(Vector2 p, Vector2 centre, float radius, float pixel) => Step(radius - Vector2.Distance(p, centre), pixel);

    private static float Ring(Vector2 p, Vector2 centre, float radius, float halfWidth, float pixel) =>
        Step(halfWidth - MathF.Abs(Vector2.Distance(p, centre) - radius), pixel);

    private static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii, float pixel)
    {
        // Scales the ellipse to a unit circle, so k is 1 on the outline; both radii must be above
        // zero. On the face, 0.24 up from the centre gives k = 0.96 and a distance of 0.04 × 0.21
        // = 0.0084, where the true one is 0.01.
        var d = (p - centre) / radii;
        var k = d.Length();
        // distance scaled by the smaller radius: close enough for the edge ramp
        return Step((1f - k) * MathF.Min(radii.X, radii.Y), pixel);
    }

    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float pixel)
    {
        // Negative on both axes inside the box; the larger value belongs to the nearest edge, so
        // its negation is the depth inside.
        var d = Vector2.Abs(p - centre) - half;
        return Step(-MathF.Max(d.X, d.Y), pixel);
    }
}
