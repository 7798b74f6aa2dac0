using System.Collections;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;

namespace Darkroom.Game.Economy;

/// <summary>
/// A short notice that plays each time its object is switched on: fully visible for a while, then it fades out
/// and switches itself off. Switching it off and on again restarts it.
/// </summary>
public sealed class NotAvailableSign : Component
{
    /// <summary>Seconds the notice stays fully visible.</summary>
    public float HoldSeconds = 1.6f;

    /// <summary>Seconds of the fade-out.</summary>
    public float FadeSeconds = 0.4f;

    private CanvasGroup? group;

    protected override void OnEnable()
    {
        group ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 1f;
        StartRoutine(Play());
    }

    private IEnumerator Play()
    {
        yield return Wait.RealSeconds(HoldSeconds);
        yield return Tweens.Play(Clock, FadeSeconds, k => group!.Alpha = 1f - k, realTime: true);

        group!.Alpha = 0f;
        SceneObject.SetActive(false);
    }
}
