/*
 * Checks which pixels the software rasterizer fills, and with what colour, on a 64 × 64 target
 * stored row by row with y pointing up. Tests give corners in pixel coordinates, and Vertex turns
 * them into clip space with w = 1, so pixel 16 becomes −0.5. Begin sets the target size and has to
 * come before DrawTriangle, which writes into the array passed to it. New arrays are transparent,
 * so a non-zero alpha marks a filled pixel. BuildMesh supplies triangle lists together with a
 * separate rule for which pixel centres they should cover.
 */
using Xunit;
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering.Raster;

namespace Darkroom.Engine.Tests.Rendering.Raster;

public class RasterizerTests
{
    private const int Size = 64;

    // a triangle list in pixel coordinates (x right, y up), front faces clockwise
    public static TheoryData<string> Meshes => new() { "square split on a diagonal through pixel centres", "fan around a pixel centre", "jittered grid" };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Pixels_along_an_edge_shared_by_two_triangles_are_filled_exactly_once(string name)
    {
        var (triangles, expectedInside) = BuildMesh(name);
        var coverage = new int[Size * Size];
        // Depth is off because the triangles lie at the same depth, and a depth test could hide a
        // pixel that is filled twice.
        var rasterizer = new Rasterizer { DepthTest = false, DepthWrite = false };
        foreach (var (a, b, c) in triangles)
        {
            // A new array per triangle lets the count rise for each triangle that fills a pixel.
            // In a shared array a second fill would look like the first.
            var pixels = new Color32[Size * Size];
            rasterizer.Begin(Size, Size);
            rasterizer.DrawTriangle(pixels, Vertex(a), Vertex(b), Vertex(c));
            for (var i = 0; i < pixels.Length; i++) if (pixels[i].A != 0) coverage[i]++;
        }

        // Samples the expected shape at the pixel centre, hence + 0.5. A count of 0 inside is a
        // gap along an edge, and 2 is an overlap.
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                Assert.True(coverage[y * Size + x] == (expectedInside(x + 0.5f, y + 0.5f) ? 1 : 0),
                    $"pixel ({x}, {y}) was filled {coverage[y * Size + x]} times");
    }

    [Fact]
    public void A_triangle_fills_the_pixels_whose_centres_it_covers_by_the_top_left_rule()
    {
        // a square from 10.5 to 20.5 has pixel centres on all four sides: left and top sides count, right and bottom do not
        var pixels = Draw(new Vector2(10.5f, 10.5f), new Vector2(10.5f, 20.5f), new Vector2(20.5f, 20.5f));
        // The other half of the square, sharing the diagonal with the first and drawn into the
        // same array.
        Draw(pixels, new Vector2(10.5f, 10.5f), new Vector2(20.5f, 20.5f), new Vector2(20.5f, 10.5f));
        var filled = Enumerable.Range(0, Size * Size).Where(i => pixels[i].A != 0).Select(i => (X: i % Size, Y: i / Size)).ToList();
        // Ten columns by ten rows. Columns run from 10 to 19 because the left side counts; rows
        // run from 11 to 20 because y points up and the top side is the one at 20.5.
        Assert.Equal(100, filled.Count);
        Assert.Equal((10, 19, 11, 20), (filled.Min(p => p.X), filled.Max(p => p.X), filled.Min(p => p.Y), filled.Max(p => p.Y)));
    }

    [Fact]
    public void Back_faces_are_culled_unless_culling_is_off()
    {
        // counter-clockwise on screen is the back
        Vector2 a = new(5, 5), b = new(40, 5), c = new(5, 40);
        // Culling is on by default, so Draw leaves the array empty for this winding.
        Assert.DoesNotContain(Draw(a, b, c), p => p.A != 0);
        var rasterizer = new Rasterizer { CullBackFaces = false };
        var pixels = new Color32[Size * Size];
        rasterizer.Begin(Size, Size);
        rasterizer.DrawTriangle(pixels, Vertex(a), Vertex(b), Vertex(c));
        Assert.Equal(Color32.White, pixels[10 * Size + 10]);
    }

    [Fact]
    public void Depth_testing_keeps_the_nearer_surface_and_painters_order_keeps_the_last()
    {
        foreach (var depthTest in new[] { true, false })
        {
            var rasterizer = new Rasterizer { DepthTest = depthTest, DepthWrite = depthTest };
            var pixels = new Color32[Size * Size];
            rasterizer.Begin(Size, Size);
            rasterizer.ClearDepth();
            // The smaller depth is nearer. Red at 0.2 is drawn before blue at 0.7, so red survives
            // only if the depth test rejects blue; without the test the later blue covers it.
            DrawQuad(rasterizer, pixels, depth: 0.2f, new Vector4(1, 0, 0, 1));
            DrawQuad(rasterizer, pixels, depth: 0.7f, new Vector4(0, 0, 1, 1));
            Assert.Equal(depthTest ? new Color32(255, 0, 0) : new Color32(0, 0, 255), pixels[30 * Size + 30]);
        }
    }

