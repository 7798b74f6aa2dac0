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

    /// <summary>Draws the world-space canvases a camera sees, with the camera's matrices already set on the batch.</summary>
    public void DrawWorldCanvases(Camera camera)
    {
        var any = false;
        foreach (var canvas in drawList.Canvases)
        {
            if (canvas.RenderMode != CanvasRenderMode.WorldSpace || !camera.CullingMask.Contains(canvas.Canvas.SceneObject.Layer)) continue;
            if (!any)
            {
                Rlgl.DisableBackfaceCulling();
                Raylib.BeginShaderMode(shader);
                any = true;
            }
            foreach (ref readonly var item in drawList.ItemsOf(canvas))
                items.Draw(item, System.Numerics.Matrix4x4.Identity, item.Label is { } label ? PixelSizeOn(camera, item, label) : 0f, inWorld: true);
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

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
        return float.IsFinite(size) ? size : 0f;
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
