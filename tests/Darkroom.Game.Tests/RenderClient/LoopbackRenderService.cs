using System.Collections.Concurrent;
using Darkroom.RenderService;
using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Jobs;
using Darkroom.RenderService.Pictures;

namespace Darkroom.Game.Tests.RenderClient;

/// <summary>
/// The real render service on a free loopback port, making real pictures, with a maker that records every
/// prompt it is given and can be held back (or never finish), for the client's round trips.
/// </summary>
public sealed class LoopbackRenderService : IAsyncDisposable
{
    private readonly RenderServer server;

    private LoopbackRenderService(RenderServer server, GatedMaker maker, string token)
    {
        this.server = server;
        Maker = maker;
        Token = token;
    }

    public GatedMaker Maker { get; }

    /// <summary>Jobs the maker was told to give up (cancelled, or past their time limit).</summary>
    public int Stopped => Maker.Stopped;

    /// <summary>A token the service accepts.</summary>
    public string Token { get; }

    /// <summary>The origin, without a trailing slash.</summary>
    public string Address => server.Address.ToString().TrimEnd('/');

    public static async Task<LoopbackRenderService> StartAsync(GatedMaker? maker = null, RenderServiceOptions? options = null)
    {
        var signer = new JwtHs256("a test secret that is long enough for HS256 signing"u8.ToArray());
        maker ??= new GatedMaker();
        var server = await RenderServer.StartAsync(new RenderServerSetup(signer)
        {
            DefaultUrls = "http://127.0.0.1:0",
            UrlsFromConfiguration = false,
            Options = options ?? new RenderServiceOptions(),
            Maker = maker,
        });
        return new LoopbackRenderService(server, maker, signer.Issue("player"));
    }

    public ValueTask DisposeAsync() => server.DisposeAsync();

    /// <summary>The service's own picture maker, behind a gate: open unless <c>held</c>, or never finishing.</summary>
    public sealed class GatedMaker(bool held = false, bool neverFinishes = false) : IPictureMaker
    {
        private readonly PictureMaker pictures = new();
        private readonly SemaphoreSlim gate = new(held ? 0 : int.MaxValue);

        public ConcurrentQueue<(string Prompt, int Steps)> Seen { get; } = new();

        private int stopped;

        public int Stopped => Volatile.Read(ref stopped);

        public void Release() => gate.Release();

        public IReadOnlyList<byte[]> Make(SketchInput input, CancellationToken cancel)
        {
            Seen.Enqueue((input.Prompt, input.Steps));
            try
            {
                if (neverFinishes)
                {
                    cancel.WaitHandle.WaitOne();
                    cancel.ThrowIfCancellationRequested();
                }
                gate.Wait(cancel);
            }
            catch (OperationCanceledException)
            {
                Interlocked.Increment(ref stopped);
                throw;
            }
            return pictures.Make(input, cancel);
        }
    }
}
