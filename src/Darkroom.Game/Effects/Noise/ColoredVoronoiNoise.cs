/*
 * Scatters coloured points over the grid and paints each cell with the colour of the nearest one,
 * on construction and on each CreateNoise. The search is exhaustive, so the work grows with width
 * × height × regions: 128 × 128 cells and 50 regions take 819,200 distance tests.
 */
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Randomness;

namespace Darkroom.Game.Effects.Noise;

/// <summary>Flat regions, each cell taking the colour of its nearest point; on a tie the earlier region wins.</summary>
public sealed class ColoredVoronoiNoise : ColoredNoise
{
    private readonly int regionAmount;

    public ColoredVoronoiNoise(int _width, int _height, int _regionAmount, float _grayscale, bool _useSeed, int _seed)
        : base(_width, _height, _grayscale, _useSeed, _seed)
    {
        // Has to be set before CreateNoise runs, or the count would still be 0 and the grid plain
        // black.
        regionAmount = _regionAmount;
        CreateNoise();
    }

    public override void CreateNoise()
    {
        base.CreateNoise();
        // A negative amount counts as no regions; nearest then stays −1 and the cells fall back to
        // black.
        var count = Math.Max(0, regionAmount);
        var points = new (float x, float y)[count];
        var colours = new Color[count];
        for (var i = 0; i < count; i++)
        {
            var px = SharedRandom.Range(0f, width);
            var py = SharedRandom.Range(0f, height);
            var r = SharedRandom.Value;
            var g = SharedRandom.Value;
            var b = SharedRandom.Value;
            points[i] = (px, py);
            colours[i] = new Color(r, g, b, 1f);
        }
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                var nearest = -1;
                var best = float.PositiveInfinity;
                for (var i = 0; i < count; i++)
                {
                    var dx = x - points[i].x;
                    var dy = y - points[i].y;
                    // The squared distance is enough for ranking: offsets of 3 and 4 give 25, and
                    // no root is needed.
                    var d = dx * dx + dy * dy;
                    if (d < best)
                    {
                        best = d;
                        nearest = i;
                    }
                }
                var colour = nearest < 0 ? Color.Black : colours[nearest];
                // Alpha shifts along with the colours, so a grayscale of −0.2 leaves the cell at
                // alpha 0.8.
                noise[x, y] = AddToAll(colour, grayscale);
            }
        }
    }
}
