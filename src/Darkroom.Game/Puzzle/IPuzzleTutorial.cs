namespace Darkroom.Game.Puzzle;

/// <summary>What the puzzle reports to the first-drawing tutorial and reads of it; without tutorials the reports go nowhere.</summary>
public interface IPuzzleTutorial
{
    /// <summary>The first-drawing tutorial runs: the board is laid out so one swap solves it.</summary>
    bool Tutor1_On { get; }

    /// <summary>The tutorial may move to its next step.</summary>
    void NextStep_Tutor1();
}
