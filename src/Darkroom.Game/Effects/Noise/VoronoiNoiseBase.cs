namespace Darkroom.Game.Effects.Noise;

/// <summary>The grey Voronoi generators: the distance to the nearest of the region points, faded over a fifth of the larger side.</summary>
public abstract class VoronoiNoiseBase : Noise
{
    protected int regionAmount;

    protected VoronoiNoiseBase(int _width, int _height, int _regionAmount, float _grayscale, bool _useSeed, int _seed)
        : base(_width, _height, _grayscale, _useSeed, _seed) => regionAmount = _regionAmount;

    public override void CreateNoise()
    {
        base.CreateNoise();
        var points = NoiseMath.DrawPoints(regionAmount, width, height);
        var reach = NoiseMath.VoronoiReach(width, height);
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                var value = reach == 0 ? 0f : Shape(reach, NoiseMath.NearestDistance(points, x, y));
                noise[x, y] = value + grayscale;
            }
        }
    }

    /// <summary>The value for a cell at distance d from the nearest point, reach k &gt; 0.</summary>
    protected abstract float Shape(int k, float d);
}
