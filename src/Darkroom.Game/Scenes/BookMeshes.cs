using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Scenes;

/// <summary>Small meshes of the 3D books: boxes with one submesh per kind of face, and textures drawn from data.</summary>
internal static class BookMeshes
{
    /// <summary>The turn that lays a world canvas flat, face up, its top toward +z: a quarter turn about x.</summary>
    public static readonly Quaternion LyingCanvas = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>
    /// A box from <paramref name="min"/> to <paramref name="max"/> with three submeshes: the top face (+y), the
    /// bottom face (−y) and the four sides.
    /// </summary>
    public static Mesh Box(Vector3 min, Vector3 max, string name = "Box") => BoxMesh.Build(name, min, max);

    /// <summary>A flat rectangle facing −y (its underside), for the back of a page.</summary>
    public static Mesh QuadFacingDown(float width, float depth)
    {
        var (hx, hz) = (width * 0.5f, depth * 0.5f);
        var mesh = new Mesh { Name = "Quad Down" };
        mesh.Vertices = [new(-hx, 0f, hz), new(hx, 0f, hz), new(-hx, 0f, -hz), new(hx, 0f, -hz)];
        mesh.Normals = [-Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY];
        mesh.Uv = [new(1f, 1f), new(0f, 1f), new(1f, 0f), new(0f, 0f)];
        mesh.Triangles = [0, 2, 3, 0, 3, 1];
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A soft dark rounded rectangle fading out to its edges: the shadow of a book on the desk.</summary>
    public static Texture SoftShadow(int size = 64, float inset = 0.22f)
    {
        var texture = new Texture(size, size);
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = Math.Abs((x + 0.5f) / size - 0.5f) * 2f;
                var v = Math.Abs((y + 0.5f) / size - 0.5f) * 2f;
                // distance past the inner rectangle, 0 inside it and 1 at the texture's edge
                var dx = Math.Max(0f, (u - (1f - inset)) / inset);
                var dy = Math.Max(0f, (v - (1f - inset)) / inset);
                var d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                var a = (1f - d) * (1f - d) * (3f - 2f * (1f - d)) ;
                pixels[y * size + x] = new Color32(20, 14, 10, (byte)(a * 150f));
            }
        }

        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>Page edges seen from the side: cream with fine darker lines, one per sheet.</summary>
    public static Texture PageEdges(int lines = 24)
    {
        const int size = 64;
        var texture = new Texture(4, size);
        var pixels = new Color32[4 * size];
        for (var y = 0; y < size; y++)
        {
            var line = (int)(y * lines / (float)size) != (int)((y + 1) * lines / (float)size);
            var c = line ? new Color32(205, 193, 168, 255) : new Color32(244, 236, 215, 255);
            for (var x = 0; x < 4; x++) pixels[y * 4 + x] = c;
        }

        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
