/*
 * Fills the grid on construction in three passes: clear to black, let MosaicBlocks place blocks,
 * then add grayscale. The grid itself records which cells are taken, so black has to mean empty
 * until placement ends.
 */
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Randomness;

namespace Darkroom.Game.Effects.Noise;

/// <summary>Scattered rectangular blocks of random colours on opaque black.</summary>
public sealed class ColoredRectangularMosaicNoise : ColoredNoise
{
    public ColoredRectangularMosaicNoise(int _width, int _height, float _grayscale, bool _useSeed, int _seed)
        : base(_width, _height, _grayscale, _useSeed, _seed) => CreateNoise();

    public override void CreateNoise()
    {
        base.CreateNoise();
        // GetNoise refills the same array, and colours left from the previous run would count as
        // occupied cells.
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++) noise[x, y] = Color.Black;
        }
        var colour = Color.Black;
        MosaicBlocks.Place(width, height,
            (x, y) => IsBlack(noise[x, y]),
            () =>
            {
                var r = SharedRandom.Value;
                var g = SharedRandom.Value;
                var b = SharedRandom.Value;
                // The added 0.1 keeps a block drawn as 0, 0, 0 distinguishable from an empty cell.
                colour = new Color(r + 0.1f, g + 0.1f, b + 0.1f, 1f);
            },
            (x0, y0, x1, y1) =>
            {
                for (var i = x0; i < x1; i++)
                {
                    for (var j = y0; j < y1; j++) noise[i, j] = colour;
                }
            });
        // Added only after placement, because a shifted background would no longer pass IsBlack.
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++) noise[x, y] = AddToAll(noise[x, y], grayscale);
        }
    }

    private static bool IsBlack(Color c)
    {
        var dr = c.R;
        var dg = c.G;
        var db = c.B;
        var da = c.A - 1f;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }
}
