using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Engine.Animation;

/// <summary>
/// Draws the <see cref="Particles"/> on its object as square sprites of each particle's size and colour,
/// facing <see cref="FacingCamera"/> (the main camera when unset; lying flat, facing +y, without any camera).
/// The quads are rebuilt in LateUpdate, after the particles moved in Update. Without a material of its own
/// it draws soft round dots.
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    private static Material? softDot;
    private readonly Mesh mesh = new() { Name = "Particles" };
    private Vector3[] vertices = [];
    private Vector2[] uv = [];
    private Color32[] colors = [];
    private int[] triangles = [];

    /// <summary>The sprites, in this object's local space.</summary>
    public Mesh Mesh => mesh;

    public override Mesh? DrawnMesh => mesh;

    /// <summary>The camera the sprites turn to; null for <see cref="Camera.Main"/>.</summary>
    public Camera? FacingCamera { get; set; }

    /// <summary>The material used when none is set: white soft dots, blended by their alpha.</summary>
    public static Material SoftDotMaterial => softDot ??= new Material("Unlit/Transparent") { Name = "Particle dot", MainTexture = SoftDot(32) };

    protected override void Awake()
    {
        if (SharedMaterial == null) SharedMaterial = SoftDotMaterial;
    }

    protected override void LateUpdate() => Rebuild();

    /// <summary>Writes the quads of the live particles into <see cref="Mesh"/> now.</summary>
    public void Rebuild()
    {
        var live = GetComponent<Particles>()?.Live;
        var count = live?.Count ?? 0;
        if (count == 0)
        {
            if (mesh.VertexCount != 0) mesh.Clear();
            return;
        }

        var camera = FacingCamera ?? Camera.Main;
        var right = camera?.Transform.Right ?? Vector3.UnitX;
        var up = camera?.Transform.Up ?? Vector3.UnitZ;
        var toLocal = Transform.WorldToLocal;
        // room for twice as many particles when the live ones outgrow the arrays, so a burst does not reallocate every frame
        var ours = ReferenceEquals(mesh.Vertices, vertices) && ReferenceEquals(mesh.Uv, uv) && ReferenceEquals(mesh.Colors, colors);
        var grown = vertices.Length < count * 4;
        if (grown)
        {
            var room = Math.Max(count, vertices.Length / 4 * 2);
            vertices = new Vector3[room * 4];
            uv = new Vector2[room * 4];
            colors = new Color32[room * 4];
            triangles = new int[room * 6];
            for (var i = 0; i < room; i++)
            {
                var v = i * 4;
                uv[v] = new Vector2(0f, 0f);
                uv[v + 1] = new Vector2(1f, 0f);
                uv[v + 2] = new Vector2(0f, 1f);
                uv[v + 3] = new Vector2(1f, 1f);
                // clockwise seen from the camera: the front faces it
                var t = i * 6;
                triangles[t] = v;
                triangles[t + 1] = v + 2;
                triangles[t + 2] = v + 3;
                triangles[t + 3] = v;
                triangles[t + 4] = v + 3;
                triangles[t + 5] = v + 1;
            }
        }

        for (var i = 0; i < count; i++)
        {
            var p = live![i];
            var r = right * (p.Size * 0.5f);
            var u = up * (p.Size * 0.5f);
            var v = i * 4;
            vertices[v] = Vector3.Transform(p.Position - r - u, toLocal);
            vertices[v + 1] = Vector3.Transform(p.Position + r - u, toLocal);
            vertices[v + 2] = Vector3.Transform(p.Position - r + u, toLocal);
            vertices[v + 3] = Vector3.Transform(p.Position + r + u, toLocal);
            Color32 color = p.Color;
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = color;
        }

        if (ours && !grown && mesh.VertexCount == count * 4)
        {
            mesh.MarkModified();
            return;
        }
        if (!ours || grown)
        {
            mesh.Uv = uv;
            mesh.Colors = colors;
        }
        mesh.SetGeometry(vertices, count * 4, triangles, count * 6);
    }

    private static Texture SoftDot(int size)
    {
        var texture = new Texture(size, size);
        var pixels = new Color32[size * size];
        var centre = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre)) / (size * 0.5f);
                var alpha = 1f - MathUtil.SmoothStep(0f, 1f, (d - 0.55f) / 0.45f);
                pixels[y * size + x] = new Color32(255, 255, 255, Color.ToByte(alpha));
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
