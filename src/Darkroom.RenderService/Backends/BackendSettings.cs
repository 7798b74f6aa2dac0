namespace Darkroom.RenderService.Backends;

/// <summary>
/// Which back end makes the pictures and how: read from "--render-backend local|comfyui=URL|a1111=URL"
/// with "--render-workflow FILE", "--render-checkpoint NAME" and "--render-controlnet NAME".
/// </summary>
public sealed record BackendSettings
{
    /// <summary>The flags that choose and set up the back end, each taking a value.</summary>
    public static readonly IReadOnlyList<string> Flags = ["--render-backend", "--render-workflow", "--render-checkpoint", "--render-controlnet"];

    /// <summary>The ComfyUI checkpoint file used unless another is named: Stable Diffusion 1.5.</summary>
    public const string ComfyCheckpoint = "v1-5-pruned-emaonly.safetensors";

    /// <summary>The ComfyUI ControlNet file used unless another is named: the 1.1 scribble model for 1.5.</summary>
    public const string ComfyControlNet = "control_v11p_sd15_scribble.pth";

    /// <summary>The web UI checkpoint used unless another is named (matched with or without its hash).</summary>
    public const string A1111Checkpoint = "v1-5-pruned-emaonly";

    /// <summary>The web UI ControlNet model used unless another is named (matched with or without its hash).</summary>
    public const string A1111ControlNet = "control_v11p_sd15_scribble";

    /// <summary>The negative prompt sent with every job.</summary>
    public const string DefaultNegativePrompt = "blurry, lowres, jpeg artifacts, watermark, text, signature, deformed";

    /// <summary>The picture maker inside the service.</summary>
    public static BackendSettings Local { get; } = new();

    /// <summary>Which back end.</summary>
    public BackendKind Kind { get; init; } = BackendKind.Local;

    /// <summary>The server's base address (with a trailing slash); null for the local back end.</summary>
    public Uri? Address { get; init; }

    /// <summary>The ComfyUI workflow; null for the other back ends.</summary>
    public ComfyWorkflow? Workflow { get; init; }

    /// <summary>The checkpoint (base model) name.</summary>
    public string Checkpoint { get; init; } = "";

    /// <summary>The scribble ControlNet model name.</summary>
    public string ControlNet { get; init; } = "";

    /// <summary>What the pictures should not show.</summary>
    public string NegativePrompt { get; init; } = DefaultNegativePrompt;

    /// <summary>How often a running job's progress is asked for.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Builds the settings from the flags' values (null when a flag was not given). Throws
    /// <see cref="ArgumentException"/> with a message for the player when one is wrong.
    /// </summary>
    public static BackendSettings Parse(string? backend, string? workflowFile = null, string? checkpoint = null, string? controlNet = null)
    {
        var choice = (backend ?? "local").Trim();
        var equals = choice.IndexOf('=');
        var name = (equals < 0 ? choice : choice[..equals]).Trim().ToLowerInvariant();
        var address = equals < 0 ? "" : choice[(equals + 1)..].Trim();
        if (checkpoint is not null && string.IsNullOrWhiteSpace(checkpoint)) throw new ArgumentException("--render-checkpoint needs a name");
        if (controlNet is not null && string.IsNullOrWhiteSpace(controlNet)) throw new ArgumentException("--render-controlnet needs a name");

        switch (name)
        {
            case "local" when equals < 0:
                if (workflowFile is not null || checkpoint is not null || controlNet is not null)
                    throw new ArgumentException("--render-workflow, --render-checkpoint and --render-controlnet need --render-backend comfyui=URL or a1111=URL");
                return Local;
            case "comfyui" or "a1111" when address.Length > 0:
                var kind = name == "comfyui" ? BackendKind.ComfyUi : BackendKind.A1111;
                if (kind == BackendKind.A1111 && workflowFile is not null)
                    throw new ArgumentException("--render-workflow is for --render-backend comfyui=URL");
                return new BackendSettings
                {
                    Kind = kind,
                    Address = BackendAddress.Parse(address),
                    Workflow = kind == BackendKind.ComfyUi ? ComfyWorkflow.Load(workflowFile ?? ComfyWorkflow.DefaultPath) : null,
                    Checkpoint = checkpoint?.Trim() ?? (kind == BackendKind.ComfyUi ? ComfyCheckpoint : A1111Checkpoint),
                    ControlNet = controlNet?.Trim() ?? (kind == BackendKind.ComfyUi ? ComfyControlNet : A1111ControlNet),
                };
            default:
                throw new ArgumentException($"--render-backend takes local, comfyui=URL or a1111=URL (for example comfyui=http://127.0.0.1:8188), not '{choice}'");
        }
    }

    /// <summary>The back end these settings describe; the caller disposes it.</summary>
    public IRenderBackend Create(Jobs.IPictureMaker maker) => Kind switch
    {
        BackendKind.ComfyUi => new ComfyUiBackend(this),
        BackendKind.A1111 => new A1111Backend(this),
        _ => new LocalBackend(maker),
    };
}
