using Darkroom.Engine.Randomness;

namespace Darkroom.Game.Effects.Noise;

/// <summary>
/// The block placement shared by the two mosaics: for every cell a block of 3 … 5 by 3 … 5 is drawn and
/// placed when the cells around its corners are still empty. Blocks never start in column or row 0 and
/// never reach the last column or row.
/// </summary>
internal static class MosaicBlocks
{
    /// <param name="isEmpty">Whether a cell inside the grid is still empty.</param>
    /// <param name="drawExtra">Draws what a cell needs beyond its size (the coloured mosaic's colour); runs for skipped cells too.</param>
    /// <param name="fill">Fills the block with x ≤ i &lt; X, y ≤ j &lt; Y, clipped as described.</param>
    public static void Place(int width, int height, Func<int, int, bool> isEmpty, Action drawExtra, Action<int, int, int, int> fill)
    {
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                var w = SharedRandom.Range(3, 6);
                var h = SharedRandom.Range(3, 6);
                drawExtra();
                if (x == 0 || y == 0) continue;
                var bx = x + w;
                var by = y + h;
                var clear =
                    Passes(width, height, isEmpty, (x - 1, y - 1), (x - 1, y), (x, y - 1)) &&
                    Passes(width, height, isEmpty, (bx, by), (bx, by - 1), (bx, by + 1)) &&
                    Passes(width, height, isEmpty, (bx - 1, y - 1), (bx, y)) &&
                    Passes(width, height, isEmpty, (x - 1, by), (x - 1, by - 1), (x, by));
                if (clear) fill(x, y, Math.Min(bx, width - 1), Math.Min(by, height - 1));
            }
        }
    }

    // cells are looked at left to right; the first non-empty one fails the test, the first one outside the grid ends it as passed
    private static bool Passes(int width, int height, Func<int, int, bool> isEmpty, params (int x, int y)[] cells)
    {
        foreach (var (cx, cy) in cells)
        {
            if (cx < 0 || cy < 0 || cx >= width || cy >= height) return true;
            if (!isEmpty(cx, cy)) return false;
        }
        return true;
    }
}
