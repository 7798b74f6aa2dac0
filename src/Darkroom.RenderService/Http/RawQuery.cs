namespace Darkroom.RenderService.Http;

/// <summary>
/// Query values decoded as plain percent-encoded UTF-8: unlike form decoding, a literal "+" stays a
/// plus sign, so a prompt arrives exactly as the client encoded it.
/// </summary>
public sealed class RawQuery
{
    private readonly Dictionary<string, List<string>> values = new(StringComparer.Ordinal);

    private RawQuery()
    {
    }

    /// <summary>Parses a query string with or without its leading "?".</summary>
    public static RawQuery Parse(string? query)
    {
        var parsed = new RawQuery();
        if (string.IsNullOrEmpty(query)) return parsed;
        foreach (var pair in query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            var name = Uri.UnescapeDataString(equals < 0 ? pair : pair[..equals]);
            var value = equals < 0 ? "" : Uri.UnescapeDataString(pair[(equals + 1)..]);
            if (!parsed.values.TryGetValue(name, out var list)) parsed.values[name] = list = [];
            list.Add(value);
        }
        return parsed;
    }

    /// <summary>How many times the name occurs.</summary>
    public int CountOf(string name) => values.TryGetValue(name, out var list) ? list.Count : 0;

    /// <summary>The first value of the name, or null when it is absent.</summary>
    public string? this[string name] => values.TryGetValue(name, out var list) ? list[0] : null;
}