    [Fact]
    public void Translucent_colours_blend_over_the_target_and_the_touched_area_is_reported()
    {
        // The tint multiplies the vertex colour, which makes the opaque red corners half
        // transparent.
        var rasterizer = new Rasterizer { Tint = new Vector4(1, 1, 1, 0.5f) };
        var pixels = Enumerable.Repeat(Color32.White, Size * Size).ToArray();
        rasterizer.Begin(Size, Size);
        rasterizer.DrawTriangle(pixels, Vertex(new(4, 4), colour: new(1, 0, 0, 1)), Vertex(new(4, 20), colour: new(1, 0, 0, 1)),
            Vertex(new(30, 4), colour: new(1, 0, 0, 1)));
        // Red stays at 0.5 + 0.5 = 1, while green and blue become 0 × 0.5 + 1 × 0.5 = 0.5, which
        // rounds to 128. The target stays opaque.
        Assert.Equal(new Color32(255, 128, 128, 255), pixels[6 * Size + 6]);
        Assert.Equal(Color32.White, pixels[40 * Size + 40]);
        // The area has to reach around the triangle's corners and may include unfilled pixels: the
        // centre of (29, 4) already lies just outside the slanted side.
        var touched = rasterizer.Touched;
        Assert.True(touched.Contains(4, 4) && touched.Contains(29, 4) && touched.Contains(4, 19));
        Assert.False(touched.Contains(31, 21));
    }

    [Fact]
    public void Vertex_colours_are_interpolated_across_the_triangle()
    {
        var rasterizer = new Rasterizer();
        var pixels = new Color32[Size * Size];
        rasterizer.Begin(Size, Size);
        var black = new Vector4(0, 0, 0, 1);
        var white = Vector4.One;
        // The two triangles cover the whole target, with black corners at x = 0 and white ones at
        // x = 64, so colour depends on x alone and must not jump at the shared diagonal.
        rasterizer.DrawTriangle(pixels, Vertex(new(0, 0), colour: black), Vertex(new(0, 64), colour: black), Vertex(new(64, 0), colour: white));
        rasterizer.DrawTriangle(pixels, Vertex(new(64, 0), colour: white), Vertex(new(0, 64), colour: black), Vertex(new(64, 64), colour: white));
        // brightness follows x: pixel centre 16.5 of 64
        Assert.InRange(pixels[32 * Size + 16].R, 64, 68);
        // 48.5 ÷ 64 × 255 ≈ 193; the range allows for rounding.
        Assert.InRange(pixels[10 * Size + 48].R, 192, 196);
    }

    [Fact]
    public void A_triangle_crossing_the_near_plane_draws_only_its_part_in_front()
    {
        // Culling is off so that the winding of these corners has no influence on the result.
        var rasterizer = new Rasterizer { CullBackFaces = false };
        var pixels = new Color32[Size * Size];
        rasterizer.Begin(Size, Size);
        // perspective-like clip coordinates: w grows with view depth; the first corner lies behind the camera
        var behind = new RasterVertex(new Vector4(0f, -0.5f, -1f, -0.5f), Vector2.Zero, Vector4.One);
        // Dividing by w = 2 puts the front corners at (∓0.5, −0.5), which is pixel row 16.
        var front1 = new RasterVertex(new Vector4(-1f, -1f, 1f, 2f), Vector2.Zero, Vector4.One);
        var front2 = new RasterVertex(new Vector4(1f, -1f, 1f, 2f), Vector2.Zero, Vector4.One);
        rasterizer.DrawTriangle(pixels, behind, front1, front2);
        Assert.Contains(pixels, p => p.A != 0);
        // Dividing the corner behind the camera by its w of −0.5 would flip it to (0, 1), the top
        // middle of the target. The part really in front runs downwards from the front corners, so
        // the top row stays empty here.
        Assert.Equal(0, pixels[63 * Size + 32].A);
    }

