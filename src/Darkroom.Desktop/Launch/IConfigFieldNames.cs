namespace Darkroom.Desktop.Launch;

/// <summary>The remote configuration fields that <c>--set Name=Value</c> may name.</summary>
public interface IConfigFieldNames
{
    /// <summary>Every field name, in the record's order, for the message that lists them.</summary>
    IReadOnlyList<string> Names { get; }

    /// <summary>Checks a value given for a field; null when it is acceptable, otherwise what is wrong.</summary>
    string? CheckValue(string name, string value);
}
