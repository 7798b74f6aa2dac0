using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Darkroom.RenderService.Backends;

/// <summary>
/// A ComfyUI workflow in API format (node id → class_type and inputs) with placeholders that each job
/// fills in its inputs' texts: "{{prompt}}", "{{negative_prompt}}", "{{sketch}}" (the uploaded image's
/// name), "{{checkpoint}}" and "{{controlnet}}" anywhere in a text ("{{prompt}}, watercolour" works);
/// "{{seed}}" and "{{steps}}" as a whole value, which becomes a number. Values are set in the parsed tree
/// in one pass, so no prompt text can change the workflow's shape or bring in another placeholder.
/// </summary>
public sealed partial class ComfyWorkflow
{
    /// <summary>The file shipped beside the service, used when no other is given.</summary>
    public const string DefaultFileName = "comfyui-scribble.json";

    /// <summary>Largest accepted workflow file, in bytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Every placeholder a workflow may hold.</summary>
    public static readonly IReadOnlyList<string> Placeholders =
        ["{{prompt}}", "{{negative_prompt}}", "{{sketch}}", "{{checkpoint}}", "{{controlnet}}", "{{seed}}", "{{steps}}"];

    private static readonly string[] numberPlaceholders = ["{{seed}}", "{{steps}}"];

    private readonly JsonObject template;

    private ComfyWorkflow(JsonObject template, string source)
    {
        this.template = template;
        Source = source;
    }

    /// <summary>Where the workflow was read from.</summary>
    public string Source { get; }

    /// <summary>The path of the shipped workflow beside the service's binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, DefaultFileName);

    /// <summary>Reads and checks a workflow file; <see cref="ArgumentException"/> says what is wrong with it.</summary>
    public static ComfyWorkflow Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes) throw new ArgumentException($"the workflow file {path} is over 1 MB");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"cannot read the workflow file {path}: {error.Message}");
        }
        return Parse(bytes, path);
    }

    /// <summary>Checks a workflow given as JSON text; <paramref name="source"/> names it in messages.</summary>
    public static ComfyWorkflow Parse(byte[] json, string source)
    {
        JsonNode? root;
        try
        {
            // Editors on some systems start a UTF-8 file with a byte-order mark, which JSON does not allow.
            root = JsonNode.Parse(json.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? json[3..] : json);
        }
        catch (JsonException error)
        {
            throw new ArgumentException($"the workflow {source} is not JSON: {error.Message}");
        }
        if (root is not JsonObject graph || graph.Count == 0)
            throw new ArgumentException($"the workflow {source} must be a JSON object of nodes (ComfyUI's API format, \"Save (API)\")");
        var found = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, node) in graph)
        {
            if (node is not JsonObject fields || fields["class_type"] is not JsonValue type || type.GetValueKind() != JsonValueKind.String
                || fields["inputs"] is not JsonObject)
                throw new ArgumentException($"the workflow {source}: node \"{id}\" needs a \"class_type\" and \"inputs\" (is it saved in API format?)");
            foreach (var text in DirectTexts((JsonObject)fields["inputs"]!))
            {
                foreach (Match match in PlaceholderPattern().Matches(text))
                {
                    if (!Placeholders.Contains(match.Value))
                        throw new ArgumentException($"the workflow {source}: node \"{id}\" has the unknown placeholder {match.Value} (known: {string.Join(", ", Placeholders)})");
                    if (numberPlaceholders.Contains(match.Value) && text != match.Value)
                        throw new ArgumentException($"the workflow {source}: node \"{id}\": {match.Value} must be an input's whole value");
                    found.Add(match.Value);
                }
            }
        }
        foreach (var needed in new[] { "{{sketch}}", "{{prompt}}" })
        {
            if (!found.Contains(needed))
                throw new ArgumentException($"the workflow {source} has no input set to {needed}, so the job's {(needed == "{{sketch}}" ? "sketch" : "prompt")} would be left out");
        }
        return new ComfyWorkflow(graph, source);
    }

    /// <summary>The workflow of one job, as the JSON object to send as "prompt".</summary>
    public JsonObject Fill(IReadOnlyDictionary<string, string> texts, IReadOnlyDictionary<string, long> numbers)
    {
        var graph = (JsonObject)template.DeepClone();
        foreach (var (_, node) in graph)
        {
            var inputs = (JsonObject)node!["inputs"]!;
            foreach (var name in inputs.Select(member => member.Key).ToList())
            {
                if (inputs[name] is not JsonValue value || value.GetValueKind() != JsonValueKind.String) continue;
                var text = value.GetValue<string>();
                if (numberPlaceholders.Contains(text) && numbers.TryGetValue(text, out var number)) inputs[name] = number;
                else if (text.Contains("{{", StringComparison.Ordinal))
                    inputs[name] = PlaceholderPattern().Replace(text, match => texts.TryGetValue(match.Value, out var replacement) ? replacement : match.Value);
            }
        }
        return graph;
    }

    // Placeholders live in input texts; node links and lists are left as they are.
    private static IEnumerable<string> DirectTexts(JsonObject inputs) =>
        inputs.Select(member => member.Value)
            .OfType<JsonValue>()
            .Where(value => value.GetValueKind() == JsonValueKind.String)
            .Select(value => value.GetValue<string>());

    [GeneratedRegex(@"\{\{[A-Za-z_]+\}\}")]
    private static partial Regex PlaceholderPattern();
}
