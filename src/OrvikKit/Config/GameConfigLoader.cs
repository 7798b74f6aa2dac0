using System.Text.Json;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Storage;

namespace Orvik.Config;

/// <summary>
/// Builds the game's configuration record: the compiled defaults, then the deployment's render address,
/// then the remote values from a JSON file, then the command line's overrides. A file that cannot be read
/// or is not a JSON object is logged with the reason and none of its values is used; a single bad value is
/// logged and that field keeps what it had.
/// </summary>
public static class GameConfigLoader
{
    /// <summary>The remote configuration file's name in the config folder.</summary>
    public const string FileName = "remote-config.json";

    /// <summary>The member of the remote configuration that holds the game's record.</summary>
    public const string GameSettingsMember = "game_settings";

    /// <summary>Larger files are refused: a remote configuration is a few hundred bytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Reads the layers in order and returns the finished record; never throws for bad input.</summary>
    public static OrvikKitGameConfig Load(string? filePath, IEnumerable<KeyValuePair<string, string>>? overrides, string? deploymentServerAddress = null)
    {
        var config = new OrvikKitGameConfig();
        if (!string.IsNullOrEmpty(deploymentServerAddress))
        {
            var problem = config.TrySet(nameof(OrvikKitGameConfig.ServerAddress), deploymentServerAddress);
            if (problem != null) Log.Warning($"The render service address given at start-up is refused: {problem}");
        }

        if (filePath != null) OverlayFile(config, filePath);

        foreach (var (name, value) in overrides ?? [])
        {
            var problem = config.TrySet(name, value);
            if (problem != null) Log.Warning($"The configuration override {name}={value} is ignored: {problem}");
        }

        return config;
    }

    /// <summary>Overlays the values of one JSON file; false when the file is missing or unusable as a whole.</summary>
    public static bool OverlayFile(OrvikKitGameConfig config, string filePath)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(filePath);
            if (!info.Exists)
            {
                Log.Info($"No remote configuration file at '{filePath}'; the compiled defaults are used.");
                return false;
            }

            if (info.Length > MaxFileBytes)
            {
                Log.Warning($"The remote configuration file '{filePath}' is malformed: it is {info.Length} bytes, more than {MaxFileBytes}; the defaults are used.");
                return false;
            }

            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Cannot read the remote configuration file '{filePath}': {e.Message}; the defaults are used.");
            return false;
        }

        // the same reader as the settings file's: text that does not decode makes the whole file unusable
        var problem = StoredJson.TryParse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }, out var document);
        if (document == null)
        {
            Log.Warning($"The remote configuration file '{filePath}' is malformed: {problem}; the defaults are used.");
            return false;
        }

        var values = new List<(string Name, JsonElement Value)>();
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"The remote configuration file '{filePath}' is malformed: expected a JSON object, found {root.ValueKind}; the defaults are used.");
                return false;
            }

            // the services' own format nests the record; a plain object of fields is taken as the record itself
            if (root.TryGetProperty(GameSettingsMember, out var nested))
            {
                if (nested.ValueKind != JsonValueKind.Object)
                {
                    Log.Warning($"The remote configuration file '{filePath}' is malformed: '{GameSettingsMember}' is {nested.ValueKind}, not an object; the defaults are used.");
                    return false;
                }

                root = nested;
            }

            foreach (var property in root.EnumerateObject()) values.Add((property.Name, property.Value.Clone()));
        }

        foreach (var (name, value) in values)
        {
            var text = ValueText(value);
            var fieldProblem = text == null
                ? (OrvikKitGameConfig.FieldNames.Contains(name) ? $"{value.ValueKind} is not a value for {name}" : $"there is no configuration field '{name}'")
                : config.TrySet(name, text);
            if (fieldProblem != null) Log.Warning($"The remote configuration file '{filePath}': {fieldProblem}; it is ignored.");
        }

        return true;
    }

    // remote values arrive as numbers or as texts holding numbers; fractions, booleans and objects are refused
    private static string? ValueText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number => value.TryGetInt32(out _) ? value.GetRawText() : null,
        _ => null,
    };
}
