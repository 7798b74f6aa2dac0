using System.Numerics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// Centres an icon and a label side by side in its rectangle, however wide the text turns out in the font
/// in use: the icon on the left, a gap, then the text, the pair in the middle. Runs in LateUpdate.
/// </summary>
public sealed class IconLabelRow : Component
{
    public RectTransform? Icon { get; set; }

    public Label? Label { get; set; }

    /// <summary>Puts the icon after the text (an arrow on a "Next" button).</summary>
    public bool IconAfter { get; set; }

    /// <summary>Space between icon and text, in canvas units.</summary>
    public float Gap { get; set; } = 14f;

    /// <summary>Space kept free at the left and right ends, in canvas units.</summary>
    public float Padding { get; set; } = 24f;

    protected override void LateUpdate() => Arrange();

    /// <summary>Places icon and label now.</summary>
    public void Arrange()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null || Label == null) return;
        var size = rect.Size;
        var iconWidth = Icon is { SceneObject.ActiveSelf: true } ? Icon.Size.X : 0f;
        var gap = iconWidth > 0f ? Gap : 0f;
        var available = MathF.Max(0f, size.X - 2f * Padding - iconWidth - gap);
        var text = MathF.Min(Label.PreferredWidth, available);
        var left = -(iconWidth + gap + text) * 0.5f;
        var textLeft = IconAfter ? left : left + iconWidth + gap;
        if (Icon != null && iconWidth > 0f)
        {
            Icon.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
            Icon.Pivot = new Vector2(0f, 0.5f);
            Icon.AnchoredPosition = new Vector2(IconAfter ? left + text + gap : left, 0f);
        }
        var labelRect = Label.RectTransform;
        labelRect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
        labelRect.Pivot = new Vector2(0f, 0.5f);
        // a text wider than the room left gets the room, and shrinks into it when the label sizes itself
        labelRect.SizeDelta = new Vector2(MathF.Max(1f, text), 0f);
        labelRect.AnchoredPosition = new Vector2(textLeft, 0f);
        Label.Alignment = Alignment.MiddleCenter;
    }
}
