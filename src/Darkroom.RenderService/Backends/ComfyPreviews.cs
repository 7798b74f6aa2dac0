using System.Buffers.Binary;
using System.Net.WebSockets;

namespace Darkroom.RenderService.Backends;

/// <summary>
/// Listens on ComfyUI's /ws for one job's sampler previews: ComfyUI sends them, as binary messages of an
/// event type (1, a preview image), an image type and the image file, to the client id that queued the
/// job, so a client id of the job's own keeps them apart from every other job's. Without previews (the
/// server started without a preview method, or /ws not reachable) the list stays empty.
/// </summary>
public sealed class ComfyPreviews : IAsyncDisposable
{
    /// <summary>Previews kept at most; when full, every other one is dropped, so the spread over the run is kept.</summary>
    public const int MaxPreviews = 24;

    /// <summary>Largest message read from /ws, in bytes.</summary>
    public const int MaxMessageBytes = 8 * 1024 * 1024;

    private const int PreviewImage = 1;

    private readonly ClientWebSocket? socket;
    private readonly CancellationTokenSource stop = new();
    private readonly List<byte[]> previews = [];
    private readonly Task listening;

    private ComfyPreviews(ClientWebSocket? socket)
    {
        this.socket = socket;
        listening = socket is null ? Task.CompletedTask : Task.Run(Listen);
    }

    /// <summary>Connects to /ws as <paramref name="clientId"/>; a server that does not answer gives a watch without previews.</summary>
    public static async Task<ComfyPreviews> OpenAsync(BackendHttp http, string clientId, CancellationToken cancel)
    {
        var address = new UriBuilder(http.Resolve("ws?clientId=" + Uri.EscapeDataString(clientId)))
        {
            Scheme = http.BaseAddress.Scheme == Uri.UriSchemeHttps ? "wss" : "ws",
        }.Uri;
        var socket = new ClientWebSocket();
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            limit.CancelAfter(TimeSpan.FromSeconds(3));
            await socket.ConnectAsync(address, http.Invoker, limit.Token);
            return new ComfyPreviews(socket);
        }
        catch (Exception error) when (error is WebSocketException or HttpRequestException or IOException
                                          || (error is OperationCanceledException && !cancel.IsCancellationRequested))
        {
            socket.Dispose();
            return new ComfyPreviews(null);
        }
    }

    /// <summary>Stops listening and gives the previews received, in order.</summary>
    public async Task<IReadOnlyList<byte[]>> FinishAsync()
    {
        await stop.CancelAsync();
        await listening;
        lock (previews) return [.. previews];
    }

    /// <summary>Closes the connection.</summary>
    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        await listening;
        socket?.Dispose();
        stop.Dispose();
    }

    private async Task Listen()
    {
        var buffer = new byte[64 * 1024];
        using var message = new MemoryStream();
        try
        {
            while (true)
            {
                var part = await socket!.ReceiveAsync(buffer, stop.Token);
                if (part.MessageType == WebSocketMessageType.Close) return;
                if (message.Length + part.Count > MaxMessageBytes) return;
                message.Write(buffer, 0, part.Count);
                if (!part.EndOfMessage) continue;
                if (part.MessageType == WebSocketMessageType.Binary) Keep(message.ToArray());
                message.SetLength(0);
            }
        }
        catch (Exception error) when (error is OperationCanceledException or WebSocketException or IOException)
        {
        }
    }

    private void Keep(byte[] frame)
    {
        if (frame.Length <= 8 || BinaryPrimitives.ReadUInt32BigEndian(frame) != PreviewImage) return;
        lock (previews)
        {
            previews.Add(frame[8..]);
            if (previews.Count > MaxPreviews)
            {
                for (var i = previews.Count - 2; i >= 0; i -= 2) previews.RemoveAt(i);
            }
        }
    }
}
