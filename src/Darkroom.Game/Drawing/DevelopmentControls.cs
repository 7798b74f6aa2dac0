using Darkroom.Engine.Scene;

namespace Darkroom.Game.Drawing;

/// <summary>
/// Shows the development's own controls (the way home while the picture develops or the service is awaited)
/// until the reviews or the final or claim screen take over, which bring their own.
/// </summary>
public sealed class DevelopmentControls : Component
{
    public Drawing_Manager? drawing;
    public SceneObject? controls;

    protected override void LateUpdate()
    {
        if (drawing == null || controls == null) return;
        var later = drawing.IsReviewsShowed || drawing.finalCanvas_GO is { ActiveSelf: true } || drawing.claimCanvas_GO is { ActiveSelf: true };
        if (controls.ActiveSelf == later) controls.SetActive(!later);
    }
}
