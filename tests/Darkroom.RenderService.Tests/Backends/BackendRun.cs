using System.Net;
using System.Net.Sockets;
using Darkroom.RenderService.Backends;
using Darkroom.RenderService.Jobs;
using Darkroom.RenderService.Tests.Backends.Fakes;
using Darkroom.RenderService.Tests.Support;

namespace Darkroom.RenderService.Tests.Backends;

/// <summary>A render service in front of a fake diffusion server, met through its HTTP API.</summary>
public static class BackendRun
{
    /// <summary>The settings a player's flag gives, polling the back end quickly as tests do.</summary>
    public static BackendSettings Settings(string flag, string? workflow = null, string? checkpoint = null, string? controlNet = null) =>
        BackendSettings.Parse(flag, workflow, checkpoint, controlNet) with { PollInterval = TimeSpan.FromMilliseconds(20) };

    /// <summary>A job asking for the JSON list of images (noise development) or for the final picture file.</summary>
    public static ServiceJob Job(TestService service, int noiseDevelopment) => new(service, imageList: noiseDevelopment > 0);

    /// <summary>Waits for the job to fail and gives its reason.</summary>
    public static string FailureOf(TestService service, string id)
    {
        JobSnapshot snapshot = default;
        Assert.True(SpinWait.SpinUntil(() => (snapshot = service.Server.Jobs.Find(id)!.Snapshot()).State is JobState.Failed or JobState.Done, 20_000),
            "the job never ended");
        Assert.Equal(JobState.Failed, snapshot.State);
        return snapshot.Failure;
    }

    /// <summary>An address on loopback where nothing listens.</summary>
    public static string NothingListening()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <summary>Checks that nothing the back end received carries our bearer token or any Authorization header.</summary>
    public static void AssertTokenNeverForwarded(FakeServer backend, string token)
    {
        Assert.NotEmpty(backend.Requests);
        foreach (var request in backend.Requests)
        {
            Assert.False(request.Headers.ContainsKey("Authorization"), $"{request.Method} {request.Path} carried an Authorization header");
            Assert.DoesNotContain(request.Headers.Values, value => value.Contains(token, StringComparison.Ordinal));
            Assert.DoesNotContain(token, request.Query + request.Text, StringComparison.Ordinal);
        }
    }
}
