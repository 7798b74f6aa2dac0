namespace Darkroom.Game.Drawing;

/// <summary>
/// What the drawing screen reports to the tutorials. The drawing reports every event whether or not a
/// tutorial runs; without a tutorial manager in the scene the reports go nowhere.
/// </summary>
public interface IDrawingTutorial
{
    /// <summary>The first-drawing tutorial may move to its next step.</summary>
    void NextStep_Tutor1();

    /// <summary>The done button was pressed.</summary>
    void DonePressedInTutor1();

    /// <summary>The first drawing is over (stored or drawn again).</summary>
    void Tutor1Finished();

    /// <summary>An order with several templates opened: the templates hint may start.</summary>
    void TryToStartTutorial3();
}
