using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Darkroom.EndToEnd.Tests.Harness;
using Xunit;

namespace Darkroom.EndToEnd.Tests;

/// <summary>The game's --render-backend flag reaches the render service the game starts inside itself.</summary>
[Collection(SharedDisplay.Name)]
public sealed class RenderBackendTests
{
    [DisplayFact]
    public async Task The_embedded_service_checks_the_named_server_at_start_and_logs_what_it_found()
    {
        using var server = new RecordingServer();
        using (var game = GameProcess.Start(VirtualDisplay.Shared!.Name, ["--render-backend", $"a1111=http://127.0.0.1:{server.Port}", "--exit-after-frames", "90"]))
        {
            game.AssertExitsCleanly(TimeSpan.FromSeconds(60));
            var log = await File.ReadAllTextAsync(Path.Combine(game.DataDir, "darkroom.log"));
            Assert.Contains($"Render back end: AUTOMATIC1111 web UI at http://127.0.0.1:{server.Port}/ does not answer as expected", log);
            Assert.Contains("has no API (start it with --api)", log);
        }
        Assert.Contains("GET /sdapi/v1/sd-models", server.RequestLines);
    }

    // A server that records each request line and answers 404, as a web UI started without --api does.
    private sealed class RecordingServer : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource stop = new();

        public RecordingServer()
        {
            listener.Start();
            _ = Task.Run(Serve);
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        public ConcurrentQueue<string> RequestLines { get; } = new();

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
            stop.Dispose();
        }

        private async Task Serve()
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var client = await listener.AcceptTcpClientAsync(stop.Token);
                    using var stream = client.GetStream();
                    using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                    var line = await reader.ReadLineAsync(stop.Token);
                    if (line is null) continue;
                    RequestLines.Enqueue(string.Join(' ', line.Split(' ').Take(2)));
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync(stop.Token)))
                    {
                    }
                    var body = "{\"detail\":\"Not Found\"}";
                    var reply = $"HTTP/1.1 404 Not Found\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), stop.Token);
                }
                catch (Exception error) when (error is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
                {
                }
            }
        }
    }
}
