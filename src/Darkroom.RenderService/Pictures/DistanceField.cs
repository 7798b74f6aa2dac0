namespace Darkroom.RenderService.Pictures;

/// <summary>Distance in pixels from every pixel to the nearest marked one (a two-pass 3-4 chamfer, within a few percent of Euclidean).</summary>
public static class DistanceField
{
    /// <summary>Distances to the pixels where <paramref name="marked"/> is true; far from everything when none is.</summary>
    public static float[] From(bool[] marked, int size)
    {
        const int far = int.MaxValue / 4;
        var d = new int[marked.Length];
        for (var i = 0; i < d.Length; i++) d[i] = marked[i] ? 0 : far;

        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var i = y * size + x;
                var best = d[i];
                if (x > 0) best = Math.Min(best, d[i - 1] + 3);
                if (y > 0)
                {
                    best = Math.Min(best, d[i - size] + 3);
                    if (x > 0) best = Math.Min(best, d[i - size - 1] + 4);
                    if (x < size - 1) best = Math.Min(best, d[i - size + 1] + 4);
                }
                d[i] = best;
            }
        }
        for (var y = size - 1; y >= 0; y--)
        {
            for (var x = size - 1; x >= 0; x--)
            {
                var i = y * size + x;
                var best = d[i];
                if (x < size - 1) best = Math.Min(best, d[i + 1] + 3);
                if (y < size - 1)
                {
                    best = Math.Min(best, d[i + size] + 3);
                    if (x < size - 1) best = Math.Min(best, d[i + size + 1] + 4);
                    if (x > 0) best = Math.Min(best, d[i + size - 1] + 4);
                }
                d[i] = best;
            }
        }
        var distances = new float[d.Length];
        for (var i = 0; i < d.Length; i++) distances[i] = d[i] / 3f;
        return distances;
    }
}
