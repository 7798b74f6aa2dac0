using System.Numerics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// Stacks the listed rectangles from the top of its own rectangle down, centred across, skipping those
/// whose objects are inactive, and makes its own rectangle just tall enough for them: a popup card that
/// shows only the rows it has, with no empty space where hidden rows would be. Other children stay where
/// they are placed. Runs in LateUpdate.
/// </summary>
public sealed class StackFitter : Component
{
    /// <summary>The rows, top first.</summary>
    public RectTransform[] Rows { get; set; } = [];

    /// <summary>Space between two shown rows, in canvas units.</summary>
    public float Spacing { get; set; } = 20f;

    /// <summary>Space above the first and below the last row, in canvas units.</summary>
    public float PaddingTop { get; set; } = 40f;

    public float PaddingBottom { get; set; } = 40f;

    /// <summary>The height it will not go below, in canvas units.</summary>
    public float MinHeight { get; set; }

    protected override void LateUpdate() => Arrange();

    /// <summary>Stacks the rows and fits the height now.</summary>
    public void Arrange()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        var y = -PaddingTop;
        var any = false;
        foreach (var row in Rows)
        {
            if (!row.SceneObject.ActiveSelf) continue;
            if (any) y -= Spacing;
            any = true;
            var height = row.Size.Y;
            row.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
            row.Pivot = new Vector2(0.5f, 1f);
            row.AnchoredPosition = new Vector2(0f, y);
            y -= height;
        }
        var size = rect.SizeDelta;
        var fitted = MathF.Max(MinHeight, -y + PaddingBottom);
        if (size.Y != fitted) rect.SizeDelta = new Vector2(size.X, fitted);
    }
}
