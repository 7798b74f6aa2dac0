using System.Net;
using Darkroom.Game.RenderClient;
using Darkroom.RenderService;
using Darkroom.RenderService.Backends;

namespace Darkroom.Desktop.Host;

/// <summary>
/// What the settings say of the embedded render service and its back end: its name for the player, and whether
/// it answers, read from the service's /readyz where it has one, otherwise from the back end's start-up check.
/// </summary>
internal sealed class PictureServiceStatus(EmbeddedRenderService? service, BackendSettings backend) : IPictureService
{
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(3) };

    public string Name { get; } = NameOf(backend);

    /// <summary>The name of a back end for the player: "Built-in pictures", or its kind and address.</summary>
    public static string NameOf(BackendSettings backend)
    {
        var where = backend.Address is { } address ? $"{address.Host}:{address.Port}" : "";
        return backend.Kind switch
        {
            BackendKind.ComfyUi => $"ComfyUI at {where}",
            BackendKind.A1111 => $"AUTOMATIC1111 web UI at {where}",
            _ => "Built-in pictures",
        };
    }

    public bool Serves(string serverAddress) =>
        service != null && Uri.TryCreate(serverAddress, UriKind.Absolute, out var uri)
        && string.Equals(uri.Host, service.Address.Host, StringComparison.OrdinalIgnoreCase) && uri.Port == service.Address.Port;

    public async Task<PictureServiceAnswer> CheckAsync(CancellationToken cancel)
    {
        if (service == null) return new PictureServiceAnswer(false, "Not running: the built-in service did not start (see the log)");
        try
        {
            using var reply = await http.GetAsync(new Uri(service.Address, "/readyz"), cancel);
            if (reply.StatusCode != HttpStatusCode.NotFound) return Answer(reply.IsSuccessStatusCode);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // no /readyz to ask: the start-up check says it instead
        }
        var line = await service.BackendCheck.WaitAsync(cancel);
        return Answer(backend.Kind == BackendKind.Local || line.Contains(" answers;", StringComparison.Ordinal));
    }

    private static PictureServiceAnswer Answer(bool answers) =>
        new(answers, answers ? "Answers: drawings are developed" : "Does not answer: drawings fail until it does");
}