    /// <summary>
    /// Returns the triangles and a test for points that should be covered. A name without a case of
    /// its own gets the jittered grid.
    /// </summary>
    private static (List<(Vector2, Vector2, Vector2)> Triangles, Func<float, float, bool> Inside) BuildMesh(string name)
    {
        var list = new List<(Vector2, Vector2, Vector2)>();
        switch (name)
        {
            case "square split on a diagonal through pixel centres":
                // The shared diagonal runs through pixel centres such as (20.5, 20.5), where both
                // halves could claim the pixel or both refuse it. The rule returned below includes
                // the left and top sides and leaves out the right and bottom ones.
                list.Add((new(10.5f, 10.5f), new(10.5f, 50.5f), new(50.5f, 50.5f)));
                list.Add((new(10.5f, 10.5f), new(50.5f, 50.5f), new(50.5f, 10.5f)));
                return (list, (x, y) => x >= 10.5f && x < 50.5f && y > 10.5f && y <= 50.5f);
            case "fan around a pixel centre":
            {
                // All 16 triangles meet at the centre of pixel (31, 30), and exactly one of them
                // may fill it.
                var centre = new Vector2(31.5f, 30.5f);
                const int n = 16;
                for (var i = 0; i < n; i++)
                {
                    // clockwise around the centre, with corners off the pixel grid
                    var a0 = -i * MathF.Tau / n;
                    var a1 = -(i + 1) * MathF.Tau / n;
                    list.Add((centre, centre + 20.3f * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), centre + 20.3f * new Vector2(MathF.Cos(a1), MathF.Sin(a1))));
                }
                // The second corner of each triangle lies on the rim, so together these give the
                // outline in clockwise order.
                var polygon = list.Select(t => t.Item2).ToArray();
                return (list, (x, y) => InsideConvex(polygon, new Vector2(x, y)));
            }
            default:
            {
                // an 8 × 8 grid of quads with jittered inner corners over [3.3, 60.7]²; the border is off the pixel centres
                var random = new Random(7);
                const int cells = 8;
                // Corners are computed once and then shared, so neighbouring quads use identical
                // coordinates. Computing them per quad would draw new random numbers and tear the
                // edges apart.
                var corners = new Vector2[cells + 1, cells + 1];
                for (var j = 0; j <= cells; j++)
                    for (var i = 0; i <= cells; i++)
                    {
                        var p = new Vector2(3.3f + i * (57.4f / cells), 3.3f + j * (57.4f / cells));
                        // Moves inner corners by up to 2 pixels along each axis, against a spacing
                        // of 57.4 ÷ 8 = 7.175. Border corners stay put, so the outline remains the
                        // rectangle tested below.
                        if (i > 0 && i < cells && j > 0 && j < cells)
                            p += new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 4f;
                        // some inner corners exactly on pixel centres, the hardest case for the tie rule
                        if ((i + j) % 3 == 0 && i > 0 && j > 0 && i < cells && j < cells) p = new Vector2(MathF.Floor(p.X) + 0.5f, MathF.Floor(p.Y) + 0.5f);
                        corners[i, j] = p;
                    }
                for (var j = 0; j < cells; j++)
                    for (var i = 0; i < cells; i++)
                    {
                        Vector2 p00 = corners[i, j], p10 = corners[i + 1, j], p01 = corners[i, j + 1], p11 = corners[i + 1, j + 1];
                        // Both triangles run clockwise, as culling requires, and share the
                        // diagonal from p00 to p11.
                        list.Add((p00, p01, p11));
                        list.Add((p00, p11, p10));
                    }
                // No pixel centre falls on 3.3 or 60.7, so it makes no difference whether the
                // border counts.
                return (list, (x, y) => x > 3.3f && x < 60.7f && y > 3.3f && y < 60.7f);
            }
        }
    }

    private static bool InsideConvex(Vector2[] clockwise, Vector2 p)
    {
        // Points exactly on an edge count as inside. For the edge (0, 0) to (0, 10) the point (5,
        // 5) gives 0 × 5 − 10 × 5 = −50, so it lies to the right and passes.
        for (var i = 0; i < clockwise.Length; i++)
        {
            var a = clockwise[i];
            // The remainder joins the last corner to the first and closes the outline.
            var b = clockwise[(i + 1) % clockwise.Length];
            // for a clockwise polygon the inside is to the right of each edge
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) > 0f) return false;
        }
        return true;
    }

    private static Color32[] Draw(Vector2 a, Vector2 b, Vector2 c)
    {
        var pixels = new Color32[Size * Size];
        Draw(pixels, a, b, c);
        return pixels;
    }

    private static void Draw(Color32[] pixels, Vector2 a, Vector2 b, Vector2 c)
    {
        // A new rasterizer for each triangle means that no depth from an earlier one can affect
        // it, even when the pixel array is shared.
        var rasterizer = new Rasterizer();
        rasterizer.Begin(Size, Size);
        rasterizer.DrawTriangle(pixels, Vertex(a), Vertex(b), Vertex(c));
    }

    private static void DrawQuad(Rasterizer rasterizer, Color32[] pixels, float depth, Vector4 colour)
    {
        // Two clockwise triangles cover the whole target at one depth, so any pixel can be used to
        // compare layers. The caller must have called Begin.
        rasterizer.DrawTriangle(pixels, Vertex(new(0, 0), depth, colour), Vertex(new(0, 64), depth, colour), Vertex(new(64, 64), depth, colour));
        rasterizer.DrawTriangle(pixels, Vertex(new(0, 0), depth, colour), Vertex(new(64, 64), depth, colour), Vertex(new(64, 0), depth, colour));
    }

    // pixel coordinates to orthographic clip space
    private static RasterVertex Vertex(Vector2 pixel, float depth = 0.5f, Vector4? colour = null) =>
        new(new Vector4(pixel.X / Size * 2f - 1f, pixel.Y / Size * 2f - 1f, depth, 1f), Vector2.Zero, colour ?? Vector4.One);
}
