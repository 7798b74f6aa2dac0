using System.ComponentModel;
using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Darkroom.RenderService;

/// <summary>
/// Reads <see cref="RenderServiceOptions"/> from configuration (the command line's --RenderService:X=…, the
/// environment, appsettings.json) and says in one line what is wrong with a value: a name that is no setting,
/// or a value of the wrong kind, instead of the binder's exception.
/// </summary>
public static class OptionsBinding
{
    private static readonly Dictionary<string, PropertyInfo> settings = typeof(RenderServiceOptions)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(property => property.CanWrite)
        .ToDictionary(property => property.Name, StringComparer.OrdinalIgnoreCase);

    /// <summary>The names of the settings, for help texts and checks.</summary>
    public static IEnumerable<string> Names => settings.Keys;

    /// <summary>True when <paramref name="name"/> is a setting of the section (in any letter case).</summary>
    public static bool IsSetting(string name) => settings.ContainsKey(name);

    /// <summary>The options the configuration sets, validated. Throws <see cref="ArgumentException"/> with the one-line reason.</summary>
    public static RenderServiceOptions Read(IConfiguration configuration)
    {
        var section = configuration.GetSection(RenderServiceOptions.Section);
        foreach (var child in section.GetChildren())
        {
            if (!settings.TryGetValue(child.Key, out var property))
                throw new ArgumentException($"{RenderServiceOptions.Section}:{child.Key} is not a setting (the settings are {string.Join(", ", settings.Keys)})");
            if (child.Value is not { } text) continue;
            var type = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
            if (!Converts(type, text))
                throw new ArgumentException($"{RenderServiceOptions.Section}:{property.Name} takes {Describe(type)}, not '{text}'");
        }
        var options = section.Get<RenderServiceOptions>() ?? new RenderServiceOptions();
        options.Validate();
        return options;
    }

    private static bool Converts(Type type, string text)
    {
        if (type == typeof(string)) return true;
        try
        {
            TypeDescriptor.GetConverter(type).ConvertFromString(null, CultureInfo.InvariantCulture, text);
            return true;
        }
        catch (Exception error) when (error is FormatException or ArgumentException or NotSupportedException or OverflowException
                                          || error.InnerException is FormatException or OverflowException)
        {
            return false;
        }
    }

    private static string Describe(Type type) =>
        type == typeof(int) || type == typeof(long) ? "a whole number"
        : type == typeof(TimeSpan) ? "a time span such as 00:00:30"
        : type == typeof(bool) ? "true or false"
        : type.Name;
}
