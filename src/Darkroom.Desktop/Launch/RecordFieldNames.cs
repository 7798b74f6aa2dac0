using System.Globalization;
using System.Reflection;

namespace Darkroom.Desktop.Launch;

/// <summary>The public fields and writable properties of a configuration record, with a check that a value parses as the field's type.</summary>
public sealed class RecordFieldNames : IConfigFieldNames
{
    private readonly Dictionary<string, Type> types;

    private RecordFieldNames(IEnumerable<(string Name, Type Type)> members)
    {
        var list = members.ToList();
        Names = list.Select(m => m.Name).ToArray();
        types = list.ToDictionary(m => m.Name, m => m.Type, StringComparer.Ordinal);
    }

    public IReadOnlyList<string> Names { get; }

    /// <summary>The names of <typeparamref name="T"/>'s public instance fields and writable properties, in declared order.</summary>
    public static RecordFieldNames Of<T>() => Of(typeof(T));

    public static RecordFieldNames Of(Type record)
    {
        var members = record.GetMembers(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m is FieldInfo { IsInitOnly: false } or PropertyInfo { CanWrite: true })
            .OrderBy(m => m.MetadataToken)
            .Select(m => (m.Name, m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType));
        return new RecordFieldNames(members);
    }

    /// <summary>A fixed list of names whose values are all text.</summary>
    public static RecordFieldNames FromNames(params string[] names) => new(names.Select(n => (n, typeof(string))));

    public string? CheckValue(string name, string value)
    {
        if (!types.TryGetValue(name, out var type)) return $"there is no configuration field '{name}'";
        if (type == typeof(int) && !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            return $"{name} takes a whole number, not '{value}'";
        if (type == typeof(float) && !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            return $"{name} takes a number, not '{value}'";
        if (type == typeof(bool) && !bool.TryParse(value, out _))
            return $"{name} takes true or false, not '{value}'";
        return null;
    }
}
