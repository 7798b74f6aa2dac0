/*
 * Carries a render job over HTTP: a POST turns the uploaded sketch, prompt and step count into a
 * job in the store, a GET on the result path reports its state or returns its pictures, and a
 * DELETE on that path cancels it. The handlers keep no state between requests; the request_uid
 * answered by the submission ties the calls together. Bad input leaves as an ApiError with its
 * status, while a refused submission and a failed job are written as replies here. Submission and
 * cancel read the owner from HttpContext.Items, so it must be put there before they run.
 */
using System.Buffers.Text;
using System.Globalization;
using Darkroom.RenderService.Jobs;
using Darkroom.RenderService.Pictures;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Net.Http.Headers;

namespace Darkroom.RenderService.Http;

/// <summary>The scribble-to-image endpoints: submission of a sketch, polling of its result, and its cancel.</summary>
public static class RenderApi
{
    /// <summary>Path of the submission.</summary>
    public const string SubmitPath = "/api/v1/algorithms/scribble2image/predict";

    /// <summary>Path of the poll.</summary>
    public const string ResultPath = "/api/v1/algorithms/scribble2image/predict/result";

    /// <summary>Lowest and highest accepted sampler step counts.</summary>
    public const int MinSteps = 1, MaxSteps = 50;

    /// <summary>Key under which the request id is left in <see cref="HttpContext.Items"/> for the request log.</summary>
    public const string RequestUidItem = "request_uid";

    /// <summary>Key under which the request's owner (a digest of its bearer token) is left in <see cref="HttpContext.Items"/>.</summary>
    public const string OwnerItem = "owner";

    /// <summary>Adds the endpoints to the app.</summary>
    public static void Map(IEndpointRouteBuilder app, IJobStore board, RenderServiceOptions options)
    {
        app.MapPost(SubmitPath, (HttpContext context) => Submit(context, board, options));
        app.MapGet(ResultPath, (HttpContext context) => Poll(context, board, options));
        app.MapDelete(ResultPath, (HttpContext context) => Cancel(context, board, options));
    }

    // Only the token that submitted a job may cancel it; for any other the id is as unknown as a wrong one.
    private static async Task Cancel(HttpContext context, IJobStore board, RenderServiceOptions options)
    {
        // The indexer gives the first value, so a repeated request_uid is not refused the way a
        // repeated prompt is.
        var id = RawQuery.Parse(context.Request.QueryString.Value)["request_uid"];
        if (string.IsNullOrEmpty(id)) throw new ApiError(StatusCodes.Status400BadRequest, "request_uid is missing");
        var owner = context.Items[OwnerItem] as string ?? "";
        CancelOutcome outcome;
        try
        {
            // A malformed id is settled here without asking the store, and gets the same 404 as an
            // id the store does not know.
            outcome = RequestIds.IsWellFormed(id) ? await board.CancelAsync(id, owner, context.RequestAborted) : CancelOutcome.Unknown;
        }
        catch (JobStoreUnavailableException error)
        {
            // ApiError holds only a status and a message, so the retry hint has to go on the
            // response before the throw.
            context.Response.Headers.RetryAfter = options.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            throw new ApiError(StatusCodes.Status503ServiceUnavailable, error.Message);
        }
        if (outcome == CancelOutcome.Unknown) throw new ApiError(StatusCodes.Status404NotFound, "unknown or expired request_uid");
        if (outcome == CancelOutcome.Finished) throw new ApiError(StatusCodes.Status409Conflict, "the job has already finished");
        // Reached only when the store took the cancel, so a 404 or 409 leaves no id for the
        // request log.
        context.Items[RequestUidItem] = id;
        await JsonReplies.Write(context, StatusCodes.Status200OK, json => json.WriteString("status", "cancelled"));
    }

