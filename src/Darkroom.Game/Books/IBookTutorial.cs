namespace Darkroom.Game.Books;

/// <summary>
/// What the book menu reports to the tutorials and reads of them. The books report every event whether or
/// not a tutorial runs; without tutorials in the scene the reports go nowhere.
/// </summary>
public interface IBookTutorial
{
    /// <summary>The first-drawing tutorial runs.</summary>
    bool Tutor1_On { get; }

    /// <summary>The book-purchase guide runs.</summary>
    bool Tutor2_On { get; }

    /// <summary>The first-drawing tutorial may move to its next step.</summary>
    void NextStep_Tutor1();

    /// <summary>The book-purchase guide may move to its next step.</summary>
    void NextStep_Tutor2();

    /// <summary>A book was bought: the book-purchase guide is done for good.</summary>
    void SetTutorial2_Completed();
}
