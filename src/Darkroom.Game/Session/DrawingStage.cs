namespace Darkroom.Game.Session;

/// <summary>Where one sketch is on its journey from the empty sheet to the stored slot.</summary>
public enum DrawingStage
{
    /// <summary>The player draws; nothing has been captured or sent.</summary>
    Drawing,

    /// <summary>The sketch is captured and on its way to the render service; the first roller pass runs.</summary>
    Sending,

    /// <summary>The render service's pictures are here and being revealed.</summary>
    Developing,

    /// <summary>The development has ended and the puzzle (with its final screen) comes before the reviews.</summary>
    Puzzle,

    /// <summary>The review feed and the final screen.</summary>
    Reviews,

    /// <summary>The sketch and the render are in the slot.</summary>
    Stored,

    /// <summary>The render exchange failed; trying again sends the same sketch.</summary>
    Failed,
}
