using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Engine.UI;

/// <summary>A rectangle filled with a colour, or with a texture tinted by the colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture shown (a texture or a render target), tinted by the colour; null fills with the colour.</summary>
    public TextureSurface? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture coordinates (0 … 1, origin bottom left).</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>When set and a texture is shown, the drawn rectangle shrinks to keep the texture's aspect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The rectangle to draw in local units: the full rectangle, or the centred fit that keeps the aspect.</summary>
    public Rect DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            var aspect = ContentAspect;
            if (!PreserveAspect || aspect <= 0f || r.Width <= 0f || r.Height <= 0f) return r;
            var w = r.Width;
            var h = w / aspect;
            if (h > r.Height)
            {
                h = r.Height;
                w = h * aspect;
            }
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
    }

    /// <summary>Width over height of what is shown; 0 when there is no texture.</summary>
    private float ContentAspect => Texture is { Width: > 0, Height: > 0 } t && UvRect.Width > 0f && UvRect.Height > 0f
        ? t.Width * UvRect.Width / (t.Height * UvRect.Height)
        : 0f;
}
