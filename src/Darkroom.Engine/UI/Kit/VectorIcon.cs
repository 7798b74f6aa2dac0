using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// Shows an icon in the <see cref="Image"/> on its object, rasterised at the pixel size the rectangle has on
/// screen (its size times the canvas's scale), and again whenever that size changes, for instance when the
/// window is resized. Animated scales stretch the texture instead of rasterising every frame. Runs in LateUpdate.
/// </summary>
public sealed class VectorIcon : Component
{
    private Image? image;
    private IconKind shownKind;
    private int shownPixels;

    /// <summary>The icon shown.</summary>
    public IconKind Kind { get; set; }

    /// <summary>The pixel size of the texture shown now; 0 before the first frame.</summary>
    public int PixelSize => shownPixels;

    protected override void Awake()
    {
        image = GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    /// <summary>Rasterises now if the icon or its size on screen changed.</summary>
    public void Refresh()
    {
        if (image == null) return;
        var rect = image.RectTransform;
        var size = rect.Size;
        var scale = rect.RootCanvas?.ScaleFactor ?? 1f;
        var pixels = (int)MathF.Ceiling(MathF.Max(size.X, size.Y) * scale - 0.01f);
        if (pixels < 1) return;
        if (pixels == shownPixels && Kind == shownKind && image.Texture != null) return;
        image.Texture = IconCache.Of(SceneObject.Runtime).Get(Kind, pixels);
        shownPixels = pixels;
        shownKind = Kind;
    }
}
