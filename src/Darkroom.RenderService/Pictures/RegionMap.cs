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
        var open = new bool[count];
        for (var i = 0; i < count; i++) open[i] = !isInk[i];
        var (closedOf, closed) = Components(size, open);
        for (var i = 0; i < count; i++) open[i] = inkDistance[i] > GapRadius;
        var (bridgedOf, bridged) = Components(size, open);
        cancel.ThrowIfCancellationRequested();

        // A shape must be big enough to fill; one covering most of the paper is a frame, and its inside the scene.
        var minArea = count / 2500;
        var maxArea = count * 55 / 100;
        bool Fits(Component c) => !c.TouchesBorder && c.Area >= minArea && c.Area <= maxArea;
        var shapes = closed.Select((c, id) => (Component: c, Closed: true, Id: id)).Where(s => Fits(s.Component))
            .Concat(bridged.Select((c, id) => (Component: c, Closed: false, Id: id))
                .Where(s => Fits(s.Component) && closed[closedOf[s.Component.First]].TouchesBorder))
            .OrderByDescending(s => s.Component.Area)
            .ThenBy(s => s.Component.First)
            .ToList();
        var closedShape = new int[closed.Count];
        var bridgedShape = new int[bridged.Count];
        for (var s = 0; s < shapes.Count; s++)
            (shapes[s].Closed ? closedShape : bridgedShape)[shapes[s].Id] = s + 1;

        const int unassigned = -1;
        var labels = new int[count];
        for (var i = 0; i < count; i++)
        {
            int c = closedOf[i], b = bridgedOf[i];
            var shape = c >= 0 && closedShape[c] > 0 ? closedShape[c] : b >= 0 ? bridgedShape[b] : 0;
            if (shape > 0) labels[i] = shape;
            else if ((b >= 0 && bridged[b].TouchesBorder) || (c >= 0 && closed[c].Area > maxArea)) labels[i] = 0;
            else labels[i] = unassigned;
        }

        GrowIntoUnassigned(labels, size);
        cancel.ThrowIfCancellationRequested();
        return new RegionMap(size, labels, inkDistance, Describe(labels, inkDistance, size, shapes.Count));
    }

    // 4-connected components of the open pixels: per pixel its component (−1 when not open), and per
    // component its area, whether it reaches the edge and its first pixel in reading order.
    private static (int[] ComponentOf, List<Component> Components) Components(int size, bool[] open)
    {
        var componentOf = new int[size * size];
        Array.Fill(componentOf, -1);
        var components = new List<Component>();
        var stack = new int[size * size];
        for (var start = 0; start < componentOf.Length; start++)
        {
            if (componentOf[start] >= 0 || !open[start]) continue;
            var id = components.Count;
            var area = 0;
            var touchesBorder = false;
            var top = 0;
            componentOf[start] = id;
            stack[top++] = start;
            while (top > 0)
            {
                var i = stack[--top];
                area++;
                int x = i % size, y = i / size;
                if (x == 0 || y == 0 || x == size - 1 || y == size - 1) touchesBorder = true;
                if (x > 0) Visit(i - 1);
                if (x < size - 1) Visit(i + 1);
                if (y > 0) Visit(i - size);
                if (y < size - 1) Visit(i + size);
            }
            components.Add(new Component(area, touchesBorder, start));

            void Visit(int j)
            {
                if (componentOf[j] >= 0 || !open[j]) return;
                componentOf[j] = id;
                stack[top++] = j;
            }
        }
        return (componentOf, components);
    }

    private readonly record struct Component(int Area, bool TouchesBorder, int First);

    // Every pixel left over (the strokes and the bridged margins) takes the label of the nearest labelled one.
    private static void GrowIntoUnassigned(int[] labels, int size)
    {
        // Each pixel enters the queue once, so a plain array serves as the queue.
        var queue = new int[labels.Length];
        int head = 0, tail = 0;
        for (var i = 0; i < labels.Length; i++)
            if (labels[i] >= 0) queue[tail++] = i;
        if (tail == 0)
        {
            Array.Fill(labels, 0);
            return;
        }
        while (head < tail)
        {
            var i = queue[head++];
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
            queue[tail++] = j;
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
