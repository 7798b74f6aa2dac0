using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;

namespace Darkroom.Game.Tutorials;

/// <summary>
/// The tutorials' step counters and the operations the rest of the game reports to. Other components call
/// these whether or not a tutorial runs; the tutorials only watch the counters. The guidance itself (the
/// finger, the hints and the three tutorial tasks) is not built yet: until it is, no tutorial starts, so
/// <see cref="Tutor1_On"/> and <see cref="Tutor2_On"/> stay false.
/// </summary>
public partial class TutorialManager : Component
{
    /// <summary>The instance of the running main scene, or null outside it.</summary>
    public static TutorialManager? Tutorial_Manager { get; private set; }

    /// <summary>True while the first-drawing tutorial runs.</summary>
    public bool Tutor1_On;

    /// <summary>True while the book-purchase tutorial runs.</summary>
    public bool Tutor2_On;

    private int tutor1_ID;
    private int tutor2_ID;

    /// <summary>The first tutorial's step counter; 100 or more once Done was pressed.</summary>
    public int Tutor1Step => tutor1_ID;

    /// <summary>The book-purchase tutorial's step counter.</summary>
    public int Tutor2Step => tutor2_ID;

    protected override void Awake() => Tutorial_Manager = this;

    protected override void OnDestroy()
    {
        if (Tutorial_Manager == this) Tutorial_Manager = null;
    }

    /// <summary>A step event of the first tutorial happened.</summary>
    public void NextStep_Tutor1() => tutor1_ID++;

    /// <summary>The player pressed Done in a drawing.</summary>
    public void DonePressedInTutor1() => tutor1_ID = 100;

    /// <summary>A book was bought.</summary>
    public void NextStep_Tutor2() => tutor2_ID++;

    /// <summary>Starts the first tutorial unless it was done. Not built yet: starts nothing.</summary>
    public void Initialization()
    {
    }

    /// <summary>Ends the first tutorial if it runs.</summary>
    public void Tutor1Finished()
    {
        if (!Tutor1_On) return;
        Tutor1_On = false;
    }

    /// <summary>Starts the book-purchase tutorial when allowed; true if it started. Not built yet: false.</summary>
    public bool TryToStartTutorial2() => false;

    /// <summary>Marks the book-purchase tutorial done.</summary>
    public void SetTutorial2_Completed()
    {
        SettingsStore.Current.SetInt("Tutorial2_Done", 1);
        Tutor2_On = false;
    }

    /// <summary>Shows the templates hint unless it was dismissed before. Not built yet: shows nothing.</summary>
    public void TryToStartTutorial3()
    {
    }
}