    private static async Task Submit(HttpContext context, IJobStore board, RenderServiceOptions options)
    {
        var query = RawQuery.Parse(context.Request.QueryString.Value);
        // Prompt and steps come from the query and are checked first, so a bad one is refused
        // before the upload is read and decoded.
        var prompt = ReadPrompt(query, options.MaxPromptLength);
        var steps = ReadSteps(query);
        var file = await SketchUpload.ReadFileAsync(context.Request, options, context.RequestAborted);
        var sketch = SketchUpload.FitWithin(SketchUpload.Decode(file, options.MaxImageSide), PictureMaker.PictureSize);
        var owner = context.Items[OwnerItem] as string ?? "";

        // The job gets both the fitted bitmap, inside its SketchInput, and the file as it was
        // uploaded.
        var outcome = await board.SubmitAsync(new JobSubmission(new SketchInput(sketch, prompt, steps), file, owner), context.RequestAborted);
        if (!outcome.Accepted)
        {
            context.Response.Headers.RetryAfter = options.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            // 429 tells a client that its own token has too many jobs; every other refusal is a
            // 503. Both carry Retry-After.
            var status = outcome.Kind == RefusalKind.TooManyForToken ? StatusCodes.Status429TooManyRequests : StatusCodes.Status503ServiceUnavailable;
            await JsonReplies.Error(context, status, outcome.Refusal!);
            return;
        }
        context.Items[RequestUidItem] = outcome.Id;
        await JsonReplies.Write(context, StatusCodes.Status200OK, json => json.WriteString("request_uid", outcome.Id));
    }

    private static async Task Poll(HttpContext context, IJobStore board, RenderServiceOptions options)
    {
        var query = RawQuery.Parse(context.Request.QueryString.Value);
        var id = query["request_uid"];
        if (string.IsNullOrEmpty(id)) throw new ApiError(StatusCodes.Status400BadRequest, "request_uid is missing");
        JobSnapshot? found;
        try
        {
            found = RequestIds.IsWellFormed(id) ? await board.FindAsync(id, context.RequestAborted) : null;
        }
        catch (JobStoreUnavailableException error)
        {
            context.Response.Headers.RetryAfter = options.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            throw new ApiError(StatusCodes.Status503ServiceUnavailable, error.Message);
        }
        // Malformed and unknown ids both arrive here as null; the pattern also unwraps the
        // snapshot for the rest of the method.
        if (found is not { } snapshot) throw new ApiError(StatusCodes.Status404NotFound, "unknown or expired request_uid");
        context.Items[RequestUidItem] = id;
        // Set before the state is looked at, so it covers progress, failure and pictures alike:
        // the same URL answers differently from one poll to the next.
        context.Response.Headers.CacheControl = "no-store";

        switch (snapshot.State)
        {
            case JobState.Queued or JobState.Running:
                // "progress" and "queue_position" are additive: only where the back end said them
                await JsonReplies.Write(context, StatusCodes.Status200OK, json =>
                {
                    // a job its back end still holds in a queue is waiting, whichever worker holds it here
                    var waiting = snapshot.State == JobState.Queued || snapshot.Progress is null && snapshot.QueuePosition is not null;
                    // && binds tighter than ||. A Running job with no progress and queue position
                    // 2 is "pending"; once progress is reported, even 0, it is "running", because
                    // 0 is not null.
                    json.WriteString("status", waiting ? "pending" : "running");
                    // Kept within 0 to 1 and to three decimals: 0.12345 is sent as 0.123, and 1.2
                    // as 1.
                    if (snapshot.Progress is { } done) json.WriteNumber("progress", Math.Round(Math.Clamp(done, 0f, 1f), 3));
                    if (snapshot.QueuePosition is { } place) json.WriteNumber("queue_position", place);
                });
                return;
            case JobState.Failed:
                // Returns without telling the store that the job was collected, so that step
                // belongs to finished pictures only.
                await JsonReplies.Write(context, StatusCodes.Status500InternalServerError, json =>
                {
                    json.WriteString("status", "failed");
                    json.WriteString("error", snapshot.Failure);
                    json.WriteString("reason", snapshot.Reason.Length > 0 ? snapshot.Reason : FailureReason.Internal);
                    if (!string.IsNullOrEmpty(snapshot.Model)) json.WriteString("model", snapshot.Model);
                });
                return;
        }

        // One URL serves either a JPEG or JSON depending on Accept, and a cache must keep the two
        // apart.
        context.Response.Headers.Vary = HeaderNames.Accept;
        switch (ResultForms.Choose(context.Request.Headers.Accept))
        {
            case ResultForm.RawImage:
                // A raw reply has room for one picture, so it takes the last; the JSON list
                // carries them all.
                await WriteBody(context, "image/jpeg", snapshot.Images[^1]);
                break;
            case ResultForm.JsonList:
                await WriteBody(context, "application/json", JsonList(snapshot.Images));
                break;
            default:
                // Thrown before the job is marked as collected, so the client can ask again with
                // another Accept header.
                throw new ApiError(StatusCodes.Status406NotAcceptable, "the result is offered as application/json or image/jpeg");
        }
        // answered in full: kept a short while longer for a repeated poll, then forgotten
        if (!context.RequestAborted.IsCancellationRequested)
        {
            try
            {
                // The reply is already written, so a client that disconnects now must not stop the
                // marking, and a store failure can no longer change the answer; it is dropped.
                await board.CollectedAsync(id, CancellationToken.None);
            }
            catch (JobStoreUnavailableException)
            {
            }
        }
    }

