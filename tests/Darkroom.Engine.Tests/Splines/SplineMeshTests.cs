/*
 * Checks SplineMesh, which samples a smooth curve through control points and builds a ribbon
 * around it. Each test makes its splines with NewSpline inside an open HeadlessHost, edits the
 * points, and calls RebuildImmediate or runs a frame before it reads the mesh; Length, Evaluate
 * and Samples answer without a mesh build. With n samples a segment, p points give (p - 1) × n + 1
 * samples, each owning a left and a right vertex, and the expected counts follow from that. The
 * later tests cover array reuse and partial rebuilds while a stroke grows.
 */
using Xunit;
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Splines;
using Darkroom.Engine.Testing;

namespace Darkroom.Engine.Tests.Splines;

public class SplineMeshTests
{
    /// <summary>
    /// The default of 4 puts control point i at sample 4i, which the index arithmetic in the tests
    /// relies on.
    /// </summary>
    private static SplineMesh NewSpline(int samplesPerSegment = 4)
    {
        var spline = new SceneObject("Stroke").AddComponent<SplineMesh>();
        spline.SamplesPerSegment = samplesPerSegment;
        return spline;
    }

    /// <summary>
    /// The size is the full width of the ribbon, so each edge lies half of it from the centre. The
    /// height of 0.06 and the upward normal are the same for every stroke point.
    /// </summary>
    private static SplinePoint StrokePoint(float x, float z, float size = 0.2f) =>
        new(new Vector3(x, 0.06f, z), Vector3.UnitY, size, Color.Black);

