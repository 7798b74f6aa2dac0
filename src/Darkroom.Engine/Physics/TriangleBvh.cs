using System.Numerics;

namespace Darkroom.Engine.Physics;

/// <summary>
/// A bounding volume hierarchy over a triangle list, in the mesh's own space, for nearest-hit ray queries.
/// Built once per mesh version; a query allocates nothing.
/// </summary>
internal sealed class TriangleBvh
{
    private const int MaxLeafTriangles = 4;
    private const int BinCount = 12;
    private const int MaxDepth = 60;

    private readonly Node[] nodes;
    private readonly int nodeCount;
    // per triangle in tree order: first corner, the two edges from it, and the triangle's index in the mesh
    private readonly Vector3[] corners;
    private readonly Vector3[] edges1;
    private readonly Vector3[] edges2;
    private readonly int[] triangleIds;

    private TriangleBvh(Node[] nodes, int nodeCount, Vector3[] corners, Vector3[] edges1, Vector3[] edges2, int[] triangleIds)
    {
        this.nodes = nodes;
        this.nodeCount = nodeCount;
        this.corners = corners;
        this.edges1 = edges1;
        this.edges2 = edges2;
        this.triangleIds = triangleIds;
    }

    /// <summary>Triangles in the tree (those with an area and valid indices).</summary>
    public int TriangleCount => triangleIds.Length;

    public Vector3 Min => nodeCount > 0 ? nodes[0].Min : Vector3.Zero;

    public Vector3 Max => nodeCount > 0 ? nodes[0].Max : Vector3.Zero;

    /// <summary>
    /// Builds the tree from positions and a flat index list (three per triangle). Triangles with an index out
    /// of range, a non-finite corner or no area are left out; they can never be hit.
    /// </summary>
    public static TriangleBvh Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        var count = indices.Length / 3;
        var ids = new List<int>(count);
        for (var i = 0; i < count; i++)
        {
            int ia = indices[i * 3], ib = indices[i * 3 + 1], ic = indices[i * 3 + 2];
            if ((uint)ia >= (uint)positions.Length || (uint)ib >= (uint)positions.Length || (uint)ic >= (uint)positions.Length) continue;
            Vector3 a = positions[ia], b = positions[ib], c = positions[ic];
            if (!IsFinite(a) || !IsFinite(b) || !IsFinite(c)) continue;
            if (Vector3.Cross(b - a, c - a).LengthSquared() == 0f) continue;
            ids.Add(i);
        }

        var n = ids.Count;
        var order = ids.ToArray();
        var boxMin = new Vector3[n];
        var boxMax = new Vector3[n];
        var centroids = new Vector3[n];
        for (var k = 0; k < n; k++)
        {
            var i = order[k];
            Vector3 a = positions[indices[i * 3]], b = positions[indices[i * 3 + 1]], c = positions[indices[i * 3 + 2]];
            boxMin[k] = Vector3.Min(a, Vector3.Min(b, c));
            boxMax[k] = Vector3.Max(a, Vector3.Max(b, c));
            centroids[k] = (boxMin[k] + boxMax[k]) * 0.5f;
        }

        var builder = new Builder(order, boxMin, boxMax, centroids);
        var slots = new int[n];
        for (var k = 0; k < n; k++) slots[k] = k;
        builder.Slots = slots;
        if (n > 0)
        {
            builder.Split(builder.NewNode(), 0, n, 0);
            Builder.Pad(builder.Nodes, builder.NodeCount);
        }

