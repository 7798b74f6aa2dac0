using System.Numerics;
using System.Text;
using Darkroom.Engine.UI;
using Raylib_cs;
using EngineColor = Darkroom.Engine.Mathematics.Color;
using EngineRect = Darkroom.Engine.Mathematics.Rect;

namespace Darkroom.Desktop.Drawing;

/// <summary>
/// Draws interface items into the window library's batch: images as textured or plain quads, labels
/// glyph by glyph at the advances the engine laid them out with. A matrix takes the engine's world
/// space (screen pixels with the origin at the bottom left on a screen-space canvas) to what the batch
/// draws in.
/// </summary>
internal sealed class CanvasItemDrawer
{
    private readonly FontLibrary fonts;
    private readonly TextureCache textures;

    public CanvasItemDrawer(FontLibrary fonts, TextureCache textures)
    {
        this.fonts = fonts;
        this.textures = textures;
    }

    /// <summary>Window pixels (origin top left) from screen pixels (origin bottom left) of a window <paramref name="height"/> tall.</summary>
    public static Matrix4x4 ScreenToWindow(int height) => new(
        1f, 0f, 0f, 0f,
        0f, -1f, 0f, 0f,
        0f, 0f, 1f, 0f,
        0f, height, 0f, 1f);

    /// <summary>
    /// Draws an item of a screen-space canvas (<paramref name="inWorld"/> false) or a world-space one;
    /// <paramref name="labelPixelSize"/> is the size on screen of a label's font, which picks the glyph atlas.
    /// </summary>
    public void Draw(in UiDrawItem item, Matrix4x4 toTarget, float labelPixelSize, bool inWorld)
    {
        if (item.Label is { } label) DrawLabel(label, item, toTarget, labelPixelSize, inWorld);
        else DrawImage(item, toTarget);
    }

    private void DrawImage(in UiDrawItem item, Matrix4x4 toTarget)
    {
        var image = item.Image;
        var uv = image?.UvRect ?? new EngineRect(0f, 0f, 1f, 1f);
        var texture = image?.Texture is { } surface ? textures.Get(surface) : textures.White;
        var colour = ToNative(item.Color);

        Span<Vector3> corners = stackalloc Vector3[4];
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(item.Corner(i), toTarget);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        // lower left, upper left, upper right, lower right, as the corners come
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(corners[0].X, corners[0].Y, corners[0].Z);
        Rlgl.TexCoord2f(uv.X, uv.YMax);
        Rlgl.Vertex3f(corners[1].X, corners[1].Y, corners[1].Z);
        Rlgl.TexCoord2f(uv.XMax, uv.YMax);
        Rlgl.Vertex3f(corners[2].X, corners[2].Y, corners[2].Z);
        Rlgl.TexCoord2f(uv.XMax, uv.Y);
        Rlgl.Vertex3f(corners[3].X, corners[3].Y, corners[3].Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawLabel(Label label, in UiDrawItem item, Matrix4x4 toTarget, float pixelSize, bool inWorld)
    {
        var fontSize = label.ResolvedFontSize;
        if (pixelSize < 1f) return;
        foreach (var line in label.Lines) fonts.Require(line.Text);
        var font = fonts.At(pixelSize);
        var colour = ToNative(item.Color);
        // the glyph box is one font size tall; centre it in the line
        var boxOffset = (label.LineHeight - fontSize) * 0.5f;

        // text space runs y down from the label's local origin
        var toDrawn = Matrix4x4.CreateScale(1f, -1f, 1f) * item.LocalToWorld * toTarget;
        // the batch lays glyphs at z = −1, inside the window's 2D depth range; in the world they belong on the canvas
        if (inWorld) toDrawn = Matrix4x4.CreateTranslation(0f, 0f, 1f) * toDrawn;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(toDrawn));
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

    public static Raylib_cs.Color ToNative(EngineColor c) =>
        new((byte)Math.Clamp(MathF.Round(c.R * 255f), 0f, 255f), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0f, 255f),
            (byte)Math.Clamp(MathF.Round(c.B * 255f), 0f, 255f), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0f, 255f));
}
