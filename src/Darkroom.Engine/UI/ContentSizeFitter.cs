using System.Numerics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>
/// Sizes its rectangle to what the layout group or label on the same object needs (a scroll view's content
/// that grows with its children). Runs with the layout, before the groups place their children.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    /// <summary>Whether the width follows the preferred width.</summary>
    public FitMode HorizontalFit { get; set; }

    /// <summary>Whether the height follows the preferred height.</summary>
    public FitMode VerticalFit { get; set; }

    /// <summary>Applies the preferred size now.</summary>
    public void Fit()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        Vector2 preferred;
        if (GetComponent<LayoutGroup>() is { } group) preferred = group.PreferredSize;
        else if (GetComponent<Label>() is { } label) preferred = new Vector2(label.PreferredWidth, label.PreferredHeight);
        else return;
        var size = rect.Size;
        if (HorizontalFit == FitMode.PreferredSize) size.X = preferred.X;
        if (VerticalFit == FitMode.PreferredSize) size.Y = preferred.Y;
        rect.Size = size;
    }

    protected override void OnEnable() => UiSystem.Of(SceneObject.Runtime).Register(this);

    protected override void OnDisable() => UiSystem.Of(SceneObject.Runtime).Unregister(this);

    protected override void LateUpdate() => UiSystem.Of(SceneObject.Runtime).LayoutOncePerFrame();
}
