using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;

namespace Darkroom.Game.Drawing;

/// <summary>
/// The waiting screen's words and its turning mark follow the fade of the waiting screen's material, so the
/// whole screen fades in as one.
/// </summary>
public sealed class WaitingScreen : Component
{
    /// <summary>Degrees a second the mark turns.</summary>
    public const float TurnSpeed = 200f;

    public Material? fadeMaterial;
    public CanvasGroup? content;
    public Transform? mark;

    protected override void LateUpdate()
    {
        if (fadeMaterial != null && content != null) content.Alpha = fadeMaterial.Color.A;
        if (mark != null) mark.LocalEulerAngles = mark.LocalEulerAngles with { Z = mark.LocalEulerAngles.Z - TurnSpeed * Clock.DeltaTime };
    }
}
