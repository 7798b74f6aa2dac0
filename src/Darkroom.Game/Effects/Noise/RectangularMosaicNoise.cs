/*
 * Fills a cleared grid with blocks of 1, then lifts each cell by grayscale.
 */
namespace Darkroom.Game.Effects.Noise;

/// <summary>Scattered rectangular blocks of 1 on 0.</summary>
public sealed class RectangularMosaicNoise : Noise
{
    public RectangularMosaicNoise(int _width, int _height, float _grayscale, bool _useSeed, int _seed)
        : base(_width, _height, _grayscale, _useSeed, _seed) => CreateNoise();

    public override void CreateNoise()
    {
        base.CreateNoise();
        // The test handed to Place holds only for cells at exactly 0, so old values must go first.
        Array.Clear(noise);
        MosaicBlocks.Place(width, height,
            (x, y) => noise[x, y] == 0f,
            static () => { },
            (x0, y0, x1, y1) =>
            {
                for (var i = x0; i < x1; i++)
                {
                    for (var j = y0; j < y1; j++) noise[i, j] = 1f;
                }
            });
        // Added last, as a non-zero offset would fail that test; grayscale 0.2 leaves 0.2 and 1.2.
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++) noise[x, y] += grayscale;
        }
    }
}
