namespace Darkroom.RenderService.Backends;

/// <summary>Which back end makes the pictures.</summary>
public enum BackendKind
{
    /// <summary>The picture maker inside this process.</summary>
    Local,

    /// <summary>A ComfyUI server, driven through its HTTP API with a workflow file.</summary>
    ComfyUi,

    /// <summary>An AUTOMATIC1111 web UI started with --api and the ControlNet extension.</summary>
    A1111,
}
