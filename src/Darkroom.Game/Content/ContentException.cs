namespace Darkroom.Game.Content;

/// <summary>Bad authored content: names the file (relative to the content folder), the field and what is wrong.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string field, string problem, Exception? inner = null)
        : base($"{file}: {(field.Length > 0 ? field : "(whole file)")}: {problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>The content file, relative to the content folder, with forward slashes.</summary>
    public string File { get; }

    /// <summary>The path of the field inside the file, such as "orders[3].FullPrompt"; empty for the whole file.</summary>
    public string Field { get; }

    public string Problem { get; }
}
