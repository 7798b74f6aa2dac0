/*
 * Runs the render service in front of fake diffusion servers, submits a sketch and follows the job
 * through the result URL a client would poll, then cancels it or reads its outcome. PollAsync
 * turns one reply into a Poll, PollUntilFinishedAsync gathers them until the job leaves pending
 * and running, and UntilAsync waits for a state that comes some time after a call. Cancels are
 * checked on both sides: the reply of the service and the requests the fake recorded. A fake
 * starts before its service, because the service's settings need the fake's address.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Darkroom.RenderService.Tests.Backends.Fakes;
using Darkroom.RenderService.Tests.Http;
using Darkroom.RenderService.Tests.Support;

namespace Darkroom.RenderService.Tests.Backends;

/// <summary>A job's life on a diffusion server as the poll shows it: its place in the queue, its progress, its cancel, and an answer too large to take.</summary>
public sealed class JobLifeTests
{
    /// <summary>
    /// The fake's run lasts 1400 ms and the polls are 20 ms apart, so many of them fall inside the
    /// run and can catch a fraction strictly between 0 and 1.
    /// </summary>
    [Fact]
    public async Task A_comfyui_job_reports_its_progress_from_ws_and_ends_with_the_picture()
    {
        await using var comfy = await FakeComfyUi.StartAsync(new FakeComfyUi
        {
            Previews = [.. Enumerable.Range(0, 6).Select(_ => TestPictures.Jpeg(new SkiaSharp.SKColor(90, 90, 90), 64))],
            RunTime = TimeSpan.FromMilliseconds(1400),
        });
        await using var service = await TestService.StartAsync(backend: BackendRun.Settings("comfyui=" + comfy.Url));
        var id = await service.SubmitAsync(Sketches.CircleJpeg(), "a lighthouse");

        var seen = await PollUntilFinishedAsync(service, id);

        var progress = seen.Where(s => s.Status == "running" && s.Progress is not null).Select(s => s.Progress!.Value).ToList();
        Assert.Contains(progress, p => p is > 0 and < 1);
        // Sorting must leave the list as it was, so progress may stand still but not go back: 0.2,
        // 0.2, 0.5 passes and 0.5, 0.2 fails.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal("done", seen[^1].Status);
    }

    /// <summary>
    /// The job is submitted to the worker but polled on the front end, so its progress has to
    /// travel through Redis to be seen.
    /// </summary>
    [RedisFact]
    public async Task On_redis_the_progress_reaches_every_front_end_and_a_failure_answers_as_the_in_memory_board_does()
    {
        await using var redis = await RedisServer.StartAsync();
        await using var comfy = await FakeComfyUi.StartAsync(new FakeComfyUi
        {
            Previews = [.. Enumerable.Range(0, 6).Select(_ => TestPictures.Jpeg(new SkiaSharp.SKColor(90, 90, 90), 64))],
            RunTime = TimeSpan.FromMilliseconds(1400),
        });
        await using var frontEnd = await RedisSetup.FrontEndAsync(redis);
        // The block disposes this worker before the second half. It uses the same Redis as the
        // service started next, and could otherwise take the job that is meant to fail there.
        await using (var worker = await TestService.StartAsync(options: RedisSetup.Options(redis, 1), backend: BackendRun.Settings("comfyui=" + comfy.Url)))
        {
            var seen = await PollUntilFinishedAsync(frontEnd, await worker.SubmitAsync(Sketches.CircleJpeg(), "a lighthouse"));
            Assert.Contains(seen, s => s is { Status: "running", Progress: > 0 and < 1 });
            Assert.Equal("done", seen[^1].Status);
        }

        // Both services below get these same settings, so the place where jobs are kept is the
        // difference under test.
        var missing = BackendRun.Settings("comfyui=" + comfy.Url, checkpoint: "sd_xl_base_1.0.safetensors");
        await using var lacking = await TestService.StartAsync(options: RedisSetup.Options(redis, 1), backend: missing);
        await using var inMemory = await TestService.StartAsync(backend: missing);
        var onRedis = await BackendRun.Job(frontEnd, noiseDevelopment: 0).RunAsync("a cat", Sketches.CircleJpeg());
        var reference = await BackendRun.Job(inMemory, noiseDevelopment: 0).RunAsync("a cat", Sketches.CircleJpeg());
        // Comparing the raw replies catches a difference in any field or wording. The check of the
        // reason after it rules out that both agree on some other failure.
        Assert.Equal(reference.Raw, onRedis.Raw);
        Assert.Equal("model_missing", JsonDocument.Parse(onRedis.Raw).RootElement.GetProperty("reason").GetString());
    }

    /// <summary>
    /// With one prompt already ahead, the job's place is 2, so places count from 1 and include the
    /// work in front. NeverFinishes keeps it waiting until the cancel.
    /// </summary>
    [Fact]
    public async Task A_comfyui_job_waiting_behind_another_reports_its_place_and_a_cancel_takes_it_out_of_the_queue()
    {
        await using var comfy = await FakeComfyUi.StartAsync(new FakeComfyUi { Mode = FakeComfyUi.Behaviour.NeverFinishes, BusyWithAnother = true });
        await using var service = await TestService.StartAsync(backend: BackendRun.Settings("comfyui=" + comfy.Url));
        var id = await service.SubmitAsync(Sketches.CircleJpeg(), "a lighthouse");

        Poll? waiting = null;
        // The first polls may come before a place is known. The lambda stores each poll in the
        // outer variable, so the one that met the condition is still there for the next check.
        Assert.True(await UntilAsync(async () => (waiting = await PollAsync(service, id)).QueuePosition is not null), "no place in the queue was reported");
        Assert.Equal(("pending", 2), (waiting!.Status, waiting.QueuePosition));

        using var cancelled = await service.Client.DeleteAsync(TestService.ResultUrl(id));
        Assert.Equal(200, (int)cancelled.StatusCode);
        var promptId = Assert.Single(comfy.PromptIds);
        // The request to ComfyUI need not have arrived when the DELETE is answered, so it gets up
        // to 5 seconds.
        Assert.True(SpinWait.SpinUntil(() => comfy.Requests.Any(r => r.Method == "POST" && r.Path == "/queue"), 5000), "ComfyUI was not asked to drop the prompt");
        // The body must name this job's prompt as the first entry of its delete array, which shows
        // that the cancel was aimed at the right prompt.
        Assert.Equal(promptId, JsonNode.Parse(comfy.Requests.First(r => r.Method == "POST" && r.Path == "/queue").Text)!["delete"]![0]!.GetValue<string>());
        using var gone = await service.Client.GetAsync(TestService.ResultUrl(id));
        await ValidationTests.AssertError(gone, 404, "unknown or expired");
    }

    /// <summary>
    /// Unlike the cancel of a waiting job, which goes to /queue, a cancel of a running one must
    /// stop work that has begun.
    /// </summary>
    [Fact]
    public async Task Cancelling_a_running_job_interrupts_it_on_comfyui_and_on_the_web_ui()
    {
        await using var comfy = await FakeComfyUi.StartAsync(new FakeComfyUi { Mode = FakeComfyUi.Behaviour.NeverFinishes });
        await using var webUi = await FakeA1111.StartAsync(new FakeA1111 { Mode = FakeA1111.Behaviour.NeverFinishes });
        await using var onComfy = await TestService.StartAsync(backend: BackendRun.Settings("comfyui=" + comfy.Url));
        await using var onWebUi = await TestService.StartAsync(backend: BackendRun.Settings("a1111=" + webUi.Url));

        foreach (var service in new[] { onComfy, onWebUi })
        {
            var id = await service.SubmitAsync(Sketches.CircleJpeg(), "a lighthouse");
            Assert.True(await UntilAsync(async () => (await PollAsync(service, id)).Status == "running"), "the job never ran");
            // The status can say running before the back end has the work in hand, so the pause
            // gives the request time to get there and leave something to interrupt.
            await Task.Delay(300);
            using var cancelled = await service.Client.DeleteAsync(TestService.ResultUrl(id));
            Assert.Equal(200, (int)cancelled.StatusCode);
        }

        Assert.True(SpinWait.SpinUntil(() => comfy.Requests.Any(r => r.Method == "POST" && r.Path == "/interrupt"), 5000), "ComfyUI was not interrupted");
        // Assert.Single returns the one prompt the fake received, and the interrupt has to carry
        // that same id.
        Assert.Equal(Assert.Single(comfy.PromptIds),
            JsonNode.Parse(comfy.Requests.First(r => r.Path == "/interrupt").Text)!["prompt_id"]!.GetValue<string>());
        Assert.True(SpinWait.SpinUntil(() => webUi.Interrupts == 1, 5000), "the web UI was not interrupted");
    }

    /// <summary>
    /// A side of 2049 is one pixel over the limit, the smallest size that must fail. The error has
    /// to state the measured size, not just the reason.
    /// </summary>
    [Fact]
    public async Task A_picture_over_2048_pixels_a_side_is_refused_as_too_large_from_its_header()
    {
        await using var comfy = await FakeComfyUi.StartAsync(new FakeComfyUi { PictureSide = 2049 });
        await using var service = await TestService.StartAsync(backend: BackendRun.Settings("comfyui=" + comfy.Url));
        var client = BackendRun.Job(service, noiseDevelopment: 0);
        var outcome = await client.RunAsync("a lighthouse", Sketches.CircleJpeg());

        var reply = JsonDocument.Parse(outcome.Raw).RootElement;
        Assert.Equal("too_large", reply.GetProperty("reason").GetString());
        Assert.Contains("2049 × 2049", reply.GetProperty("error").GetString());
    }

    /// <summary>
    /// Progress and QueuePosition are null when the reply has no such field, which the tests tell
    /// apart from a value of 0.
    /// </summary>
    private sealed record Poll(string Status, float? Progress, int? QueuePosition);

    /// <summary>
    /// A finished job answers with its picture instead of a status object, so a reply that is not a
    /// JSON object is read as done. The length is tested before the first byte, so an empty body
    /// does not throw. A JSON object without a status does throw, which ends the test.
    /// </summary>
    private static async Task<Poll> PollAsync(TestService service, string id)
    {
        using var reply = await service.Client.GetAsync(TestService.ResultUrl(id));
        var body = await reply.Content.ReadAsByteArrayAsync();
        if (reply.Content.Headers.ContentType?.MediaType != "application/json" || body.Length == 0 || body[0] != '{') return new Poll("done", null, null);
        var root = JsonDocument.Parse(body).RootElement;
        return new Poll(root.GetProperty("status").GetString()!,
            root.TryGetProperty("progress", out var p) ? p.GetSingle() : null,
            root.TryGetProperty("queue_position", out var q) ? q.GetInt32() : null);
    }

    /// <summary>
    /// Keeps every poll in order, the final one included, so callers can read the end state from
    /// the last entry. After 400 rounds, at least 8 seconds, it gives up without throwing; the last
    /// entry is then still pending or running and the caller's own check fails.
    /// </summary>
    private static async Task<List<Poll>> PollUntilFinishedAsync(TestService service, string id)
    {
        var seen = new List<Poll>();
        for (var i = 0; i < 400 && (seen.Count == 0 || seen[^1].Status is "pending" or "running"); i++)
        {
            seen.Add(await PollAsync(service, id));
            await Task.Delay(20);
        }
        return seen;
    }

    /// <summary>
    /// Tests the condition before each wait, up to 250 times 20 ms, so about 5 seconds plus the
    /// time the condition takes. It returns false at the end, which lets the caller fail with its
    /// own message.
    /// </summary>
    private static async Task<bool> UntilAsync(Func<Task<bool>> condition)
    {
        for (var i = 0; i < 250; i++)
        {
            if (await condition()) return true;
            await Task.Delay(20);
        }
        return false;
    }
}
