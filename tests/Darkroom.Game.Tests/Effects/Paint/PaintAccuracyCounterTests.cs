/*
 * Checks how brush stamps are counted as covered cells of a square grid. Setup binds a counter to
 * a paintable object, and each call of Paint then reaches the counter through its subscription. A
 * stamp covers the cells from (uv - brush/2) to (uv + brush/2) times the resolution, both ends
 * rounded and included. The covered share of the cells, divided by CapValue, is the calculated
 * value.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Game.Effects.Paint;
using Xunit;

namespace Darkroom.Game.Tests.Effects.Paint;

public class PaintAccuracyCounterTests
{
    /// <summary>
    /// The resolution is set before InitializeCounter, so that the grid is created with it. The
    /// scene is returned undisposed; each test takes it over with a using of its own.
    /// </summary>
    private static (PaintFixture Scene, PaintableObject Paintable, PaintAccuracyCounter Counter) Setup(float brushScale = 0.02f, int resolution = 100)
    {
        var scene = new PaintFixture();
        scene.Manager.BrushScale = brushScale;
        var paintable = scene.Apply(PaintFixture.Solid(64, 64, Color32.White), PaintFixture.Solid(64, 64, Color32.Black));
        var counter = scene.Paper.AddComponent<PaintAccuracyCounter>();
        counter.CounterResolution = resolution;
        counter.InitializeCounter(paintable);
        return (scene, paintable, counter);
    }

    [Fact]
    public void A_stamp_in_the_middle_covers_three_by_three_cells_and_a_second_one_there_adds_nothing()
    {
        var (scene, paintable, counter) = Setup();
        using var _ = scene;

        paintable.Paint(new Vector2(0.5f, 0.5f));
        paintable.Paint(new Vector2(0.5f, 0.5f));

        // The centre is 0.5 × 100 = 50 and half the brush is 1 cell, so cells 49 to 51 are covered
        // both ways: 3 × 3 = 9.
        Assert.Equal(9, counter.CoveredCells);
        for (var i = 48; i <= 52; i++)
            for (var j = 48; j <= 52; j++)
                Assert.Equal(i is >= 49 and <= 51 && j is >= 49 and <= 51, counter.IsCovered(i, j));
        Assert.Equal(9f / (100 * 100), counter.CalculatedValue);
        // 9 of 10,000 cells are 0.09 percent, which reads as 0.
        Assert.Equal(0f, counter.CalculatedPercent);
    }

    [Theory]
    [InlineData(-0.01f, 0.5f, 0.02f, 100, 0, 0, 49, 51)]
    [InlineData(1.01f, 0.5f, 0.02f, 100, 99, 99, 49, 51)]
    [InlineData(0.5f, -3f, 0.02f, 100, 49, 51, 0, 0)]
    // bounds of 0.5, 1.5 (along u) and 1.5, 2.5 (along v) go to the even neighbours 0, 2 and 2, 2
    [InlineData(0.25f, 0.5f, 0.25f, 4, 0, 2, 2, 2)]
    public void Footprints_round_halves_to_even_and_clamp_to_the_border_cells(float u, float v, float brush, int resolution, int x0, int x1, int y0, int y1)
    {
        var (scene, paintable, counter) = Setup(brush, resolution);
        using var _ = scene;

        paintable.Paint(new Vector2(u, v));

        var covered = new List<(int, int)>();
        for (var i = 0; i < resolution; i++)
            for (var j = 0; j < resolution; j++)
                if (counter.IsCovered(i, j)) covered.Add((i, j));
        var expected = new List<(int, int)>();
        for (var i = x0; i <= x1; i++)
            for (var j = y0; j <= y1; j++) expected.Add((i, j));
        // The lists are compared in order, so both are filled column by column.
        Assert.Equal(expected, covered);
    }

    [Fact]
    public void With_a_cap_of_one_half_covering_half_counts_as_complete_and_covering_all_reads_two()
    {
        // A brush of 0 covers one cell per stamp. On a grid of 2, 0.1 gives 0.2 and goes to cell
        // 0, while 0.9 gives 1.8, rounds to 2 and clamps to cell 1.
        var (scene, paintable, counter) = Setup(brushScale: 0f, resolution: 2);
        using var _ = scene;
        counter.CapValue = 0.5f;

        paintable.Paint(new Vector2(0.1f, 0.1f));
        paintable.Paint(new Vector2(0.1f, 0.9f));
        Assert.Equal(1f, counter.CalculatedValue);
        Assert.Equal(100f, counter.CalculatedPercent);

        paintable.Paint(new Vector2(0.9f, 0.1f));
        paintable.Paint(new Vector2(0.9f, 0.9f));
        // All four cells are covered, and 1 / 0.5 = 2. The value may pass 1, but the percentage
        // stops at 100.
        Assert.Equal(2f, counter.CalculatedValue);
        Assert.Equal(100f, counter.CalculatedPercent);
    }

    [Fact]
    public void Initializing_twice_leaves_one_subscription_and_reset_keeps_listening()
    {
        var (scene, paintable, counter) = Setup(brushScale: 0f, resolution: 10);
        using var _ = scene;
        counter.InitializeCounter(paintable);
        counter.CapValue = 1f;

        // a second subscription would count the same cell twice
        paintable.Paint(new Vector2(0.55f, 0.55f));
        Assert.Equal(1, counter.CoveredCells);
        Assert.Equal(0.01f, counter.CalculatedValue);
        Assert.Equal(1f, counter.CalculatedPercent);

        counter.ResetCounter();
        Assert.Equal(0f, counter.CalculatedValue);
        paintable.Paint(new Vector2(0.15f, 0.15f));
        Assert.Equal(1, counter.CoveredCells);
        // 0.15 × 10 = 1.5 goes to the even cell 2. The earlier stamp at 5.5 had gone to cell 6,
        // which the reset must have cleared.
        Assert.True(counter.IsCovered(2, 2));
        Assert.False(counter.IsCovered(6, 6));
    }

    [Fact]
    public void Binding_to_another_object_stops_counting_the_first_ones_stamps()
    {
        var (scene, paintable, counter) = Setup();
        using var _ = scene;
        var other = new Darkroom.Engine.Scene.SceneObject("Other").AddComponent<PaintableObject>();
        // This object does not come from the fixture, so its size is set and its textures are
        // created here before it is painted.
        other.Resolution = (8, 8);
        other.InitializeTextures();

        counter.InitializeCounter(other);
        paintable.Paint(new Vector2(0.5f, 0.5f));
        Assert.Equal(0, counter.CoveredCells);
        other.Paint(new Vector2(0.5f, 0.5f));
        // the other object's own brush of 0.1 covers 11 × 11 cells
        Assert.Equal(121, counter.CoveredCells);
    }
}
