using Darkroom.Engine.Scene;

namespace Darkroom.Game.Tutorials;

/// <summary>
/// Shows and hides another object with this one. A hint made of a part drawn behind a control and a part
/// drawn over it lives in two places of the tree; this keeps the two one hint.
/// </summary>
public sealed class ShownTogether : Component
{
    public SceneObject? other;

    protected override void OnEnable() => Set(true);

    protected override void OnDisable() => Set(false);

    private void Set(bool _shown)
    {
        if (other is { IsDestroyed: false }) other.SetActive(_shown);
    }
}
