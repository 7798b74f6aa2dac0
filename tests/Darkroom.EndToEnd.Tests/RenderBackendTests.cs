/*
 * Starts a loopback server that answers 404 to all requests, then runs the game for 90 frames with
 * --render-backend naming that server. The game's log shows how it judged the server, and the
 * server's own record shows what it was asked.
 */
using Darkroom.EndToEnd.Tests.Harness;
using Darkroom.TestSupport;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Xunit;

namespace Darkroom.EndToEnd.Tests;

/// <summary>The game's --render-backend flag reaches the render service the game starts inside itself.</summary>
[Collection(SharedDisplay.Name)]
public sealed class RenderBackendTests
{
    [DisplayFact]
    public async Task The_embedded_service_checks_the_named_server_at_start_and_logs_what_it_found()
    {
        // every request answered 404, as a web UI started without --api does
        await using var server = await LoopbackServer.StartAsync(app => app.MapFallback(() => Results.Json(new { detail = "Not Found" }, statusCode: 404)));
        var port = server.Address.Port;
        using (var game = GameProcess.Start(VirtualDisplay.Shared!.Name, ["--render-backend", $"a1111=http://127.0.0.1:{port}", "--exit-after-frames", "90"]))
        {
            // The log is read only once the game has exited, so the start-up check has had the
            // whole run to write its lines.
            game.AssertExitsCleanly(TimeSpan.FromSeconds(60));
            var log = await File.ReadAllTextAsync(Path.Combine(game.DataDir, "darkroom.log"));
            Assert.Contains($"Render back end: AUTOMATIC1111 web UI at http://127.0.0.1:{port}/ does not answer as expected", log);
            Assert.Contains("has no API (start it with --api)", log);
        }
        // The log gives only the verdict; this recorded request shows that the game really asked
        // the named server.
        Assert.Contains(server.Requests, r => (r.Method, r.Path) == ("GET", "/sdapi/v1/sd-models"));
    }
}
