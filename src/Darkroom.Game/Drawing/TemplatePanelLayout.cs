using System.Numerics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;

namespace Darkroom.Game.Drawing;

/// <summary>
/// Lays out the template panel's buttons for the panel's height (LateUpdate): while the panel is closed the
/// first button fills it under the caption; once it is taller, the buttons stand in one column.
/// </summary>
public sealed class TemplatePanelLayout : Component
{
    /// <summary>Room for the caption row at the top, in canvas units.</summary>
    public const float CaptionHeight = 62f;

    public const float Padding = 20f;
    public const float Spacing = 8f;
    public const float RowHeight = 128f;

    public RectTransform[] Containers { get; set; } = [];

    protected override void LateUpdate()
    {
        var panel = GetComponent<RectTransform>();
        if (panel == null || Containers.Length == 0) return;
        var size = panel.SizeDelta;
        var width = size.X - 2f * Padding;
        var open = size.Y > Drawing_Manager.TemplatePanelClosedHeight + 1f;
        if (!open)
        {
            var side = MathF.Min(width, size.Y - CaptionHeight - Padding);
            Place(Containers[0], new Vector2(0f, -CaptionHeight), new Vector2(side, side));
            return;
        }
        for (var i = 0; i < Containers.Length; i++)
            Place(Containers[i], new Vector2(0f, -CaptionHeight - i * (RowHeight + Spacing)), new Vector2(width, RowHeight));
    }

    private static void Place(RectTransform rect, Vector2 fromTop, Vector2 size)
    {
        if (rect.SizeDelta == size && rect.AnchoredPosition == fromTop) return;
        rect.Place(new Vector2(0.5f, 1f), fromTop, size, new Vector2(0.5f, 1f));
    }
}
