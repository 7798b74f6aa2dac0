using System.Collections;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;

namespace Darkroom.Game.Tutorials;

/// <summary>The templates hint: the first drawing that offers several templates shows it until the next tap.</summary>
public partial class TutorialManager
{
    public SceneObject? tutor3_GO;

    /// <summary>
    /// Shows the templates hint unless it was dismissed before. Not during the first drawing's guide, which hides
    /// the template panel with the tools: the hint would be dismissed unseen by the first stroke.
    /// </summary>
    public void TryToStartTutorial3()
    {
        if (IsDone(tutor3_Prefs) || Tutor1_On) return;
        SceneObject.SetActive(true);
        StartRoutine(Tutorial3_Coroutine());
    }

    private IEnumerator Tutorial3_Coroutine()
    {
        SetActive(tutor3_GO, true);
        yield return Wait.Seconds(0.1f);
        while (!Pointer.Held) yield return Wait.Frame;
        yield return Wait.Frame;
        SetActive(tutor3_GO, false);
        MarkDone(tutor3_Prefs);
    }
}