    private static string ReadPrompt(RawQuery query, int maxLength)
    {
        // The count tells an absent prompt from an empty one: "prompt=" counts as 1 and is refused
        // further down.
        var count = query.CountOf("prompt");
        if (count == 0) throw new ApiError(StatusCodes.Status400BadRequest, "prompt is missing");
        if (count > 1) throw new ApiError(StatusCodes.Status400BadRequest, "prompt is given more than once");
        var prompt = query["prompt"]!;
        if (prompt.Length == 0) throw new ApiError(StatusCodes.Status400BadRequest, "prompt is empty");
        // Counts Unicode code points, not UTF-16 units: an emoji stored as a surrogate pair has
        // Length 2 but counts as 1.
        if (prompt.EnumerateRunes().Count() > maxLength)
            throw new ApiError(StatusCodes.Status400BadRequest, $"prompt is over {maxLength} characters");
        return prompt;
    }

    private static int ReadSteps(RawQuery query)
    {
        var count = query.CountOf("ddim_steps");
        if (count == 0) throw new ApiError(StatusCodes.Status400BadRequest, "ddim_steps is missing");
        if (count > 1) throw new ApiError(StatusCodes.Status400BadRequest, "ddim_steps is given more than once");
        // Digits only: the number parser would also take trailing NUL characters ("5%00" as 5).
        var text = query["ddim_steps"]!;
        // Nine digits at most (999999999) always fit an int. Leading zeros pass, so "007" is 7,
        // while "+5" and "5.0" are refused.
        if (text.Length is 0 or > 9 || !text.All(char.IsAsciiDigit)
            || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var steps)
            || steps < MinSteps || steps > MaxSteps)
            throw new ApiError(StatusCodes.Status400BadRequest, $"ddim_steps must be a whole number from {MinSteps} to {MaxSteps}");
        return steps;
    }

    // Written straight into one array of the exact size: a result is a few hundred kilobytes, and text
    // built first would take several times that for every poll.
    private static byte[] JsonList(IReadOnlyList<byte[]> images)
    {
        // Two brackets and the commas between images, then two quotes and the padded Base64 for
        // each. Images of 3 and 4 bytes encode to 4 and 8 characters: 2 + 1 + 6 + 10 = 19. No
        // images gives 2, for "[]".
        var length = 2 + Math.Max(0, images.Count - 1);
        foreach (var image in images) length += Base64.GetMaxEncodedToUtf8Length(image.Length) + 2;
        var body = new byte[length];
        var at = 0;
        body[at++] = (byte)'[';
        for (var i = 0; i < images.Count; i++)
        {
            if (i > 0) body[at++] = (byte)',';
            body[at++] = (byte)'"';
            // The status is not looked at because the length above reserved room for each image in
            // full. Base64 uses no character that JSON must escape, so it goes between the quotes
            // as it is.
            Base64.EncodeToUtf8(images[i], body.AsSpan(at), out _, out var written);
            at += written;
            body[at++] = (byte)'"';
        }
        body[at] = (byte)']';
        return body;
    }

    private static async Task WriteBody(HttpContext context, string contentType, byte[] body)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = contentType;
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, context.RequestAborted);
    }
}
