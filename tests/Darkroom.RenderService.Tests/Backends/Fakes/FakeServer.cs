using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;

namespace Darkroom.RenderService.Tests.Backends.Fakes;

/// <summary>A fake back end on the shared loopback server: the routes come from the subclass, every request is recorded.</summary>
public abstract class FakeServer : IAsyncDisposable
{
    private LoopbackServer? server;

    public ConcurrentQueue<RecordedRequest> Requests => server?.Requests ?? new();

    public Uri Address => server!.Address;

    /// <summary>The address as the player gives it to --render-backend.</summary>
    public string Url => server!.BaseUrl;

    /// <summary>
    /// The filter is lazy, so enumerating the result again also sees requests that arrived since.
    /// Paths are compared exactly, including case.
    /// </summary>
    public IEnumerable<RecordedRequest> To(string path) => Requests.Where(r => r.Path == path);

    protected async Task StartAsync() => server = await LoopbackServer.StartAsync(Map);

    protected abstract void Map(WebApplication app);

    public async ValueTask DisposeAsync()
    {
        if (server is null) return;
        await server.DisposeAsync();
        GC.SuppressFinalize(this);
    }
}