    [Fact]
    public void A_stroke_written_as_a_painter_does_builds_a_flat_ribbon_facing_up_at_the_points_widths()
    {
        using var host = HeadlessHost.Create();
        var spline = NewSpline();
        // the painter's writes: two points at the press, then append or drag the end, then taper the end
        spline.SetPoint(0, StrokePoint(0f, 0f));
        spline.SetPoint(1, StrokePoint(0f, 0f));
        // Building while both points coincide makes the second build start from a degenerate mesh,
        // which the later edits must fully replace.
        spline.RebuildImmediate();
        spline.MovePoint(1, new Vector3(0.5f, 0.06f, 0.1f));
        // An index equal to PointCount appends a point; a lower one overwrites.
        spline.SetPoint(spline.PointCount, StrokePoint(1f, 0.3f, 0.4f));
        spline.SetPoint(spline.PointCount, StrokePoint(1.5f, 0.2f));
        spline.SetPointSize(3, 0f);
        spline.RebuildImmediate();

        var mesh = spline.Mesh;
        // Four points make three segments: 13 samples, 26 vertices and 72 indices.
        const int samples = 3 * 4 + 1;
        Assert.Equal(samples * 2, mesh.VertexCount);
        Assert.Equal((samples - 1) * 6, mesh.Triangles.Length);
        Assert.True(mesh.HasNormals && mesh.HasUv && mesh.HasColors);
        Assert.All(mesh.GetVertices().ToArray(), v => Assert.Equal(0.06f, v.Y, 5));
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(mesh.Colors, c => Assert.Equal(Color32.Black, c));
        var tris = mesh.Triangles;
        for (var t = 0; t < tris.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[tris[t]], mesh.Vertices[tris[t + 1]], mesh.Vertices[tris[t + 2]]);
            // The small slack is for the tapered end, where both edges meet in one point and a
            // triangle has no area.
            Assert.True(Vector3.Cross(b - a, c - a).Y >= -1e-7f, $"triangle {t / 3} faces down");
        }
        // at each control point the ribbon passes through it, as wide as its size
        for (var i = 0; i < spline.PointCount; i++)
        {
            var point = spline.GetPoint(i);
            // Sample i × 4 is the control point and each sample has two vertices, so point 2 owns
            // vertices 16 and 17.
            var left = mesh.Vertices[i * 4 * 2];
            var right = mesh.Vertices[i * 4 * 2 + 1];
            Assert.Equal(point.Size, Vector3.Distance(left, right), 4);
            Assert.True(Vector3.Distance((left + right) * 0.5f, point.Position) < 1e-5f);
        }
        Assert.False(spline.IsDirty);
    }

    [Fact]
    public void Evaluate_goes_by_length_and_the_length_of_a_straight_spline_is_its_span()
    {
        using var host = HeadlessHost.Create();
        var spline = NewSpline();
        spline.SetPoints([new SplinePoint(new Vector3(0f, 0f, 0f)), new SplinePoint(new Vector3(0f, 0f, 1f)), new SplinePoint(new Vector3(0f, 0f, 4f))]);
        Assert.Equal(4f, spline.Length, 4);
        // Half the length is z = 2. Going by control points instead would give the middle one at z
        // = 1.
        Assert.Equal(new Vector3(0f, 0f, 2f), spline.Evaluate(0.5f), new Near(1e-4f));
        Assert.Equal(new Vector3(0f, 0f, 4f), spline.Evaluate(1f), new Near(1e-5f));
        // Percents below 0 are clamped to the start.
        Assert.Equal(Vector3.Zero, spline.Evaluate(-3f));
        var sample = spline.EvaluateSample(0.25f);
        Assert.Equal(Vector3.UnitZ, sample.Direction, new Near(1e-4f));
        Assert.Equal(1f, sample.Distance, 4);
    }

    /// <summary>
    /// A tangent sized by the long step of 2 would shoot far past a neighbour only 0.01 away, and
    /// the ribbon would fold back on itself. The samples must therefore keep running forwards and
    /// stay within the end points.
    /// </summary>
    [Fact]
    public void Uneven_spacing_never_overshoots_a_straight_run()
    {
        using var host = HeadlessHost.Create();
        var spline = NewSpline(samplesPerSegment: 8);
        // a long step and then an end dragged just past the last point, as while drawing slowly
        spline.SetPoints([StrokePoint(0f, 0f), StrokePoint(2f, 0f), StrokePoint(2.01f, 0f), StrokePoint(2.02f, 0f)]);
        // Lets the first sample pass the check that compares it with its predecessor.
        var previousX = float.NegativeInfinity;
        foreach (var s in spline.Samples)
        {
            Assert.Equal(0f, s.Position.Z, 5);
            Assert.True(s.Position.X >= previousX - 1e-5f, "the samples turn back");
            Assert.InRange(s.Position.X, 0f, 2.02f + 1e-5f);
            previousX = s.Position.X;
        }
    }

    [Fact]
    public void A_smooth_point_rounds_a_corner_and_a_broken_point_keeps_it_sharp()
    {
        using var host = HeadlessHost.Create();
        SplinePoint[] corner = [new(new Vector3(0f, 0f, 0f)), new(new Vector3(1f, 0f, 0f)), new(new Vector3(1f, 0f, 1f))];
        var smooth = NewSpline();
        smooth.SetPoints(corner);
        var broken = NewSpline();
        // The smooth spline has taken its points by now, so the same array can serve for the
        // broken one.
        corner[1].Type = SplinePointType.Broken;
        broken.SetPoints(corner);

        // The legs run along z = 0 and x = 1, so the smaller of the two distances tells how far a
        // sample is from the corner's outline. The largest of these is 0 when the corner stays
        // sharp and grows as it is rounded.
        static float FarthestFromLegs(SplineMesh s) =>
            s.Samples.ToArray().Max(p => MathF.Min(MathF.Abs(p.Position.Z), MathF.Abs(p.Position.X - 1f)));
        Assert.True(FarthestFromLegs(smooth) > 0.05f);
        Assert.True(FarthestFromLegs(broken) < 1e-5f);
        // the sharp corner turns the ribbon's direction from +x to +z at the point itself
        Assert.Equal(Vector3.UnitZ, broken.Samples[4].Direction, new Near(1e-4f));
        // With 4 samples a segment, sample 4 is the corner and already takes the outgoing
        // direction, while sample 3, the last before it, still has the incoming one.
        Assert.Equal(Vector3.UnitX, broken.Samples[3].Direction, new Near(1e-4f));
    }

    [Fact]
    public void Explicit_tangents_shape_the_curve()
    {
        using var host = HeadlessHost.Create();
        var spline = NewSpline();
        // Only the start has a tangent of its own. Without it two points would give a straight
        // line along x, so any z comes from the tangent.
        var start = new SplinePoint(Vector3.Zero) { TangentOut = new Vector3(0f, 0f, 1f) };
        spline.SetPoints([start, new SplinePoint(new Vector3(1f, 0f, 0f))]);
        Assert.Equal(Vector3.UnitZ, spline.Samples[0].Direction, new Near(1e-4f));
        Assert.True(spline.Samples[2].Position.Z > 0.1f);
    }

    [Fact]
    public void Texture_coordinates_stretch_or_tile_along_the_length_and_colours_blend()
    {
        using var host = HeadlessHost.Create();
        var spline = NewSpline(samplesPerSegment: 2);
        // Two points at 2 samples a segment give three pairs, at 0, 1.5 and 3 units along the
        // line.
        spline.SetPoints([new SplinePoint(Vector3.Zero, Vector3.UnitY, 1f, Color.Black), new SplinePoint(new Vector3(0f, 0f, 3f), Vector3.UnitY, 1f, Color.White)]);
        spline.RebuildImmediate();
        var uv = spline.Mesh.Uv;
        // Y runs along the length and repeats within a pair; X is 0 on the left edge and 1 on the
        // right.
        Assert.Equal(new[] { 0f, 0f, 0.5f, 0.5f, 1f, 1f }, uv.Select(t => MathF.Round(t.Y, 4)));
        Assert.Equal(new[] { 0f, 1f, 0f, 1f, 0f, 1f }, uv.Select(t => t.X));
        Assert.Equal(new Color32(128, 128, 128, 255), spline.Mesh.Colors[2]);

        spline.UvMode = SplineUvMode.Tile;
        spline.UvTileLength = 2f;
        spline.RebuildImmediate();
        // Tiling divides the distance by the tile length, so the last pair reads 3 / 2 = 1.5
        // instead of 1.
        Assert.Equal(1.5f, spline.Mesh.Uv[5].Y, 4);
    }

    [Fact]
    public void The_ribbon_lies_in_the_plane_perpendicular_to_each_normal()
    {
        using var host = HeadlessHost.Create();
        var spline = NewSpline();
        // Tilted 45 degrees but still perpendicular to the run along x, so the ribbon can lie in
        // the normal's plane and keep its full width.
        var normal = Vector3.Normalize(new Vector3(0f, 1f, -1f));
        spline.SetPoints([new SplinePoint(Vector3.Zero, normal, 0.5f, Color.White), new SplinePoint(new Vector3(1f, 0f, 0f), normal, 0.5f, Color.White)]);
        spline.RebuildImmediate();
        var samples = spline.Samples;
        for (var i = 0; i < samples.Length; i++)
        {
            // Comparing vertices with samples directly works because the object stays at the
            // origin, where mesh and world coordinates agree.
            Assert.Equal(0f, Vector3.Dot(spline.Mesh.Vertices[i * 2] - samples[i].Position, normal), 5);
            Assert.Equal(0.5f, Vector3.Distance(spline.Mesh.Vertices[i * 2], spline.Mesh.Vertices[i * 2 + 1]), 4);
        }
    }

    [Fact]
    public void World_points_stay_put_when_the_object_moves_and_local_points_move_with_it()
    {
        using var host = HeadlessHost.Create();
        var world = NewSpline();
        world.SetPoints([StrokePoint(0f, 0f), StrokePoint(1f, 0f)]);
        var local = NewSpline();
        local.Space = SplineSpace.Local;
        local.SetPoints([StrokePoint(0f, 0f), StrokePoint(1f, 0f)]);
        host.RunFrames(1); // stale meshes are rebuilt before drawing
        Assert.Equal(10, world.Mesh.VertexCount);

        var offset = new Vector3(5f, 0f, 2f);
        world.Transform.Position = offset;
        local.Transform.Position = offset;
        // Moving the object makes the world-space mesh stale, because its vertices are stored
        // relative to the object.
        host.RunFrames(1);
        // walking +x the left edge is on the +z side
        Assert.Equal(new Vector3(0f, 0.06f, 0.1f) - offset, world.Mesh.Vertices[0], new Near(1e-5f));
        // Evaluate answers in world coordinates in both spaces: the world spline's end stays where
        // it was, the local one's shifts by the offset.
        Assert.Equal(new Vector3(1f, 0.06f, 0f), world.Evaluate(1f), new Near(1e-5f));
        Assert.Equal(new Vector3(0f, 0.06f, 0.1f), local.Mesh.Vertices[0], new Near(1e-5f));
        Assert.Equal(new Vector3(1f, 0.06f, 0f) + offset, local.Evaluate(1f), new Near(1e-5f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Degenerate_strokes_build_without_bad_numbers(int pointCount)
    {
        using var host = HeadlessHost.Create();
        var spline = NewSpline();
        for (var i = 0; i < pointCount; i++) spline.SetPoint(i, StrokePoint(0.3f, 0.3f)); // a tap: every point in one place
        spline.RebuildImmediate();
        Assert.Equal(0f, spline.Length, 5);
        // Fewer than two points make no ribbon. Two points in one place still make a full segment
        // of 5 samples, only with no length.
        Assert.Equal(pointCount < 2 ? 0 : 2 * (4 + 1), spline.Mesh.VertexCount);
        Assert.All(spline.Mesh.GetVertices().ToArray(), v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
        // Asked even with no points at all, where the answer must still be a finite number.
        Assert.True(float.IsFinite(spline.Evaluate(0.5f).X));
    }

    [Fact]
    public void Clearing_empties_the_mesh_and_a_regrown_spline_refills_it()
    {
        using var host = HeadlessHost.Create();
        var spline = NewSpline();
        spline.SetPoints([StrokePoint(0f, 0f), StrokePoint(1f, 0f)]);
        spline.RebuildImmediate();
        var version = spline.Mesh.Version;
        spline.Clear();
        spline.RebuildImmediate();
        Assert.Equal(0, spline.Mesh.VertexCount);
        // Emptying counts as a change, so whoever watches the version notices that the ribbon is
        // gone.
        Assert.True(spline.Mesh.Version > version);
        spline.SetPoints([StrokePoint(0f, 0f), StrokePoint(1f, 0f)]);
        spline.RebuildImmediate();
        Assert.Equal(10, spline.Mesh.VertexCount);
        // With two points MovePoint accepts 0 and 1. SetPoint also accepts 2, which appends, but 5
        // would leave a gap.
        Assert.Throws<ArgumentOutOfRangeException>(() => spline.MovePoint(2, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => spline.SetPoint(5, StrokePoint(0f, 0f)));
    }

    [Fact]
    public void Moving_the_end_refills_the_same_arrays_and_bumps_the_mesh_version()
    {
        using var host = HeadlessHost.Create();
        var spline = NewSpline();
        spline.SetPoints([StrokePoint(0f, 0f), StrokePoint(1f, 0f)]);
        spline.RebuildImmediate();
        var vertices = spline.Mesh.Vertices;
        var version = spline.Mesh.Version;
        spline.MovePoint(1, new Vector3(2f, 0.06f, 0f));
        spline.RebuildImmediate();
        // The point count is unchanged, so the arrays are refilled in place. The reference
        // therefore tells nothing about new content, and the version has to.
        Assert.Same(vertices, spline.Mesh.Vertices);
        Assert.True(spline.Mesh.Version > version);
        Assert.Equal(2f, spline.Mesh.Bounds.Max.X, 4);
    }

    [Fact]
    public void A_stroke_drawn_point_by_point_grows_its_arrays_by_doubling_not_at_every_point()
    {
        using var host = HeadlessHost.Create();
        var spline = NewSpline(samplesPerSegment: 6);
        // Counts array instances by reference, so refilling one array with new positions does not
        // add an entry.
        var vertexArrays = new HashSet<Vector3[]>(ReferenceEqualityComparer.Instance);
        var indexArrays = new HashSet<int[]>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < 200; i++)
        {
            spline.SetPoint(i, StrokePoint(i * 0.05f, MathF.Sin(i * 0.3f)));
            spline.RebuildImmediate();
            if (i == 0) continue; // one point makes no ribbon yet
            vertexArrays.Add(spline.Mesh.Vertices);
            indexArrays.Add(spline.Mesh.GetTriangles(0));
        }

        // 200 points make 199 segments, hence 1,195 samples, 2,390 vertices and 7,164 indices. The
        // mesh reports these used counts, whatever spare room the arrays have.
        var samples = 199 * 6 + 1;
        Assert.Equal(samples * 2, spline.Mesh.VertexCount);
        Assert.Equal((samples - 1) * 6, spline.Mesh.GetIndexCount(0));
        // 2,390 vertices reached from 14 by doubling take nine arrays (14 × 2⁸ ≥ 2,390); one a point would take 199
        Assert.InRange(vertexArrays.Count, 1, 9);
        // The first ribbon needs 36 indices, and 36 × 2⁸ = 9,216 is the first doubling to cover
        // 7,164, so nine arrays are enough here too.
        Assert.InRange(indexArrays.Count, 1, 9);
    }

    /// <summary>
    /// Applies 300 random edits to one spline, then compares it with a new one given only the final
    /// points. The fixed seeds make a failing sequence repeatable.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Rebuilding_only_what_changed_gives_the_same_mesh_as_building_from_scratch(int seed)
    {
        using var host = HeadlessHost.Create();
        var random = new Random(seed);
        var spline = NewSpline(samplesPerSegment: 5);
        var end = Vector3.Zero;
        spline.SetPoint(0, StrokePoint(0f, 0f));
        spline.SetPoint(1, StrokePoint(0f, 0f));
        for (var step = 0; step < 300; step++)
        {
            // mostly what a painter does, now and then an edit further back
            var roll = random.Next(10);
            var last = spline.PointCount - 1;
            // The end drifts forwards on average, by -0.05 to 0.15 in x and up to 0.1 either way
            // in z, so the stroke also makes small turns back.
            end += new Vector3((float)random.NextDouble() * 0.2f - 0.05f, 0f, (float)random.NextDouble() * 0.2f - 0.1f);
            // Of ten rolls, five drag the end, three append, one resizes any point and one removes
            // an inner point. Removal never touches the first or last point and needs more than
            // three, so at least three are left.
            if (roll < 5) spline.MovePoint(last, end + new Vector3(0f, 0.06f, 0f));
            else if (roll < 8) spline.SetPoint(last + 1, StrokePoint(end.X, end.Z, (float)random.NextDouble()));
            else if (roll == 8) spline.SetPointSize(random.Next(spline.PointCount), (float)random.NextDouble());
            else if (spline.PointCount > 3) spline.RemovePoint(random.Next(1, spline.PointCount - 1));
            if (step % 3 == 0) _ = spline.Length; // queries sample the curve without building the mesh
            // Building only at every second step lets several edits pile up, with length queries
            // falling before some builds and not others. The spline must remember the earliest
            // change across all of them.
            if (step % 2 == 0) spline.RebuildImmediate();
        }
        // The last step is an odd one and was not built, so its edit is still pending here.
        spline.RebuildImmediate();

        var fresh = NewSpline(samplesPerSegment: 5);
        fresh.SetPoints(spline.GetPoints());
        fresh.RebuildImmediate();
        // Compared without a tolerance: the kept part and the recomputed part must match a full
        // build bit for bit in value, not just closely.
        Assert.Equal(fresh.Mesh.GetVertices().ToArray(), spline.Mesh.GetVertices().ToArray());
        Assert.Equal(fresh.Mesh.GetUv().ToArray(), spline.Mesh.GetUv().ToArray());
        Assert.Equal(fresh.Mesh.GetColors().ToArray(), spline.Mesh.GetColors().ToArray());
        Assert.Equal(fresh.Mesh.Triangles, spline.Mesh.Triangles);
        Assert.Equal(fresh.Length, spline.Length);
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors up to the given distance apart, the limit included. It is
    /// internal because the other spline tests import it through a static using.
    /// </summary>
    internal sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal, so they must share a hash code, and a
        /// constant is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
