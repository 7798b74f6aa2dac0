using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Scenes;

/// <summary>The modelled parts of the development: the roller's drum and its shading, the sticker's bent strip, the roller's footprint brush.</summary>
public static class DevelopmentMeshes
{
    /// <summary>A closed cylinder along x centred on the origin, its side textured once around (u along x, v around).</summary>
    public static Mesh Cylinder(float radius, float length, int segments, Color32? color = null)
    {
        var half = length * 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var n = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            foreach (var x in (ReadOnlySpan<float>)[-half, half])
            {
                vertices.Add(new Vector3(x, 0f, 0f) + n * radius);
                normals.Add(n);
                uv.Add(new Vector2(x < 0f ? 0f : 1f, (float)i / segments));
            }
        }
        for (var i = 0; i < segments; i++)
        {
            var k = i * 2;
            // outward faces, counter-clockwise seen from outside
            triangles.AddRange([k, k + 2, k + 1, k + 1, k + 2, k + 3]);
        }
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var centre = vertices.Count;
            vertices.Add(new Vector3(side * half, 0f, 0f));
            normals.Add(new Vector3(side, 0f, 0f));
            uv.Add(new Vector2(0.5f, 0.5f));
            for (var i = 0; i <= segments; i++)
            {
                var a = MathF.Tau * i / segments;
                vertices.Add(new Vector3(side * half, MathF.Cos(a) * radius, MathF.Sin(a) * radius));
                normals.Add(new Vector3(side, 0f, 0f));
                uv.Add(new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            }
            for (var i = 0; i < segments; i++)
            {
                var a = centre + 1 + i;
                if (side > 0f) triangles.AddRange([centre, a, a + 1]);
                else triangles.AddRange([centre, a + 1, a]);
            }
        }
        var mesh = new Mesh { Name = "Cylinder", Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray() };
        if (color is { } c) mesh.Colors = Enumerable.Repeat(c, vertices.Count).ToArray();
        mesh.Triangles = triangles.ToArray();
        return mesh;
    }

    /// <summary>
    /// The top half of a cylinder along x, a little larger than the drum, in black whose opacity grows towards the
    /// silhouette: laid over a spinning drum it shades it as if lit from above without turning with it.
    /// </summary>
    public static Mesh DrumShade(float radius, float length, int segments)
    {
        var half = length * 0.5f;
        var vertices = new List<Vector3>();
        var colors = new List<Color32>();
        var triangles = new List<int>();
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.PI * i / segments;
            var n = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
            // facing the viewer above (n.y 1): clear; towards the edges: dark
            var shade = 1f - n.Y;
            var alpha = (byte)(255 * MathUtil.Clamp01(0.08f + 0.62f * shade * shade));
            foreach (var x in (ReadOnlySpan<float>)[-half, half])
            {
                vertices.Add(new Vector3(x, 0f, 0f) + n * radius);
                colors.Add(new Color32(10, 8, 12, alpha));
            }
        }
        for (var i = 0; i < segments; i++)
        {
            var k = i * 2;
            triangles.AddRange([k, k + 1, k + 2, k + 1, k + 3, k + 2]);
        }
        var mesh = new Mesh { Name = "Drum Shade", Vertices = vertices.ToArray(), Colors = colors.ToArray() };
        mesh.Uv = new Vector2[vertices.Count];
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// The sticker's strip in its root's space: its length along +y from the root (0) to <paramref name="length"/>,
    /// its width along z, facing −x. Rows are skinned to the root (bone 0) for the first
    /// <paramref name="segmentLength"/> and then to one chain bone per segment, blended across each segment, so
    /// the strip bends smoothly. Submesh 0 is the front (the picture), submesh 1 the back.
    /// </summary>
    public static Mesh StickerStrip(float length, float width, float segmentLength, int chainBones, int rowsPerSegment)
    {
        var rows = (int)MathF.Round(length / segmentLength) * rowsPerSegment + 1;
        var vertices = new Vector3[rows * 2];
        var uv = new Vector2[rows * 2];
        var weights = new BoneWeight[rows * 2];
        for (var r = 0; r < rows; r++)
        {
            var y = length * r / (rows - 1);
            var segment = Math.Min((int)(y / segmentLength), chainBones);
            var within = MathUtil.Clamp01(y / segmentLength - segment);
            var weight = segment >= chainBones ? BoneWeight.Single(chainBones) : BoneWeight.Blend(segment, segment + 1, within);
            for (var c = 0; c < 2; c++)
            {
                var z = (c - 0.5f) * width;
                vertices[r * 2 + c] = new Vector3(0f, y, z);
                // u runs with world x (the root's z), v from the root's end (the top of the paper) downwards
                uv[r * 2 + c] = new Vector2(c, 1f - y / length);
                weights[r * 2 + c] = weight;
            }
        }
        var front = new List<int>();
        var back = new List<int>();
        for (var r = 0; r < rows - 1; r++)
        {
            var k = r * 2;
            front.AddRange([k, k + 1, k + 3, k, k + 3, k + 2]);
            back.AddRange([k, k + 3, k + 1, k, k + 2, k + 3]);
        }
        var mesh = new Mesh { Name = "Sticker Strip", Vertices = vertices, Uv = uv };
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(front.ToArray(), 0);
        mesh.SetTriangles(back.ToArray(), 1);
        mesh.BoneWeights = weights;
        return mesh;
    }

    /// <summary>
    /// The roller's footprint as a brush: a bar across the whole square, <paramref name="thickness"/> of its side
    /// high, with soft long edges, so one stamp paints a strip as wide as the drum.
    /// </summary>
    public static Texture RollerBrush(int size, float thickness)
    {
        var texture = new Texture(size, size) { Name = "Roller Brush" };
        var pixels = new Color32[size * size];
        var halfBar = thickness * 0.5f;
        for (var y = 0; y < size; y++)
        {
            var dy = MathF.Abs((y + 0.5f) / size - 0.5f);
            var a = MathUtil.Clamp01((halfBar - dy) / (halfBar * 0.35f));
            for (var x = 0; x < size; x++)
            {
                var dx = MathF.Abs((x + 0.5f) / size - 0.5f);
                var ends = MathUtil.Clamp01((0.5f - dx) / 0.04f);
                var value = (byte)(255 * a * ends);
                pixels[y * size + x] = new Color32(value, value, value, value);
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>The waiting screen's veil: <paramref name="colour"/>, a little denser towards the edges.</summary>
    public static Texture Veil(int size, Color colour)
    {
        var texture = new Texture(size, size) { Name = "Waiting Veil", WrapMode = WrapMode.Clamp };
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2((x + 0.5f) / size, (y + 0.5f) / size), new Vector2(0.5f)) / 0.7071f;
                pixels[y * size + x] = colour with { A = MathUtil.Clamp01(colour.A + 0.2f * d * d) };
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>A foam texture for the drum: fine pores on a warm grey, with a seam stripe so the spin shows.</summary>
    public static Texture DrumFoam(int width, int height)
    {
        var texture = new Texture(width, height) { Name = "Drum Foam" };
        var pixels = new Color32[width * height];
        var random = new Random(7);
        for (var y = 0; y < height; y++)
        {
            var stripe = y % (height / 6) < 2;
            for (var x = 0; x < width; x++)
            {
                var pore = random.Next(100) < 14 ? -28 : random.Next(-8, 9);
                var v = stripe ? 120 : 196 + pore;
                pixels[y * width + x] = new Color32((byte)v, (byte)(v - 10), (byte)(v - 22), 255);
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
