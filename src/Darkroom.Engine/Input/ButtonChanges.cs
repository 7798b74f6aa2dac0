namespace Darkroom.Engine.Input;

/// <summary>
/// Counts a button's changes fed between frames that no frame has shown yet. Frames show one change each, so
/// quick taps between two frames still show as a press and then a release.
/// </summary>
internal static class ButtonChanges
{
    // a release, a press and a release again: anything more between two frames is a tap too quick to matter
    private const int MostUnseen = 3;

    /// <summary>The count after one more change; drops a press and release pair beyond the most kept, so the parity stays.</summary>
    public static int Add(int unseen) => unseen + 1 > MostUnseen ? unseen - 1 : unseen + 1;
}
