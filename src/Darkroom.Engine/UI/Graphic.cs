using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>Something a canvas draws over its rectangle: an image or a label.</summary>
public abstract class Graphic : Component
{
    private RectTransform? rectTransform;

    /// <summary>Colour and opacity, multiplied by the tint and the canvas groups above.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>True when the pointer can hit this graphic (and so the controls it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A colour set by a control (pressed, highlighted, disabled) that multiplies <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The graphic's rectangle (added when missing).</summary>
    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Colour times tint, before canvas-group opacity.</summary>
    public Color TintedColor => Color * Tint;

    /// <summary>True when a point in the graphic's local space hits it.</summary>
    public virtual bool HitsLocalPoint(Vector2 local) => RectTransform.Rect.Contains(local);
}