        var corners = new Vector3[n];
        var edges1 = new Vector3[n];
        var edges2 = new Vector3[n];
        var triangleIds = new int[n];
        for (var k = 0; k < n; k++)
        {
            var i = order[slots[k]];
            Vector3 a = positions[indices[i * 3]], b = positions[indices[i * 3 + 1]], c = positions[indices[i * 3 + 2]];
            corners[k] = a;
            edges1[k] = b - a;
            edges2[k] = c - a;
            triangleIds[k] = i;
        }
        return new TriangleBvh(builder.Nodes, builder.NodeCount, corners, edges1, edges2, triangleIds);
    }

    /// <summary>
    /// Moves the tree to new corner positions of the same triangles (a skinned mesh bent anew): every
    /// triangle's corners and every box are computed again, the tree's shape is kept. Allocates nothing.
    /// False, changing nothing, when an index no longer fits the positions; build anew then.
    /// </summary>
    public bool Refit(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        for (var k = 0; k < triangleIds.Length; k++)
        {
            var i = triangleIds[k] * 3;
            if (i + 2 >= indices.Length || (uint)indices[i] >= (uint)positions.Length
                || (uint)indices[i + 1] >= (uint)positions.Length || (uint)indices[i + 2] >= (uint)positions.Length) return false;
        }
        for (var k = 0; k < triangleIds.Length; k++)
        {
            var i = triangleIds[k] * 3;
            var a = positions[indices[i]];
            corners[k] = a;
            edges1[k] = positions[indices[i + 1]] - a;
            edges2[k] = positions[indices[i + 2]] - a;
        }
        // children come after their parent in the node array, so a backward sweep meets them first
        for (var n = nodeCount - 1; n >= 0; n--)
        {
            ref var node = ref nodes[n];
            if (node.Count > 0)
            {
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (var k = node.First; k < node.First + node.Count; k++)
                {
                    var a = corners[k];
                    Vector3 b = a + edges1[k], c = a + edges2[k];
                    min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
                    max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
                }
                node.Min = min;
                node.Max = max;
            }
            else
            {
                node.Min = Vector3.Min(nodes[node.First].Min, nodes[node.First + 1].Min);
                node.Max = Vector3.Max(nodes[node.First].Max, nodes[node.First + 1].Max);
            }
        }
        if (nodeCount > 0) Builder.Pad(nodes, nodeCount);
        return true;
    }

    /// <summary>
    /// The nearest triangle the ray meets at a parameter 0 … <paramref name="maxT"/>. The direction need not
    /// be unit length: t is measured in multiples of it, so a world ray taken into mesh space keeps its distances.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxT, out float t, out int triangle, out float u, out float v)
    {
        t = maxT;
        triangle = -1;
        u = v = 0f;
        if (nodeCount == 0) return false;

        var inverse = RayGeometry.InverseDirection(direction);
        Span<int> stack = stackalloc int[MaxDepth + 4];
        var top = 0;
        if (!RayGeometry.IntersectBox(origin, inverse, nodes[0].Min, nodes[0].Max, t, out _)) return false;
        stack[top++] = 0;

        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.Count > 0)
            {
                var end = node.First + node.Count;
                for (var k = node.First; k < end; k++)
                {
                    if (RayGeometry.IntersectTriangle(origin, direction, corners[k], edges1[k], edges2[k], t, out var hitT, out var hitU, out var hitV))
                    {
                        t = hitT;
                        triangle = triangleIds[k];
                        u = hitU;
                        v = hitV;
                    }
                }
                continue;
            }

            var left = node.First;
            var right = left + 1;
            var hitLeft = RayGeometry.IntersectBox(origin, inverse, nodes[left].Min, nodes[left].Max, t, out var enterLeft);
            var hitRight = RayGeometry.IntersectBox(origin, inverse, nodes[right].Min, nodes[right].Max, t, out var enterRight);
            // the nearer child goes on top so it is searched first and shortens t for the other
            if (hitLeft && hitRight)
            {
                if (enterLeft <= enterRight)
                {
                    stack[top++] = right;
                    stack[top++] = left;
                }
                else
                {
                    stack[top++] = left;
                    stack[top++] = right;
                }
            }
            else if (hitLeft) stack[top++] = left;
            else if (hitRight) stack[top++] = right;
        }
        return triangle >= 0;
    }

    private static bool IsFinite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        // a leaf's first triangle slot, or an inner node's left child (the right child follows it)
        public int First;
        // triangles in a leaf; 0 for an inner node
        public int Count;
    }

    private sealed class Builder
    {
        private readonly Vector3[] boxMin;
        private readonly Vector3[] boxMax;
        private readonly Vector3[] centroids;

        public Builder(int[] order, Vector3[] boxMin, Vector3[] boxMax, Vector3[] centroids)
        {
            this.boxMin = boxMin;
            this.boxMax = boxMax;
            this.centroids = centroids;
            Nodes = new Node[Math.Max(1, 2 * order.Length - 1)];
        }

        public Node[] Nodes { get; }

        public int NodeCount { get; private set; }

        // triangle numbers (into the per-triangle arrays) in tree order; partitioned in place
        public int[] Slots { get; set; } = Array.Empty<int>();

        public int NewNode() => NodeCount++;

        // widens every box by a hair of the whole tree's size, so rays grazing a face or hitting a triangle
        // within its edge tolerance are never turned away by a box
        public static void Pad(Node[] nodes, int nodeCount)
        {
            var size = nodes[0].Max - nodes[0].Min;
            var pad = new Vector3(1e-5f * MathF.Max(size.X, MathF.Max(size.Y, size.Z)) + 1e-7f);
            for (var i = 0; i < nodeCount; i++)
            {
                nodes[i].Min -= pad;
                nodes[i].Max += pad;
            }
        }

        public void Split(int nodeIndex, int first, int count, int depth)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var centreMin = new Vector3(float.MaxValue);
            var centreMax = new Vector3(float.MinValue);
            for (var k = first; k < first + count; k++)
            {
                var s = Slots[k];
                min = Vector3.Min(min, boxMin[s]);
                max = Vector3.Max(max, boxMax[s]);
                centreMin = Vector3.Min(centreMin, centroids[s]);
                centreMax = Vector3.Max(centreMax, centroids[s]);
            }
            Nodes[nodeIndex].Min = min;
            Nodes[nodeIndex].Max = max;

            var mid = count <= MaxLeafTriangles || depth >= MaxDepth ? -1 : Partition(first, count, centreMin, centreMax);
            if (mid < 0)
            {
                Nodes[nodeIndex].First = first;
                Nodes[nodeIndex].Count = count;
                return;
            }

            var left = NewNode();
            NewNode();
            Nodes[nodeIndex].First = left;
            Nodes[nodeIndex].Count = 0;
            Split(left, first, mid - first, depth + 1);
            Split(left + 1, mid, first + count - mid, depth + 1);
        }

        // binned surface-area split along the widest centroid axis; −1 when no split beats a leaf
        private int Partition(int first, int count, Vector3 centreMin, Vector3 centreMax)
        {
            var extent = centreMax - centreMin;
            var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
            var low = Axis(centreMin, axis);
            var width = Axis(extent, axis);
            if (width <= 0f) return count > MaxLeafTriangles * 4 ? first + count / 2 : -1;

            Span<int> binCounts = stackalloc int[BinCount];
            Span<Vector3> binMin = stackalloc Vector3[BinCount];
            Span<Vector3> binMax = stackalloc Vector3[BinCount];
            binMin.Fill(new Vector3(float.MaxValue));
            binMax.Fill(new Vector3(float.MinValue));
            var scale = BinCount / width;
            for (var k = first; k < first + count; k++)
            {
                var s = Slots[k];
                var b = Math.Min(BinCount - 1, (int)((Axis(centroids[s], axis) - low) * scale));
                binCounts[b]++;
                binMin[b] = Vector3.Min(binMin[b], boxMin[s]);
                binMax[b] = Vector3.Max(binMax[b], boxMax[s]);
            }

            // cost of each split plane from the left and right sweeps of bin boxes
            Span<float> rightCost = stackalloc float[BinCount];
            var accMin = new Vector3(float.MaxValue);
            var accMax = new Vector3(float.MinValue);
            var accCount = 0;
            for (var b = BinCount - 1; b > 0; b--)
            {
                accCount += binCounts[b];
                if (binCounts[b] > 0)
                {
                    accMin = Vector3.Min(accMin, binMin[b]);
                    accMax = Vector3.Max(accMax, binMax[b]);
                }
                rightCost[b] = accCount == 0 ? 0f : accCount * HalfArea(accMin, accMax);
            }

            var bestCost = float.MaxValue;
            var bestPlane = -1;
            accMin = new Vector3(float.MaxValue);
            accMax = new Vector3(float.MinValue);
            accCount = 0;
            for (var b = 0; b < BinCount - 1; b++)
            {
                accCount += binCounts[b];
                if (binCounts[b] > 0)
                {
                    accMin = Vector3.Min(accMin, binMin[b]);
                    accMax = Vector3.Max(accMax, binMax[b]);
                }
                if (accCount == 0 || accCount == count) continue;
                var cost = accCount * HalfArea(accMin, accMax) + rightCost[b + 1];
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestPlane = b;
                }
            }
            if (bestPlane < 0) return -1;

            var i = first;
            var j = first + count - 1;
            while (i <= j)
            {
                var b = Math.Min(BinCount - 1, (int)((Axis(centroids[Slots[i]], axis) - low) * scale));
                if (b <= bestPlane)
                {
                    i++;
                    continue;
                }
                (Slots[i], Slots[j]) = (Slots[j], Slots[i]);
                j--;
            }
            return i == first || i == first + count ? -1 : i;
        }

        private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

        private static float HalfArea(Vector3 min, Vector3 max)
        {
            var d = max - min;
            return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
        }
    }
}
