/*
 * Checks the noise generators and the controller that shows them on a material. Make builds any
 * generator from its enum value with shared defaults, and the tests then look either at the raw
 * grid from GetNoise or at the texture from ToTexture. The controller tests need a headless host,
 * because reseeding advances with frames: at 0.05 s a frame and an interval of 0.1 s, the seed
 * goes up by one every two frames.
 */
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Testing;
using Darkroom.Game.Effects.Noise;
using Xunit;

namespace Darkroom.Game.Tests.Effects.Noise;

public class NoiseGeneratorTests
{
    public static TheoryData<NoisesController.NoiseType> AllTypes()
    {
        // The cases come from the enum itself, so a new noise type without an arm in Make fails
        // with an exception and is not silently left out.
        var data = new TheoryData<NoisesController.NoiseType>();
        foreach (var t in Enum.GetValues<NoisesController.NoiseType>()) data.Add(t);
        return data;
    }

    /// <summary>
    /// The octaves reach only the Perlin, ridged and sharp kinds, and the regions only the Voronoi
    /// kinds; the others ignore them. The default size of 32 keeps clear of the small sizes at
    /// which Voronoi noise turns flat.
    /// </summary>
    private static INoiseable Make(NoisesController.NoiseType type, int size = 32, int seed = 7, int octaves = 3, float grayscale = 0f, int regions = 12) => type switch
    {
        NoisesController.NoiseType.ValueNoise => new ValueNoise(size, size, grayscale, true, seed),
        NoisesController.NoiseType.ColoredValueNoise => new ColoredValueNoise(size, size, grayscale, true, seed),
        NoisesController.NoiseType.RectangularMosaicNoise => new RectangularMosaicNoise(size, size, grayscale, true, seed),
        NoisesController.NoiseType.ColoredRectangularMosaicNoise => new ColoredRectangularMosaicNoise(size, size, grayscale, true, seed),
        NoisesController.NoiseType.PerlinNoise => new PerlinNoise(size, size, 10f, 2f, 0.5f, grayscale, octaves, true, seed),
        NoisesController.NoiseType.ColoredPerlinNoise => new ColoredPerlinNoise(size, size, 10f, 2f, 0.5f, grayscale, octaves, true, seed),
        NoisesController.NoiseType.RidgedMultifractalNoise => new RidgedMultifractalNoise(size, size, 10f, 2f, 0.5f, grayscale, octaves, true, seed),
        NoisesController.NoiseType.ColoredRidgedMultifractalNoise => new ColoredRidgedMultifractalNoise(size, size, 10f, 2f, 0.5f, grayscale, octaves, true, seed),
        NoisesController.NoiseType.SharpPerlinNoise => new SharpPerlinNoise(size, size, 10f, 2f, 0.5f, grayscale, octaves, true, seed),
        NoisesController.NoiseType.ColoredSharpPerlinNoise => new ColoredSharpPerlinNoise(size, size, 10f, 2f, 0.5f, grayscale, octaves, true, seed),
        NoisesController.NoiseType.VoronoiNoise => new VoronoiNoise(size, size, regions, grayscale, true, seed),
        NoisesController.NoiseType.ColoredVoronoiNoise => new ColoredVoronoiNoise(size, size, regions, grayscale, true, seed),
        NoisesController.NoiseType.InvertedVoronoiNoise => new InvertedVoronoiNoise(size, size, regions, grayscale, true, seed),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>
    /// Compares the finished pixels as an array, which Assert.Equal checks byte by byte.
    /// </summary>
    private static byte[] Bytes(INoiseable n) => n.ToTexture(FilterMode.Point).PixelBytes.ToArray();

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void The_same_seed_and_settings_give_the_same_texture_and_another_seed_another(NoisesController.NoiseType type)
    {
        var first = Bytes(Make(type));
        Darkroom.Engine.Randomness.SharedRandom.Seed(999); // whatever ran before must not matter
        Assert.Equal(first, Bytes(Make(type)));
        Assert.NotEqual(first, Bytes(Make(type, seed: 8)));
    }

    [Theory]
    [InlineData(NoisesController.NoiseType.PerlinNoise, 0.25f)]
    [InlineData(NoisesController.NoiseType.RidgedMultifractalNoise, 0.25f)]
    [InlineData(NoisesController.NoiseType.SharpPerlinNoise, 1.25f)]
    public void With_no_octaves_every_cell_is_flat(NoisesController.NoiseType type, float expected)
    {
        var grid = ((Darkroom.Game.Effects.Noise.Noise)Make(type, octaves: 0, grayscale: 0.25f)).GetNoise;
        foreach (var v in grid) Assert.Equal(expected, v, 5);
    }

    [Theory]
    [InlineData(NoisesController.NoiseType.VoronoiNoise)]
    [InlineData(NoisesController.NoiseType.InvertedVoronoiNoise)]
    public void Voronoi_below_resolution_five_is_grayscale_everywhere(NoisesController.NoiseType type)
    {
        // A side of 4 is the largest below the limit of five; here the inverted kind returns the
        // plain grayscale too, not one minus it.
        var grid = ((Darkroom.Game.Effects.Noise.Noise)Make(type, size: 4, grayscale: 0.3f)).GetNoise;
        foreach (var v in grid) Assert.Equal(0.3f, v, 5);
        // The counter-check at size 40: a value strictly between 0 and 1 shows that the flat
        // result belongs to the small size.
        var big = ((Darkroom.Game.Effects.Noise.Noise)Make(type, size: 40, grayscale: 0f)).GetNoise;
        Assert.Contains(big.Cast<float>(), v => v > 0f && v < 1f);
    }

    [Fact]
    public void Voronoi_is_bright_at_its_points_and_the_inverted_one_dark()
    {
        // Equal size, region count and seed put the single point in the same place in both grids,
        // which is what lets them be compared cell by cell.
        var bright = ((Darkroom.Game.Effects.Noise.Noise)new VoronoiNoise(50, 50, 1, 0f, true, 3)).GetNoise;
        var dark = ((Darkroom.Game.Effects.Noise.Noise)new InvertedVoronoiNoise(50, 50, 1, 0f, true, 3)).GetNoise;
        var max = bright.Cast<float>().Max();
        Assert.True(max > 0.9f);
        for (var x = 0; x < 50; x++)
        {
            // With a grayscale of 0 the two grids are complements, so a cell of 0.9 in one must be
            // 0.1 in the other.
            for (var y = 0; y < 50; y++) Assert.Equal(1f, bright[x, y] + dark[x, y], 4);
        }
    }

    [Fact]
    public void Mosaic_blocks_never_touch_the_first_or_last_column_or_row()
    {
        // Where the blocks land depends on the seed, so several seeds make it less likely that the
        // border stays free by chance.
        foreach (var seed in new[] { 1, 2, 3, 4 })
        {
            // The unequal sides would expose swapped width and height: the last column is 22 and
            // the last row 16.
            var grid = new RectangularMosaicNoise(23, 17, 0f, true, seed).GetNoise;
            var colored = new ColoredRectangularMosaicNoise(23, 17, 0f, true, seed).GetNoise;
            var filled = 0;
            for (var x = 0; x < 23; x++)
            {
                for (var y = 0; y < 17; y++)
                {
                    var edge = x == 0 || y == 0 || x == 22 || y == 16;
                    if (edge)
                    {
                        Assert.Equal(0f, grid[x, y]);
                        Assert.Equal(Darkroom.Engine.Mathematics.Color.Black, colored[x, y]);
                    }
                    if (grid[x, y] == 1f) filled++;
                }
            }
            // Without this, a grid that is empty throughout would pass the border checks.
            Assert.True(filled > 0, "some blocks are placed");
        }
    }

    [Fact]
    public void The_grey_texture_carries_the_value_in_its_alpha()
    {
        var noise = new ValueNoise(8, 8, 0f, true, 5);
        var grid = noise.GetNoise;
        var texture = noise.ToTexture(FilterMode.Bilinear);
        Assert.Equal(FilterMode.Bilinear, texture.FilterMode);
        Assert.Equal(WrapMode.Clamp, texture.WrapMode);
        for (var x = 0; x < 8; x++)
        {
            for (var y = 0; y < 8; y++)
            {
                var p = texture.GetPixel(x, y);
                Assert.Equal(p.R, p.A, 5);
                // A channel has 8 bits, so rounding to the nearest of its steps of 1/255 is off by
                // at most half a step; the 1e-6 covers float error.
                Assert.True(MathF.Abs(grid[x, y] - p.A) <= 0.5f / 255f + 1e-6f, $"{grid[x, y]} stored as {p.A}");
            }
        }
        // A grayscale of -5 pulls the values far below 0. Their alpha must stop at 0, since
        // wrapping into a byte would give visible pixels.
        var transparent = new SharpPerlinNoise(8, 8, 10f, 2f, 0.5f, -5f, 3, true, 1).ToTexture(FilterMode.Point);
        Assert.All(transparent.GetPixels32(), c => Assert.Equal(0, c.A));
    }

    [Fact]
    public void The_controller_reseeds_by_one_each_interval_and_shows_the_noise_on_its_material()
    {
        using var host = HeadlessHost.Create(frameTime: 0.05f);
        var controller = new Darkroom.Engine.Scene.SceneObject("Noise").AddComponent<NoisesController>();
        controller.material = new Material("Unlit/Texture");
        controller.resolution = 16;
        controller.updateSeedInterval = 0.1f;
        controller.seed = 25;

        controller.StartNoise();
        Assert.Equal(26, controller.seed); // the first regeneration happens at once
        var first = controller.material.MainTexture;
        Assert.NotNull(first);
        Assert.Equal(16, first!.Width);
        host.RunFrames(4);
        // Four frames make 0.2 s, two intervals, and so take the seed from 26 to 28.
        Assert.Equal(28, controller.seed);
        // A regeneration puts another texture object on the material, so a reference taken earlier
        // does not follow the noise.
        Assert.NotSame(first, controller.material.MainTexture);

        controller.StopNoise();
        // Ten frames span five intervals, enough for a task that still runs to move the seed on.
        host.RunFrames(10);
        Assert.Equal(28, controller.seed);
    }

    [Fact]
    public void Starting_the_noise_again_restarts_its_task_so_one_stop_ends_the_reseeding()
    {
        using var host = HeadlessHost.Create(frameTime: 0.05f);
        var controller = new Darkroom.Engine.Scene.SceneObject("Noise").AddComponent<NoisesController>();
        controller.material = new Material("Unlit/Texture");
        controller.resolution = 8;
        controller.updateSeedInterval = 0.1f;
        controller.seed = 25;

        controller.StartNoise();
        host.RunFrames(1);
        controller.StartNoise(); // a scene event fired twice
        // Each start reseeds at once, 25 to 26 and then to 27; the single frame between them is
        // only half an interval.
        Assert.Equal(27, controller.seed);
        // Two intervals pass, so one task adds 2 and ends at 29, while two tasks side by side
        // would go further.
        host.RunFrames(4);
        Assert.Equal(29, controller.seed); // still one re-seed per interval

        controller.StopNoise();
        host.RunFrames(10);
        Assert.Equal(29, controller.seed);
    }

    [Fact]
    public void Without_a_material_the_controller_takes_its_mesh_renderers_shared_one()
    {
        using var host = HeadlessHost.Create();
        var o = new Darkroom.Engine.Scene.SceneObject("Quad");
        var shared = new Material("Unlit/Texture");
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        var controller = o.AddComponent<NoisesController>();
        controller.resolution = 8;

        // Called directly, without StartNoise, so the fallback to the renderer's material has to
        // happen inside Regenerate.
        controller.Regenerate();

        // The controller adopts the shared material and not a copy, so the noise shows on any
        // other renderer that uses it.
        Assert.Same(shared, controller.material);
        Assert.NotNull(shared.MainTexture);
    }
}
