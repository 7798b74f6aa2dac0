using System.Collections;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;

namespace Darkroom.Game.Tutorials;

/// <summary>The templates hint: the first drawing that offers several templates shows it until the next tap.</summary>
public partial class TutorialManager
{
    public SceneObject? tutor3_GO;

    /// <summary>
    /// Shows the templates hint unless it was dismissed before. During the first drawing's guide the template
    /// panel is hidden with the tools until the demonstration ends, so the hint waits for the tools to return.
    /// </summary>
    public void TryToStartTutorial3()
    {
        if (IsDone(tutor3_Prefs) || tutorial3Waiting) return;
        SceneObject.SetActive(true);
        StartRoutine(Tutor1_On ? Tutorial3_AfterDemonstration() : Tutorial3_Coroutine());
    }

    private bool tutorial3Waiting;

    private IEnumerator Tutorial3_AfterDemonstration()
    {
        tutorial3Waiting = true;
        while (Tutor1_On && !tutor1DemonstrationEnded) yield return Wait.Frame;
        tutorial3Waiting = false;
        // the drawing that offered the templates may be over: the next one will offer them again
        if (drawingManager is { SceneObject.ActiveInHierarchy: false }) yield break;
        yield return Tutorial3_Coroutine();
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
