using System.Diagnostics;
using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Jobs;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Darkroom.RenderService.Http;

/// <summary>
/// Wraps every request: checks the bearer token on the API, turns refusals into short JSON errors and
/// logs one line with method, path, status, duration and request id (never the token, query or body).
/// </summary>
public sealed class RequestPipeline(JwtHs256 signer, TimeProvider clock, ILogger logger)
{
    /// <summary>The middleware body; runs once per request before the endpoints.</summary>
    public async Task Invoke(HttpContext context, Func<Task> next)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            if (context.Request.Path.StartsWithSegments("/api"))
            {
                var refusal = BearerCheck.Refusal(context.Request, signer, clock.GetUtcNow());
                if (refusal is not null)
                {
                    BearerCheck.Challenge(context.Response);
                    throw refusal;
                }
                context.Items[RenderApi.OwnerItem] = BearerCheck.Owner(context.Request);
            }
            await next();
        }
        catch (ApiError error) when (!context.Response.HasStarted)
        {
            await JsonReplies.Error(context, error.Status, error.Message);
        }
        catch (Exception error) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
        {
            logger.LogError(error, "{Method} {Path} failed", context.Request.Method, context.Request.Path.Value);
            await JsonReplies.Error(context, StatusCodes.Status500InternalServerError, "internal error");
        }
        finally
        {
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            logger.LogInformation("{Method} {Path} {Status} {Elapsed:0.0} ms request_uid={RequestUid}",
                context.Request.Method, context.Request.Path.Value, context.Response.StatusCode, elapsed, RequestUid(context));
        }
    }

    // Only a well-formed id is logged, so a client cannot write arbitrary text into the log.
    private static string RequestUid(HttpContext context)
    {
        if (context.Items.TryGetValue(RenderApi.RequestUidItem, out var item) && item is string id) return id;
        var asked = RawQuery.Parse(context.Request.QueryString.Value)["request_uid"];
        return asked is not null && RequestIds.IsWellFormed(asked) ? asked : "-";
    }
}
