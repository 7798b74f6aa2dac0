namespace Darkroom.Engine.Net;

/// <summary>One part of a multipart form: a field name, an optional file name, a content type and the bytes.</summary>
public sealed class FormPart
{
    /// <summary>A part; names must be printable ASCII without quotes or backslashes, so they cannot break the form.</summary>
    public FormPart(string fieldName, string? fileName, string? contentType, byte[] data)
    {
        FieldName = CheckName(fieldName, nameof(fieldName));
        FileName = fileName == null ? null : CheckName(fileName, nameof(fileName));
        ContentType = contentType == null ? null : CheckHeaderText(contentType, nameof(contentType));
        Data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public string FieldName { get; }

    /// <summary>The file name sent with the part, or null for a plain field.</summary>
    public string? FileName { get; }

    /// <summary>The part's content type, or null to send none.</summary>
    public string? ContentType { get; }

    public byte[] Data { get; }

    /// <summary>A file part, such as ("file", "file.jpg", "image/jpg", jpegBytes).</summary>
    public static FormPart File(string fieldName, string fileName, string contentType, byte[] data) =>
        new(fieldName, fileName, contentType, data);

    /// <summary>A plain text field, sent as UTF-8.</summary>
    public static FormPart Field(string fieldName, string text) =>
        new(fieldName, null, null, System.Text.Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text))));

    private static string CheckName(string name, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(name, parameter);
        foreach (var c in name)
        {
            if (c < 0x20 || c > 0x7E || c == '"' || c == '\\')
            {
                throw new ArgumentException($"'{name}' may hold only printable ASCII without quotes or backslashes", parameter);
            }
        }

        return name;
    }

    internal static string CheckHeaderText(string text, string parameter)
    {
        foreach (var c in text)
        {
            if (c == '\r' || c == '\n' || c == '\0')
            {
                throw new ArgumentException("A header value may not hold line breaks or NUL characters", parameter);
            }
        }

        return text;
    }
}
