namespace Darkroom.RenderService.Pictures;

/// <summary>
/// The enclosed shapes of a sketch. Small gaps in the outlines are closed first, so a hand-drawn shape
/// that does not quite meet itself still counts; each pixel then belongs to the nearest shape or to the
/// background (label 0). Shapes are numbered from 1 by falling area.
/// </summary>
public sealed class RegionMap
{
    /// <summary>Gaps narrower than twice this many pixels are bridged.</summary>
    public const float GapRadius = 7f;

    private RegionMap(int size, int[] labels, float[] inkDistance, Region[] regions)
    {
        Size = size;
        Labels = labels;
        InkDistance = inkDistance;
        Regions = regions;
    }

    /// <summary>Side of the square, in pixels.</summary>
    public int Size { get; }

    /// <summary>Per pixel: 0 for background, else the shape's number.</summary>
    public int[] Labels { get; }

    /// <summary>Per pixel: the distance to the nearest ink, in pixels.</summary>
    public float[] InkDistance { get; }

    /// <summary>The shapes; entry i describes label i + 1.</summary>
    public Region[] Regions { get; }

    /// <summary>Finds the enclosed shapes of the ink, checking <paramref name="cancel"/> between passes.</summary>
    public static RegionMap Find(SketchInk ink, CancellationToken cancel)
    {
        var size = ink.Size;
        var count = size * size;
        var isInk = new bool[count];
        for (var i = 0; i < count; i++) isInk[i] = ink.IsInk(i);
        var inkDistance = DistanceField.From(isInk, size);
        cancel.ThrowIfCancellationRequested();

        // Shapes the strokes close by themselves are taken whole; inside the background, nearly closed
        // shapes are found again with the small gaps bridged.
        var closed = Components(size, i => !isInk[i]);
        var bridged = Components(size, i => inkDistance[i] > GapRadius);
        var background = new bool[count];
        foreach (var component in closed.Where(c => c.TouchesBorder))
            foreach (var i in component.Pixels) background[i] = true;
        cancel.ThrowIfCancellationRequested();

        // A shape must be big enough to fill; one covering most of the paper is a frame, and its inside the scene.
        var minArea = count / 2500;
        var maxArea = count * 55 / 100;
        var candidates = closed.Where(c => !c.TouchesBorder)
            .Concat(bridged.Where(c => !c.TouchesBorder && background[c.Pixels[0]]));
        var shapes = candidates
            .Where(c => c.Pixels.Count >= minArea && c.Pixels.Count <= maxArea)
            .OrderByDescending(c => c.Pixels.Count)
            .ThenBy(c => c.Pixels[0])
            .ToList();
        const int unassigned = -1;
        var labels = new int[count];
        Array.Fill(labels, unassigned);
        foreach (var component in bridged.Where(c => c.TouchesBorder))
            foreach (var i in component.Pixels) labels[i] = 0;
        foreach (var component in closed.Where(c => c.Pixels.Count > maxArea))
            foreach (var i in component.Pixels) labels[i] = 0;
        for (var s = 0; s < shapes.Count; s++)
            foreach (var i in shapes[s].Pixels) labels[i] = s + 1;

        GrowIntoUnassigned(labels, size);
        cancel.ThrowIfCancellationRequested();
        return new RegionMap(size, labels, inkDistance, Describe(labels, inkDistance, size, shapes.Count));
    }

    // 4-connected components of the pixels that pass the test, each with whether it reaches the edge.
    private static List<(List<int> Pixels, bool TouchesBorder)> Components(int size, Func<int, bool> open)
    {
        var seen = new bool[size * size];
        var components = new List<(List<int> Pixels, bool TouchesBorder)>();
        var stack = new Stack<int>();
        for (var start = 0; start < seen.Length; start++)
        {
            if (seen[start] || !open(start)) continue;
            var pixels = new List<int>();
            var touchesBorder = false;
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                pixels.Add(i);
                int x = i % size, y = i / size;
                if (x == 0 || y == 0 || x == size - 1 || y == size - 1) touchesBorder = true;
                if (x > 0) Visit(i - 1);
                if (x < size - 1) Visit(i + 1);
                if (y > 0) Visit(i - size);
                if (y < size - 1) Visit(i + size);
            }
            components.Add((pixels, touchesBorder));
        }
        return components;

