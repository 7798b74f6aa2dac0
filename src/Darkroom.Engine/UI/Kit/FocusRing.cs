using System.Numerics;
using System.Runtime.InteropServices;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using SkiaSharp;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// The ring around the control that has the keyboard focus: a rounded amber outline a little larger than the
/// control, on a canvas above every other, shown only while the focus ring is (after Tab, until a pointer press).
/// Follows the control after layout, each frame.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>Above every screen of the game and the services' cards.</summary>
    public const int SortingOrder = 10_000;

    /// <summary>How far the ring stands off the control, and its width, in pixels.</summary>
    public const float Gap = 6f;
    public const float Width = 5f;

    private Image? ring;
    private (int Width, int Height, bool Round) drawn;

    /// <summary>The control the ring is drawn around now, or null.</summary>
    public Selectable? Around { get; private set; }

    /// <summary>A ring for the runtime of this thread, kept across scene loads.</summary>
    public static FocusRing Create()
    {
        var canvas = Ui.ScreenCanvas("Focus Ring", SortingOrder);
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.SceneObject.SurviveSceneLoads();
        var image = Ui.Image(canvas, "Ring", Theme.Current.Palette.Amber);
        image.RaycastTarget = false;
        image.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero);
        image.RectTransform.Pivot = Vector2.Zero;
        image.SceneObject.SetActive(false);
        var focusRing = canvas.SceneObject.AddComponent<FocusRing>();
        focusRing.ring = image;
        return focusRing;
    }

    protected override void LateUpdate()
    {
        if (ring == null) return;
        var ui = UiSystem.Of(SceneObject.Runtime);
        Around = ui.ShownKeyboardFocus;
        var rect = Around == null ? default : ui.ScreenRectOf(Around);
        var show = rect.Width > 0f && rect.Height > 0f;
        if (ring.SceneObject.ActiveSelf != show) ring.SceneObject.SetActive(show);
        if (!show) return;
        var round = Around!.TargetGraphic is RoundedBox box && box.CornerRadius >= Math.Min(rect.Width, rect.Height) / 2f;
        var size = ((int)MathF.Ceiling(rect.Width + 2f * Gap), (int)MathF.Ceiling(rect.Height + 2f * Gap), round);
        if (size != drawn || ring.Texture == null)
        {
            ring.Texture = Draw(size.Item1, size.Item2, round);
            drawn = size;
        }
        ring.RectTransform.AnchoredPosition = new Vector2(rect.X - Gap, rect.Y - Gap);
        ring.RectTransform.SizeDelta = new Vector2(size.Item1, size.Item2);
    }

    // a white rounded ring of Width pixels at this exact size, tinted by the image; drawn again only when the size changes
    private static Texture Draw(int width, int height, bool round)
    {
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        var texture = new Texture(width, height) { Name = "Focus ring", FilterMode = FilterMode.Bilinear, WrapMode = WrapMode.Clamp };
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Width, Color = SKColors.White })
        {
            canvas.Clear(SKColors.Transparent);
            var inset = Width / 2f + 0.5f;
            var area = new SKRect(inset, inset, width - inset, height - inset);
            var radius = round ? Math.Min(area.Width, area.Height) / 2f : Theme.Current.Radii.Small + Gap;
            canvas.DrawRoundRect(area, radius, radius, paint);
        }
        var source = MemoryMarshal.Cast<byte, Color32>(bitmap.GetPixelSpan());
        var target = texture.Pixels;
        for (var row = 0; row < height; row++)
            source.Slice(row * width, width).CopyTo(target.Slice((height - 1 - row) * width, width));
        texture.Apply();
        return texture;
    }
}
