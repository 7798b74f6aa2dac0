namespace Darkroom.Desktop.Drawing;

/// <summary>
/// Finds the TrueType fonts labels are drawn with: for body text DejaVu Sans, from the game's own
/// assets/fonts or else the system's, else any TTF font; for titles the rounded Comfortaa Bold the same
/// way, else the body font.
/// </summary>
internal static class FontLocator
{
    public const string FontVariable = "DARKROOM_FONT";
    public const string TitleFontVariable = "DARKROOM_TITLE_FONT";
    public const string FontDirsVariable = "DARKROOM_FONT_DIRS";
    public const string PreferredFile = "DejaVuSans.ttf";
    public const string PreferredTitleFile = "Comfortaa-Bold.ttf";

    private static readonly string[] wellKnownTitle =
    [
        "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf",
        "/usr/share/fonts/comfortaa/Comfortaa-Bold.ttf",
        "/usr/share/fonts/TTF/Comfortaa-Bold.ttf",
        "/usr/local/share/fonts/Comfortaa-Bold.ttf",
        "/Library/Fonts/Comfortaa-Bold.ttf",
        "C:\\Windows\\Fonts\\Comfortaa-Bold.ttf",
    ];

    private static readonly string[] wellKnown =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans.ttf",
    ];

    // fonts every desktop system has, when DejaVu is missing
    private static readonly string[] fallbacks =
    [
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    /// <summary>The font file to use, or null with the places searched in <paramref name="searched"/>.</summary>
    public static string? Find(out IReadOnlyList<string> searched) =>
        Find(FontVariable, PreferredFile, wellKnown.Concat(fallbacks), "*.ttf", out searched);

    /// <summary>The title font file, or null (titles then use the body font) with the places searched.</summary>
    public static string? FindTitle(out IReadOnlyList<string> searched) =>
        Find(TitleFontVariable, PreferredTitleFile, wellKnownTitle, null, out searched);

    /// <summary>The folder a package carries its fonts in: assets/fonts beside the game.</summary>
    public static string PackagedFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    // the named file first, then the game's own copy, then the system's: a package looks the same everywhere
    private static string? Find(string variable, string preferred, IEnumerable<string> systemFiles, string? anyPattern, out IReadOnlyList<string> searched)
    {
        var tried = new List<string>();
        searched = tried;
        var fromEnvironment = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            tried.Add(fromEnvironment);
            if (File.Exists(fromEnvironment)) return fromEnvironment;
        }

        var packaged = Path.Combine(PackagedFolder, preferred);
        tried.Add(packaged);
        if (File.Exists(packaged)) return packaged;

        var chosenFolders = ChosenFolders();
        if (chosenFolders == null)
        {
            foreach (var candidate in systemFiles)
            {
                tried.Add(candidate);
                if (File.Exists(candidate)) return candidate;
            }
        }
        var folders = (chosenFolders ?? FontFolders()).Where(Directory.Exists).ToList();
        tried.AddRange(folders.Select(f => f + " (searched)"));
        return SearchFolders(folders, preferred) ?? (anyPattern == null ? null : SearchFolders(folders, anyPattern));
    }

    // DARKROOM_FONT_DIRS, when set, replaces every system font place; set empty, the game sees only its own fonts
    private static IReadOnlyList<string>? ChosenFolders()
    {
        var value = Environment.GetEnvironmentVariable(FontDirsVariable);
        if (value == null) return null;
        return value.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>
    /// The order is a priority, because SearchFolders stops at the first folder with a match: the
    /// user's own folders come before the shared ones.
    /// </summary>
    private static IEnumerable<string> FontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(dataHome)) yield return Path.Combine(dataHome, "fonts");
        yield return Path.Combine(home, ".local", "share", "fonts");
        yield return Path.Combine(home, ".fonts");
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
    }

    private static string? SearchFolders(IEnumerable<string> folders, string pattern)
    {
        foreach (var folder in folders)
        {
            try
            {
                // Enumeration order is up to the file system, so the ordinal sort makes the pick
                // repeatable. It also walks the whole folder inside the try, where a failure moves
                // on to the next folder.
                var found = Directory.EnumerateFiles(folder, pattern, new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive })
                    .OrderBy(p => p, StringComparer.Ordinal)
                    .FirstOrDefault();
                if (found != null) return found;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // an unreadable folder just holds no font for us
            }
        }
        return null;
    }
}
