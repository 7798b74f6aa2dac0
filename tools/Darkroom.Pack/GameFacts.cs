namespace Darkroom.Pack;

/// <summary>The names and words every package uses for the game.</summary>
public sealed record GameFacts(string Version)
{
    public const string Name = "Doodle Darkroom";

    /// <summary>The command, the Debian package and the icon's name.</summary>
    public const string Id = "doodle-darkroom";

    public const string Summary = "Sketch a picture and develop it like a photograph";

    public const string Description = "A casual drawing game: pick a book, sketch a picture for one of its slots, and watch it develop\n"
        + "like a photograph in the darkroom. Reviews pay coins, coins unlock more books. Plays offline.";

    /// <summary>Who answers for the packages; to be set to the team's real address before a public release.</summary>
    public const string Maintainer = "Doodle Darkroom team <packages@doodle-darkroom.invalid>";

    /// <summary>What the window's class is (its plain title), for the desktop entry to match the running window.</summary>
    public const string WindowClass = "Doodle Darkroom";

    public const string MacBundleId = "app.doodledarkroom.DoodleDarkroom";

    /// <summary>The start of every package's file name.</summary>
    public string FileStem(string runtime) => $"{Id}-{Version}-{runtime}";
}
