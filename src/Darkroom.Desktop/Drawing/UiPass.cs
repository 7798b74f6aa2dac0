using System.Numerics;
using System.Text;
using Darkroom.Desktop.Host;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Raylib_cs;
using EngineColor = Darkroom.Engine.Mathematics.Color;
using EngineRect = Darkroom.Engine.Mathematics.Rect;

namespace Darkroom.Desktop.Drawing;

/// <summary>
/// Draws the screen-space canvases over the world, in the engine's draw order: images as textured or
/// plain quads, labels glyph by glyph at the advances the engine laid them out with, clip rectangles as
/// scissor boxes. Installs the font's metrics into the engine's text layout.
/// </summary>
internal sealed class UiPass : IDrawPass
{
    private readonly FontLibrary fonts;
    private readonly TextureCache textures;
    private readonly FontMetrics metrics;
    private readonly UiDrawList drawList = new();
    private EngineRect? scissor;

    public UiPass(FontLibrary fonts, TextureCache textures)
    {
        this.fonts = fonts;
        this.textures = textures;
        metrics = new FontMetrics(fonts);
    }

    /// <summary>Makes the engine lay text out with this font; runs before the first frame.</summary>
    public void Install(Runtime runtime) => UiSystem.Of(runtime).FontMetrics = metrics;

    public void Draw(Runtime runtime)
    {
        var system = UiSystem.Of(runtime);
        if (system.FontMetrics != metrics) system.FontMetrics = metrics;
        drawList.Collect(system);
        if (drawList.Canvases.Count == 0) return;

        var height = runtime.Screen.Height;
        Rlgl.DrawRenderBatchActive();
        // mirrored or turned graphics must not vanish to face culling
        Rlgl.DisableBackfaceCulling();
        foreach (var canvas in drawList.Canvases)
        {
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace) continue;
            foreach (ref readonly var item in drawList.ItemsOf(canvas))
            {
                SetScissor(item.IsClipped ? item.Clip : null, height);
                if (item.Label is { } label) DrawLabel(label, item, height);
                else DrawImage(item, height);
            }
        }
        SetScissor(null, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(in UiDrawItem item, int height)
    {
        var image = item.Image;
        var uv = image?.UvRect ?? new EngineRect(0f, 0f, 1f, 1f);
        var texture = image?.Texture is { } surface ? textures.Get(surface) : textures.White;
        var colour = ToNative(item.Color);

        Span<Vector2> corners = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            var c = item.Corner(i);
            corners[i] = new Vector2(c.X, height - c.Y);
        }
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        // lower left, upper left, upper right, lower right, as the corners come
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(corners[0].X, corners[0].Y);
        Rlgl.TexCoord2f(uv.X, uv.YMax);
        Rlgl.Vertex2f(corners[1].X, corners[1].Y);
        Rlgl.TexCoord2f(uv.XMax, uv.YMax);
        Rlgl.Vertex2f(corners[2].X, corners[2].Y);
        Rlgl.TexCoord2f(uv.XMax, uv.Y);
        Rlgl.Vertex2f(corners[3].X, corners[3].Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawLabel(Label label, in UiDrawItem item, int height)
    {
        var fontSize = label.ResolvedFontSize;
        var pixelSize = fontSize * item.Scale;
        if (pixelSize < 1f) return;
        var font = fonts.At(pixelSize);
        var colour = ToNative(item.Color);
        var lineHeight = label.LineHeight;
        // the glyph box is one font size tall; centre it in the line
        var boxOffset = (lineHeight - fontSize) * 0.5f;

        // text space runs y down from the label's local origin; the matrix takes it to window pixels
        var toWindow = Matrix4x4.CreateScale(1f, -1f, 1f) * item.LocalToWorld
            * new Matrix4x4(1f, 0f, 0f, 0f, 0f, -1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, height, 0f, 1f);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(toWindow));
        foreach (var line in label.Lines)
        {
            var x = line.X;
            var y = -line.Top + boxOffset;
            foreach (var rune in line.Text.EnumerateRunes())
            {
                var codePoint = rune.Value;
                if (codePoint != ' ' && codePoint != '\t')
                    Raylib.DrawTextCodepoint(font, codePoint, new Vector2(x, y), fontSize, colour);
                x += fonts.Advance(codePoint) * fontSize;
            }
        }
        Rlgl.PopMatrix();
    }

    private void SetScissor(EngineRect? clip, int height)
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

    internal static Raylib_cs.Color ToNative(EngineColor c) => WorldPass.ToNative(c);
}
