using Darkroom.RenderService.Backends;
using Darkroom.RenderService.Jobs;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Darkroom.RenderService.Http;

/// <summary>
/// The health endpoints, which need no token: /healthz answers while the process runs; /readyz answers 200 when
/// the job store and (where this process makes pictures) the back end answer, else 503 with the reason. The
/// protocol's description is served beside them at /openapi.json.
/// </summary>
public static class HealthApi
{
    public const string LivePath = "/healthz";
    public const string ReadyPath = "/readyz";

    /// <summary>Where the protocol's OpenAPI document is served.</summary>
    public const string DescriptionPath = "/openapi.json";

    /// <summary>The OpenAPI document of the protocol (docs/render-service.openapi.json, built in).</summary>
    public static byte[] Description { get; } = ReadDescription();

    private static byte[] ReadDescription()
    {
        using var stream = typeof(HealthApi).Assembly.GetManifestResourceStream("render-service.openapi.json")
            ?? throw new InvalidOperationException("the OpenAPI document is not built into the service");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    // A load balancer asks every few seconds: the back end is asked at most this often.
    private static readonly TimeSpan probeLifetime = TimeSpan.FromSeconds(5);

    /// <summary>Adds both endpoints; <paramref name="backend"/> is null in a front end that makes no pictures itself.</summary>
    public static void Map(IEndpointRouteBuilder app, IJobStore store, IRenderBackend? backend)
    {
        var probe = new BackendProbe(backend);
        app.MapGet(DescriptionPath, () => Results.Bytes(Description, "application/json"));
        app.MapGet(LivePath, (HttpContext context) =>
            JsonReplies.Write(context, StatusCodes.Status200OK, json => json.WriteString("status", "ok")));
        app.MapGet(ReadyPath, async (HttpContext context) =>
        {
            context.Response.Headers.CacheControl = "no-store";
            var problem = store.Problem ?? await probe.ProblemAsync(context.RequestAborted);
            if (problem is null)
            {
                await JsonReplies.Write(context, StatusCodes.Status200OK, json => json.WriteString("status", "ready"));
                return;
            }
            await JsonReplies.Write(context, StatusCodes.Status503ServiceUnavailable, json =>
            {
                json.WriteString("status", "not_ready");
                json.WriteString("error", problem);
            });
        });
    }

    private sealed class BackendProbe(IRenderBackend? backend)
    {
        private readonly SemaphoreSlim turn = new(1, 1);
        private (string? Problem, DateTimeOffset Until)? last;

        public async Task<string?> ProblemAsync(CancellationToken cancel)
        {
            if (backend is null) return null;
            await turn.WaitAsync(cancel);
            try
            {
                if (last is { } known && known.Until > DateTimeOffset.UtcNow) return known.Problem;
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
                limit.CancelAfter(TimeSpan.FromSeconds(3));
                var problem = await backend.ProblemAsync(limit.Token);
                last = (problem, DateTimeOffset.UtcNow + probeLifetime);
                return problem;
            }
            finally
            {
                turn.Release();
            }
        }
    }
}
