using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Raylib_cs;

namespace Darkroom.Desktop.Drawing;

/// <summary>
/// The user interface of a frame: gathers the canvases once, draws the world-space ones for each camera
/// that sees their layer (called by the world pass, depth-tested with the scene), then the screen-space
/// ones over everything in the engine's draw order, with clip rectangles as scissor boxes. Installs the
/// font's metrics into the engine's text layout.
/// </summary>
internal sealed class UiPass : IDisposable
{
    private readonly CanvasItemDrawer items;
    private readonly FontMetrics metrics;
    private readonly UiDrawList drawList = new();
    private readonly Shader shader;
    private readonly List<(int Index, int SortingOrder, float Depth)> worldOrder = new();
    private Rect? scissor;

    public UiPass(FontSet fonts, TextureCache textures)
    {
        items = new CanvasItemDrawer(fonts, textures);
        metrics = new FontMetrics(fonts);
        shader = Raylib.LoadShaderFromMemory(ShaderSources.UiVertex, ShaderSources.UiFragment);
        // a program that fails to compile comes back silently as id 0 or the default
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The interface shader did not compile; see the log for the compiler's message");
    }

    public void Dispose() => Raylib.UnloadShader(shader);

    /// <summary>Makes the engine lay text out with this font; runs before the first frame.</summary>
    public void Install(Runtime runtime) => UiSystem.Of(runtime).FontMetrics = metrics;

    /// <summary>Gathers this frame's canvases; runs at the start of the frame's drawing.</summary>
    public void Collect(Runtime runtime)
    {
        var system = UiSystem.Of(runtime);
        if (system.FontMetrics != metrics) system.FontMetrics = metrics;
        drawList.Collect(system);
    }