        void Visit(int i)
        {
            if (seen[i] || !open(i)) return;
            seen[i] = true;
            stack.Push(i);
        }
    }

    // Every pixel left over (the strokes and the bridged margins) takes the label of the nearest labelled one.
    private static void GrowIntoUnassigned(int[] labels, int size)
    {
        var queue = new Queue<int>();
        for (var i = 0; i < labels.Length; i++)
            if (labels[i] >= 0) queue.Enqueue(i);
        if (queue.Count == 0)
        {
            Array.Fill(labels, 0);
            return;
        }
        while (queue.Count > 0)
        {
            var i = queue.Dequeue();
            int x = i % size, y = i / size;
            if (x > 0) Take(i - 1, labels[i]);
            if (x < size - 1) Take(i + 1, labels[i]);
            if (y > 0) Take(i - size, labels[i]);
            if (y < size - 1) Take(i + size, labels[i]);
        }

        void Take(int j, int label)
        {
            if (labels[j] >= 0) return;
            labels[j] = label;
            queue.Enqueue(j);
        }
    }

    private static Region[] Describe(int[] labels, float[] inkDistance, int size, int shapeCount)
    {
        var area = new int[shapeCount + 1];
        var depth = new float[shapeCount + 1];
        var sumX = new double[shapeCount + 1];
        var sumY = new double[shapeCount + 1];
        var top = new int[shapeCount + 1];
        Array.Fill(top, size);
        for (var i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            area[label]++;
            depth[label] = Math.Max(depth[label], inkDistance[i]);
            sumX[label] += i % size;
            sumY[label] += i / size;
            top[label] = Math.Min(top[label], i / size);
        }
        // Where two labels meet (in the middle of the line between them) they are neighbours.
        var touchesBackground = new bool[shapeCount + 1];
        var contact = new Dictionary<(int, int), int>();
        for (var i = 0; i < labels.Length; i++)
        {
            var x = i % size;
            if (x < size - 1) Meet(labels[i], labels[i + 1]);
            if (i + size < labels.Length) Meet(labels[i], labels[i + size]);
        }
        var regions = new Region[shapeCount];
        for (var s = 1; s <= shapeCount; s++)
        {
            var surrounding = contact.Where(c => c.Key.Item1 == s && c.Key.Item2 != 0).OrderByDescending(c => c.Value).Select(c => c.Key.Item2).FirstOrDefault();
            var neighbours = contact.Keys.Where(c => c.Item1 == s && c.Item2 != 0).Select(c => c.Item2).ToHashSet();
            regions[s - 1] = new Region(s, area[s], depth[s], (float)(sumX[s] / area[s] / size), (float)(sumY[s] / area[s] / size), top[s] / (float)size,
                !touchesBackground[s], surrounding, neighbours);
        }
        return regions;

        void Meet(int a, int b)
        {
            if (a == b) return;
            if (a == 0) touchesBackground[b] = true;
            if (b == 0) touchesBackground[a] = true;
            contact[(a, b)] = contact.GetValueOrDefault((a, b)) + 1;
            contact[(b, a)] = contact.GetValueOrDefault((b, a)) + 1;
        }
    }
}

/// <summary>
/// One enclosed shape: its label, area in pixels, deepest distance from its outline in pixels, its centre
/// and top edge as fractions of the picture, whether other shapes surround it on every side, the shape
/// it shares the most outline with (0 when none), and every shape it shares outline with.
/// </summary>
public readonly record struct Region(int Label, int Area, float Depth, float CentreX, float CentreY, float Top, bool Inner, int Surrounding,
    IReadOnlySet<int> Neighbours);
