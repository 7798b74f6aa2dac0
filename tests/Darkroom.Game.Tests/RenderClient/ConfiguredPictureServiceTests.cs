/*
 * Runs ConfiguredPictureService against a web server on 127.0.0.1. One test scripts the status
 * returned at /readyz and checks the answer, the name and the address match; the other probes a
 * port whose server has already been disposed.
 */
using Darkroom.Game.RenderClient;
using Darkroom.TestSupport;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Xunit;

namespace Darkroom.Game.Tests.RenderClient;

public sealed class ConfiguredPictureServiceTests
{
    [Theory]
    [InlineData(200, true, "Answers: drawings are developed")]
    [InlineData(503, false, "Answers, but is not ready yet")]
    [InlineData(404, true, "Answers")]
    public async Task The_configured_service_is_asked_at_its_readyz(int status, bool answers, string line)
    {
        await using var server = await LoopbackServer.StartAsync(app => app.MapGet("/readyz", () => Results.StatusCode(status)));
        // The added slash must neither double up in the request path nor stop Serves from matching
        // the bare base address.
        var service = new ConfiguredPictureService(server.BaseUrl + "/");
        var answer = await service.CheckAsync(CancellationToken.None);
        Assert.Equal(new PictureServiceAnswer(answers, line), answer);
        Assert.Single(server.To("/readyz"));
        Assert.Equal($"The service at 127.0.0.1:{server.Address.Port}", service.Name);
        Assert.True(service.Serves(server.BaseUrl));
    }

    [Fact]
    public async Task A_service_that_is_not_there_does_not_answer()
    {
        int port;
        // Starting and disposing a server yields a port that was free a moment ago, so the probe
        // finds no listener.
        await using (var gone = await LoopbackServer.StartAsync(_ => { })) port = gone.Address.Port;
        var answer = await new ConfiguredPictureService($"http://127.0.0.1:{port}").CheckAsync(CancellationToken.None);
        Assert.False(answer.Answers);
    }
}
