using System.Numerics;
using System.Text;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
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
    private readonly FontSet fonts;
    private readonly TextureCache textures;

    public CanvasItemDrawer(FontSet fonts, TextureCache textures)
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
        else if (item.Graphic is RoundedBox box) DrawRoundedBox(box, item, toTarget, inWorld);
        else if (item.Graphic is UiParticles particles) DrawParticles(particles, item, toTarget, inWorld);
        else DrawImage(item, toTarget);
    }

    // quarter pixels, as the interface shader unpacks them: radius below 4096 px, blur below 1024 px
    private const float PackSteps = 4f;
    private const float RadiusSlots = 16384f;

    private void DrawRoundedBox(RoundedBox box, in UiDrawItem item, Matrix4x4 toTarget, bool inWorld)
    {
        Span<ShapeQuad> quads = stackalloc ShapeQuad[RoundedBox.MaxQuads];
        var count = box.BuildQuads(item.Rect, item.Color, item.Opacity, quads);
        if (count == 0) return;
        var unit = item.Scale;
        Span<Vector2> local = stackalloc Vector2[4];
        Rlgl.SetTexture(textures.White.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (var q = 0; q < count; q++)
        {
            ref readonly var quad = ref quads[q];
            var colour = ToNative(quad.Color);
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            // positions from the centre: pixels on a flat screen, half heights on a canvas in the world
            float toShape;
            var packed = 0f;
            if (inWorld)
            {
                var halfHeight = MathF.Max(quad.HalfSize.Y, 1e-4f);
                toShape = 1f / halfHeight;
                var radius = MathF.Min(MathF.Round(quad.Radius * toShape * 100f), 99f);
                var blur = MathF.Min(MathF.Round(quad.Softness * toShape * 100f), 99f);
                Rlgl.Normal3f(-quad.HalfSize.X * toShape, radius + blur * 100f, -1f);
            }
            else
            {
                toShape = unit;
                var half = quad.HalfSize * unit;
                var radius = MathF.Min(MathF.Round(quad.Radius * unit * PackSteps), RadiusSlots - 1f);
                var blur = MathF.Min(MathF.Round(quad.Softness * unit * PackSteps), 1023f);
                packed = radius + blur * RadiusSlots;
                Rlgl.Normal3f(half.X, half.Y, -1f);
            }
            var b = quad.Bounds;
            local[0] = new Vector2(b.X, b.Y);
            local[1] = new Vector2(b.X, b.YMax);
            local[2] = new Vector2(b.XMax, b.YMax);
            local[3] = new Vector2(b.XMax, b.Y);
            for (var i = 0; i < 4; i++)
            {
                var fromCentre = (local[i] - quad.Centre) * toShape;
                var at = Vector3.Transform(item.ToWorld(local[i]), toTarget);
                Rlgl.TexCoord2f(fromCentre.X, fromCentre.Y);
                Rlgl.Vertex3f(at.X, at.Y, inWorld ? at.Z : packed);
            }
        }
        Rlgl.End();
        // what the window library draws next must not read as a shape
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.SetTexture(0);
    }


    // each particle a sprite centred on its position, which is in screen pixels on a screen-space canvas
    private void DrawParticles(UiParticles graphic, in UiDrawItem item, Matrix4x4 toTarget, bool inWorld)
    {
        if (inWorld || graphic.Source is not { AliveCount: > 0 } source) return;
        var texture = graphic.Sprite is { } sprite ? textures.Get(sprite) : textures.White;
        var aspect = graphic.Sprite != null ? 1f : MathF.Max(0.05f, graphic.Aspect);
        var live = source.Live;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (var i = 0; i < live.Count; i++)
        {
            var p = live[i];
            var colour = ToNative(p.Color * graphic.ColorFor(i) * item.Color);
            if (colour.A == 0) continue;
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            var angle = graphic.AngleOf(p, i);
            var (sin, cos) = MathF.SinCos(angle);
            var hx = new Vector2(cos, sin) * (p.Size * 0.5f);
            var hy = new Vector2(-sin, cos) * (p.Size * 0.5f / aspect);
            var c = new Vector2(p.Position.X, p.Position.Y);
            Corner(c - hx - hy, 0f, 0f, toTarget);
            Corner(c - hx + hy, 0f, 1f, toTarget);
            Corner(c + hx + hy, 1f, 1f, toTarget);
            Corner(c + hx - hy, 1f, 0f, toTarget);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector2 screen, float u, float v, Matrix4x4 toTarget)
    {
        var at = Vector3.Transform(new Vector3(screen, 0f), toTarget);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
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
        Rlgl.Normal3f(0f, 0f, 1f);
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

    // Glyph quads are placed here rather than by the window library's text call under a pushed matrix: the
    // library turns each vertex normal by that matrix, and the interface shader tells rounded shapes by a
    // normal pointing away from the viewer, so text on a canvas turned a quarter (or further) about x or y
    // came out as shapes and was lost. The normal here stays the untransformed (0, 0, 1).
    private unsafe void DrawLabel(Label label, in UiDrawItem item, Matrix4x4 toTarget, float pixelSize, bool inWorld)
    {
        var fontSize = label.ResolvedFontSize;
        if (pixelSize < 1f) return;
        var library = fonts.For(label.Face);
        foreach (var line in label.Lines) library.Require(line.Text);
        var font = library.At(pixelSize);
        var colour = ToNative(item.Color);
        // the glyph box is one font size tall; centre it in the line
        var boxOffset = (label.LineHeight - fontSize) * 0.5f;

        // text space runs y down from the label's local origin
        var toDrawn = Matrix4x4.CreateScale(1f, -1f, 1f) * item.LocalToWorld * toTarget;
        var scale = fontSize / font.BaseSize;
        var padding = font.GlyphPadding;
        var width = (float)font.Texture.Width;
        var height = (float)font.Texture.Height;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        foreach (var line in label.Lines)
        {
            var x = line.X;
            var y = -line.Top + boxOffset;
            foreach (var rune in line.Text.EnumerateRunes())
            {
                var codePoint = rune.Value;
                if (codePoint != ' ' && codePoint != '\t')
                {
                    var index = Raylib.GetGlyphIndex(font, codePoint);
                    var glyph = font.Glyphs[index];
                    var source = font.Recs[index];
                    var left = x + (glyph.OffsetX - padding) * scale;
                    var top = y + (glyph.OffsetY - padding) * scale;
                    var right = left + (source.Width + 2f * padding) * scale;
                    var bottom = top + (source.Height + 2f * padding) * scale;
                    var u0 = (source.X - padding) / width;
                    var v0 = (source.Y - padding) / height;
                    var u1 = (source.X + source.Width + padding) / width;
                    var v1 = (source.Y + source.Height + padding) / height;
                    GlyphCorner(left, top, u0, v0, toDrawn);
                    GlyphCorner(left, bottom, u0, v1, toDrawn);
                    GlyphCorner(right, bottom, u1, v1, toDrawn);
                    GlyphCorner(right, top, u1, v0, toDrawn);
                }
                x += library.Advance(codePoint) * fontSize;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void GlyphCorner(float x, float y, float u, float v, Matrix4x4 toDrawn)
    {
        var at = Vector3.Transform(new Vector3(x, y, 0f), toDrawn);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    public static Raylib_cs.Color ToNative(EngineColor c) =>
        new((byte)Math.Clamp(MathF.Round(c.R * 255f), 0f, 255f), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0f, 255f),
            (byte)Math.Clamp(MathF.Round(c.B * 255f), 0f, 255f), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0f, 255f));
}
