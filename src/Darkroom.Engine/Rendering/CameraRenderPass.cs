/*
 * Draws a camera's visible meshes on the CPU and tells the target which pixels changed. Render
 * prepares the rasterizer, has the camera fill the queue in draw order, and passes each renderer
 * to Draw. Draw transforms a mesh's vertices once, then for each submesh calls Bind to set the
 * rasterizer's material state before sending its triangles. The rasterizer, queue and vertex array
 * are reused, so one instance must not run two renders at once.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering.Raster;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// One camera's software drawing of the scene into its target: clear, sort the renderers, transform each
/// mesh to clip space, rasterize its submeshes with their materials. Keeps its buffers between renders.
/// </summary>
internal sealed class CameraRenderPass
{
    private readonly Rasterizer rasterizer = new();
    private readonly List<Renderer> queue = new();
    /// <summary>
    /// Only grows, so after a large mesh its tail still holds that mesh's vertices; only the first
    /// positions.Length entries belong to the current one.
    /// </summary>
    private RasterVertex[] vertices = [];

    public void Render(Camera camera, RenderTarget target)
    {
        var pixels = target.Pixels;
        rasterizer.Begin(target.Width, target.Height);
        rasterizer.ClearDepth();
        if (camera.ClearFlags == CameraClearFlags.SolidColor) pixels.Fill(camera.BackgroundColor);
        rasterizer.DepthTest = camera.DepthTest;
        rasterizer.DepthWrite = camera.DepthTest;

        var view = camera.ViewMatrix;
        var viewProjection = view * camera.ProjectionMatrix;
        camera.CollectRenderers(queue);
        foreach (var renderer in queue) Draw(renderer, viewProjection, pixels);
        queue.Clear();

        // A solid clear has rewritten every pixel, so the whole target is dirty even if no
        // triangle was drawn.
        if (camera.ClearFlags == CameraClearFlags.SolidColor) target.MarkAllDirty();
        else if (!rasterizer.Touched.IsEmpty) target.MarkDirty(rasterizer.Touched);
    }

    private void Draw(Renderer renderer, Matrix4x4 viewProjection, Span<Color32> pixels)
    {
        var mesh = renderer.DrawnMesh!;
        var positions = mesh.GetVertices();
        if (positions.Length == 0) return;
        var toClip = renderer.Transform.LocalToWorld * viewProjection;
        // At least doubles when it grows: from 100 entries, a mesh of 120 vertices gives 200.
        if (vertices.Length < positions.Length) vertices = new RasterVertex[Math.Max(positions.Length, vertices.Length * 2)];
        var uv = mesh.GetUv();
        var colours = mesh.GetColors();
        for (var i = 0; i < positions.Length; i++)
        {
            vertices[i].Position = Vector4.Transform(new Vector4(positions[i], 1f), toClip);
            vertices[i].Uv = uv.IsEmpty ? Vector2.Zero : uv[i];
            vertices[i].Color = colours.IsEmpty ? Vector4.One : ((Color)colours[i]).ToVector4();
        }

        for (var submesh = 0; submesh < mesh.SubMeshCount; submesh++)
        {
            var indices = mesh.GetIndices(submesh);
            if (indices.Length == 0) continue;
            var material = renderer.GetSharedMaterial(submesh);
            Bind(material);
            var scale = material?.GetTextureScale(Material.MainTextureProperty) ?? Vector2.One;
            var offset = material?.GetTextureOffset(Material.MainTextureProperty) ?? Vector2.Zero;
            var transformUv = scale != Vector2.One || offset != Vector2.Zero;
            // One or two leftover indices are ignored, so 7 indices give two triangles.
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                int ia = indices[t], ib = indices[t + 1], ic = indices[t + 2];
                // The cast turns a negative index into a huge one, so one comparison covers both
                // ends. The limit is the mesh's vertex count, as the longer array would let stale
                // vertices through.
                if ((uint)ia >= (uint)positions.Length || (uint)ib >= (uint)positions.Length || (uint)ic >= (uint)positions.Length) continue;
                if (!transformUv)
                {
                    rasterizer.DrawTriangle(pixels, vertices[ia], vertices[ib], vertices[ic]);
                    continue;
                }
                // Copies, because triangles and submeshes share vertices: with scale 2, a u of 0.5
                // written back as 1 would become 2 at its next use.
                var a = vertices[ia];
                var b = vertices[ib];
                var c = vertices[ic];
                a.Uv = a.Uv * scale + offset;
                b.Uv = b.Uv * scale + offset;
                c.Uv = c.Uv * scale + offset;
                rasterizer.DrawTriangle(pixels, a, b, c);
            }
        }
    }

    // a slot without a material draws white (times the vertex colours), single-sided
    private void Bind(Material? material)
    {
        rasterizer.Texture = material?.MainTexture;
        rasterizer.Tint = material?.GetColor(Material.ColorProperty).ToVector4() ?? Vector4.One;
        // Only a value of exactly 0 draws both sides; a material without the property falls back
        // to 2 and is culled.
        rasterizer.CullBackFaces = material == null || material.GetFloat(Renderer.CullProperty, 2f) != 0f;
    }
}
