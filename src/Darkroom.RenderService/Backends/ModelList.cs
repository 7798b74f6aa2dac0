namespace Darkroom.RenderService.Backends;

/// <summary>Model names as a back end lists them, for the start-up line and for finding the configured one.</summary>
public static class ModelList
{
    /// <summary>The names for one log line: the first few, and how many more.</summary>
    public static string Describe(IReadOnlyList<string> names)
    {
        if (names.Count == 0) return "none";
        const int shown = 6;
        var list = string.Join(", ", names.Take(shown).Select(name => BackendHttp.Shorten(name, 80)));
        return names.Count > shown ? $"{list} and {names.Count - shown} more" : list;
    }

    /// <summary>
    /// The listed name that <paramref name="wanted"/> means: itself, or (unless <paramref name="exact"/>) the
    /// name with a hash in brackets after it ("name [abc123]") or with a file extension; null when none.
    /// </summary>
    public static string? Find(string wanted, IEnumerable<string> names, bool exact)
    {
        string? loose = null;
        foreach (var name in names)
        {
            if (string.Equals(name, wanted, StringComparison.Ordinal)) return name;
            if (exact || loose is not null) continue;
            var bare = name;
            var bracket = bare.LastIndexOf(" [", StringComparison.Ordinal);
            if (bracket > 0 && bare.EndsWith(']')) bare = bare[..bracket];
            if (string.Equals(bare, wanted, StringComparison.OrdinalIgnoreCase)
                || string.Equals(Path.GetFileNameWithoutExtension(bare), wanted, StringComparison.OrdinalIgnoreCase)
                || string.Equals(Path.GetFileNameWithoutExtension(bare), Path.GetFileNameWithoutExtension(wanted), StringComparison.OrdinalIgnoreCase))
                loose = name;
        }
        return loose;
    }

    /// <summary>"; the configured model 'x' is not among them" when it is missing, else empty.</summary>
    public static string Missing(string wanted, IReadOnlyList<string> names, bool exact) =>
        Find(wanted, names, exact) is null ? $"; the configured model '{wanted}' is not among them" : "";
}
