/*
 * Wraps one JSON value together with its file name and its path, so code that reads content can
 * walk a parsed file and get checked values. Member, TryMember, Items and Members step down to
 * child nodes, each carrying the path extended by its own segment, while Text, Int, Float and
 * their stricter variants end the walk with a plain value. They check the JSON kind through
 * RequireKind first, so a wrong kind surfaces as a ContentException that names the spot. Nodes
 * only view the JsonDocument behind their element, so read them before it is disposed.
 */
using System.Globalization;
using System.Text.Json;

namespace Darkroom.Game.Content;

/// <summary>
/// A value inside a content file that knows its file and its path, so every complaint names both.
/// </summary>
internal readonly struct ContentNode
{
    private readonly JsonElement element;

    public ContentNode(JsonElement element, string file, string path)
    {
        this.element = element;
        File = file;
        Path = path;
    }

    public string File { get; }

    public string Path { get; }

    public ContentException Fail(string problem) => new(File, Path, problem);

    /// <summary>The member <paramref name="name"/> of this object; a missing member is an error.</summary>
    public ContentNode Member(string name)
    {
        if (!TryMember(name, out var member))
        {
            // Fail would name the parent object, so the exception is built here with the path of
            // the absent member.
            throw new ContentException(File, Join(name), "is missing");
        }

        return member;
    }

    /// <summary>
    /// A member set to JSON null counts as absent, but calling this on a non-object still throws.
    /// </summary>
    public bool TryMember(string name, out ContentNode member)
    {
        RequireKind(JsonValueKind.Object, "an object");
        if (element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null)
        {
            member = new ContentNode(value, File, Join(name));
            return true;
        }

        // The default node has null File and Path, so use member only after a true result.
        member = default;
        return false;
    }

    /// <summary>Rejects members other than <paramref name="known"/>, so a misspelt field is not silently ignored.</summary>
    public void AllowOnly(params string[] known)
    {
        RequireKind(JsonValueKind.Object, "an object");
        foreach (var property in element.EnumerateObject())
        {
            // The comparison is ordinal, so a name differing only in case is rejected.
            if (Array.IndexOf(known, property.Name) < 0)
            {
                throw new ContentException(File, Join(property.Name), $"is not a known field (known: {string.Join(", ", known)})");
            }
        }
    }

    public string Text()
    {
        RequireKind(JsonValueKind.String, "a text");
        return element.GetString()!;
    }

    /// <summary>A text with something in it besides spaces.</summary>
    public string NonEmptyText()
    {
        var text = Text();
        if (string.IsNullOrWhiteSpace(text))
        {
            throw Fail("must not be empty");
        }

        return text;
    }

    public int Int()
    {
        RequireKind(JsonValueKind.Number, "a whole number");
        // Fails for fractions such as 1.5 and for values out of range such as 3000000000.
        if (!element.TryGetInt32(out var value))
        {
            throw Fail($"must be a whole number that fits 32 bits, not {element.GetRawText()}");
        }

        return value;
    }

    public float Float()
    {
        RequireKind(JsonValueKind.Number, "a number");
        var value = element.GetSingle();
        // A literal too large for a float, such as 1e39, can parse to infinity, which is caught
        // here.
        if (!float.IsFinite(value))
        {
            throw Fail($"must be a finite number, not {element.GetRawText()}");
        }

        return value;
    }

    public float FloatIn(float min, float max)
    {
        var value = Float();
        // Both bounds are allowed values.
        if (value < min || value > max)
        {
            throw Fail($"must lie in {min.ToString(CultureInfo.InvariantCulture)} … {max.ToString(CultureInfo.InvariantCulture)}, not {element.GetRawText()}");
        }

        return value;
    }

    public List<ContentNode> Items()
    {
        RequireKind(JsonValueKind.Array, "a list");
        var items = new List<ContentNode>(element.GetArrayLength());
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            // Indexes count from zero: the third item of "pages" gets the path "pages[2]".
            items.Add(new ContentNode(item, File, $"{Path}[{i++}]"));
        }

        return items;
    }

    /// <summary>
    /// Keeps document order and, unlike TryMember, includes members whose value is null.
    /// </summary>
    public List<ContentNode> Members()
    {
        RequireKind(JsonValueKind.Object, "an object");
        var members = new List<ContentNode>();
        foreach (var property in element.EnumerateObject())
        {
            members.Add(new ContentNode(property.Value, File, Join(property.Name)));
        }

        return members;
    }

    /// <summary>The last segment of the path: the member name of a node taken from <see cref="Members"/>.</summary>
    public string Name => Path[(Path.LastIndexOf('.') + 1)..];

    private void RequireKind(JsonValueKind kind, string what)
    {
        if (element.ValueKind != kind)
        {
            throw Fail($"must be {what}, found {Describe(element.ValueKind)}");
        }
    }

    /// <summary>
    /// The root's path is empty, so its members get no leading dot: "books", then "books.title".
    /// </summary>
    private string Join(string name) => Path.Length == 0 ? name : $"{Path}.{name}";

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "nothing",
    };
}
