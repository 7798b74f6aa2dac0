using Darkroom.Engine.Net;

namespace Darkroom.Game.RenderClient;

/// <summary>
/// The render service the configuration names when it is not the one the host started (a ServerAddress set with
/// --set or in the remote configuration): its address for the player, and whether it answers, from its /readyz.
/// </summary>
public sealed class ConfiguredPictureService(string address) : IPictureService
{
    /// <summary>How long the question may take.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    public string Name { get; } = Uri.TryCreate(address, UriKind.Absolute, out var uri) ? $"The service at {uri.Host}:{uri.Port}" : $"The service at {address}";

    public bool Serves(string serverAddress) => string.Equals(serverAddress.TrimEnd('/'), address.TrimEnd('/'), StringComparison.OrdinalIgnoreCase);

    /// <summary>Asks at once and waits on the calling thread (a request is seen done only on the thread that made it): call it off the frame thread.</summary>
    public Task<PictureServiceAnswer> CheckAsync(CancellationToken cancel) => Task.FromResult(Check(cancel));

    private PictureServiceAnswer Check(CancellationToken cancel)
    {
        var request = HttpRequest.Get(address.TrimEnd('/') + "/readyz");
        request.Timeout = Timeout;
        request.Send();
        while (!request.IsDone)
        {
            if (cancel.IsCancellationRequested)
            {
                request.Abort();
                return new PictureServiceAnswer(false, "No answer in time");
            }
            Thread.Sleep(20);
        }
        return request.StatusCode switch
        {
            >= 200 and < 300 => new PictureServiceAnswer(true, "Answers: drawings are developed"),
            503 => new PictureServiceAnswer(false, "Answers, but is not ready yet"),
            // a service without a readiness check still answered
            > 0 => new PictureServiceAnswer(true, "Answers"),
            _ => new PictureServiceAnswer(false, "Does not answer: drawings fail until it does"),
        };
    }
}