    /// <summary>
    /// Draws the world-space canvases a camera sees, with the camera's matrices already set on the batch:
    /// farthest canvas first (within a sorting order), and within a canvas in hierarchy order. Items test
    /// depth against the scene but do not write it, so a canvas's coplanar panels, buttons and labels cover
    /// one another in drawing order instead of fighting over depth. Items under a mask are clipped to the
    /// mask's rectangle in the canvas's plane through the stencil, and to its screen bounds by the scissor,
    /// which alone is exact for a canvas facing the camera.
    /// </summary>
    public void DrawWorldCanvases(Camera camera, int screenHeight)
    {
        worldOrder.Clear();
        var view = camera.ViewMatrix;
        for (var i = 0; i < drawList.Canvases.Count; i++)
        {
            var canvas = drawList.Canvases[i];
            if (canvas.RenderMode != CanvasRenderMode.WorldSpace || !camera.CullingMask.Contains(canvas.Canvas.SceneObject.Layer)) continue;
            worldOrder.Add((i, canvas.Canvas.SortingOrder, System.Numerics.Vector3.Transform(canvas.LocalToWorld.Translation, view).Z));
        }
        if (worldOrder.Count == 0) return;
        worldOrder.Sort(static (a, b) =>
        {
            var byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
            if (byOrder != 0) return byOrder;
            var byDepth = b.Depth.CompareTo(a.Depth);
            return byDepth != 0 ? byDepth : a.Index.CompareTo(b.Index);
        });

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(shader);
        foreach (var (index, _, _) in worldOrder)
        {
            var canvas = drawList.Canvases[index];
            Rect? clip = null;
            foreach (ref readonly var item in drawList.ItemsOf(canvas))
            {
                Rect? wanted = item.IsClipped ? item.Clip : null;
                if (wanted != clip)
                {
                    SetWorldClip(canvas, camera, wanted, screenHeight);
                    clip = wanted;
                }
                items.Draw(item, System.Numerics.Matrix4x4.Identity, item.Label is { } label ? PixelSizeOn(camera, item, label) : 0f, inWorld: true);
            }
            if (clip != null) SetWorldClip(canvas, camera, null, screenHeight);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    // marks the clip rectangle (canvas units) in the stencil, or ends clipping with null
    private void SetWorldClip(in UiDrawCanvas canvas, Camera camera, Rect? clip, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        if (clip is not { } c)
        {
            GlNative.EndStencilClip();
            SetScissor(null, screenHeight);
            return;
        }
        GlNative.BeginStencilClip();
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        corners[0] = Corner(canvas, c.X, c.Y);
        corners[1] = Corner(canvas, c.X, c.YMax);
        corners[2] = Corner(canvas, c.XMax, c.YMax);
        corners[3] = Corner(canvas, c.XMax, c.Y);
        Rlgl.SetTexture(0);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // a plain quad, not one of the interface shader's rounded shapes
        Rlgl.Normal3f(0f, 0f, 1f);
        foreach (var p in corners) Rlgl.Vertex3f(p.X, p.Y, p.Z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        GlNative.UseStencilClip();

        var min = new System.Numerics.Vector2(float.MaxValue);
        var max = new System.Numerics.Vector2(float.MinValue);
        foreach (var p in corners)
        {
            var screen = camera.WorldToScreenPoint(p);
            if (!(screen.Z > 0f)) return;
            min = System.Numerics.Vector2.Min(min, new System.Numerics.Vector2(screen.X, screen.Y));
            max = System.Numerics.Vector2.Max(max, new System.Numerics.Vector2(screen.X, screen.Y));
        }
        SetScissor(Rect.FromMinMax(min, max), screenHeight);
    }

    private static System.Numerics.Vector3 Corner(in UiDrawCanvas canvas, float x, float y) =>
        System.Numerics.Vector3.Transform(new System.Numerics.Vector3(x, y, 0f), canvas.LocalToWorld);

    public void Draw(Runtime runtime)
    {
        if (drawList.Canvases.Count == 0) return;
        var height = runtime.Screen.Height;
        var toWindow = CanvasItemDrawer.ScreenToWindow(height);
        Rlgl.DrawRenderBatchActive();
        // mirrored or turned graphics must not vanish to face culling
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(shader);
        foreach (var canvas in drawList.Canvases)
        {
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace) continue;
            foreach (ref readonly var item in drawList.ItemsOf(canvas))
            {
                SetScissor(item.IsClipped ? item.Clip : null, height);
                items.Draw(item, toWindow, item.Label is { } label ? label.ResolvedFontSize * item.Scale : 0f, inWorld: false);
            }
        }
        SetScissor(null, height);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    // how tall the font shows through this camera, in pixels
    private static float PixelSizeOn(Camera camera, in UiDrawItem item, Label label)
    {
        var bottom = camera.WorldToScreenPoint(item.ToWorld(System.Numerics.Vector2.Zero));
        var top = camera.WorldToScreenPoint(item.ToWorld(new System.Numerics.Vector2(0f, label.ResolvedFontSize)));
        var size = new System.Numerics.Vector2(top.X - bottom.X, top.Y - bottom.Y).Length();
        if (!float.IsFinite(size) || size < 1f) return 0f;
        // seen in perspective every label has a size of its own, changing while it moves; atlases on a ladder of
        // half-octave steps (rounded up, drawn a little smaller) keep the font library to a handful of sizes
        // instead of one per label and frame, each of which would be a font load
        var step = MathF.Ceiling(MathF.Log2(size) * 2f) / 2f;
        return MathF.Pow(2f, step);
    }

    private void SetScissor(Rect? clip, int height)
    {
        if (clip == scissor) return;
        Rlgl.DrawRenderBatchActive();
        if (clip is { } c)
        {
            var left = (int)MathF.Floor(c.X);
            var top = (int)MathF.Floor(height - c.YMax);
            Raylib.BeginScissorMode(left, top, (int)MathF.Ceiling(c.XMax) - left, (int)MathF.Ceiling(height - c.Y) - top);
        }
        else
        {
            Raylib.EndScissorMode();
        }
        scissor = clip;
    }
}
