using System.Buffers.Binary;
using System.Net.WebSockets;
using System.Text.Json;
using Darkroom.RenderService.Jobs;

namespace Darkroom.RenderService.Backends;

/// <summary>
/// Listens on ComfyUI's /ws for one job's sampler previews: ComfyUI sends them, as binary messages of an
/// event type (1, a preview image), an image type and the image file, to the client id that queued the
/// job, so a client id of the job's own keeps them apart from every other job's. Without previews (the
/// server started without a preview method, or /ws not reachable) the list stays empty. Its text messages
/// "executing" and "progress" say when the job starts and how far its sampler is. A message over
/// <see cref="MaxMessageBytes"/> is read through and dropped, never held.
/// </summary>
public sealed class ComfyPreviews : IAsyncDisposable
{
    /// <summary>Previews kept at most; when full, every other one is dropped, so the spread over the run is kept.</summary>
    public const int MaxPreviews = 24;

    /// <summary>Largest message kept from /ws, in bytes: a sampler preview is a few dozen kilobytes.</summary>
    public const int MaxMessageBytes = 1024 * 1024;

    private const int PreviewImage = 1;

    private readonly ClientWebSocket? socket;
    private readonly CancellationTokenSource stop = new();
    private readonly List<byte[]> previews = [];
    private readonly Task listening;

    private readonly IProgress<JobProgress>? progress;
    private volatile bool started;

    private ComfyPreviews(ClientWebSocket? socket, IProgress<JobProgress>? progress)
    {
        this.socket = socket;
        this.progress = progress;
        listening = socket is null ? Task.CompletedTask : Task.Run(Listen);
    }

    /// <summary>Connects to /ws as <paramref name="clientId"/>; a server that does not answer gives a watch without previews.</summary>
    public static async Task<ComfyPreviews> OpenAsync(BackendHttp http, string clientId, CancellationToken cancel, IProgress<JobProgress>? progress = null)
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
            return new ComfyPreviews(socket, progress);
        }
        catch (Exception error) when (error is WebSocketException or HttpRequestException or IOException
                                          || (error is OperationCanceledException && !cancel.IsCancellationRequested))
        {
            socket.Dispose();
            return new ComfyPreviews(null, progress);
        }
    }

    /// <summary>True once /ws said the job is executing.</summary>
    public bool Started => started;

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
        var skipping = false;
        try
        {
            while (true)
            {
                var part = await socket!.ReceiveAsync(buffer, stop.Token);
                if (part.MessageType == WebSocketMessageType.Close) return;
                if (!skipping && message.Length + part.Count > MaxMessageBytes)
                {
                    skipping = true;
                    message.SetLength(0);
                }
                if (!skipping) message.Write(buffer, 0, part.Count);
                if (!part.EndOfMessage) continue;
                if (!skipping && part.MessageType == WebSocketMessageType.Binary) Keep(message.ToArray());
                if (!skipping && part.MessageType == WebSocketMessageType.Text) Read(message.GetBuffer().AsSpan(0, (int)message.Length));
                skipping = false;
                message.SetLength(0);
            }
        }
        catch (Exception error) when (error is OperationCanceledException or WebSocketException or IOException)
        {
        }
    }

    // {"type": "executing", "data": {"node": …}} and {"type": "progress", "data": {"value": 3, "max": 20}}; the socket is the job's own
    private void Read(ReadOnlySpan<byte> text)
    {
        try
        {
            var reader = new Utf8JsonReader(text);
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var type) || !root.TryGetProperty("data", out var data)
                || data.ValueKind != JsonValueKind.Object) return;
            switch (type.GetString())
            {
                case "executing" when data.TryGetProperty("node", out var node) && node.ValueKind == JsonValueKind.String:
                    if (!started) progress?.Report(new JobProgress(0f, null));
                    started = true;
                    break;
                case "progress" when data.TryGetProperty("value", out var value) && data.TryGetProperty("max", out var max)
                                     && value.TryGetDouble(out var done) && max.TryGetDouble(out var total) && total > 0:
                    started = true;
                    progress?.Report(new JobProgress((float)Math.Clamp(done / total, 0, 1), null));
                    break;
            }
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException)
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
