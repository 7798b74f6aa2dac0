/*
 * Runs whole jobs through the render service with a ComfyUI address as its back end, and checks
 * both ends: what the game's client received, and what the server was sent. Where a test uses
 * FakeComfyUi, the fake starts first because the service's settings need its Url, and `await
 * using` then stops the service before the fake. The fake's init properties (Mode, RunTime,
 * Previews, model lists) choose how the server behaves, and its recorded requests, uploads and
 * graphs are read once the job has ended. Each test has its own servers, so counts such as
 * Single() cover that test alone.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Darkroom.RenderService.Backends;
using Darkroom.RenderService.Tests.Backends.Fakes;
using Darkroom.RenderService.Tests.Support;
using SkiaSharp;
using Behaviour = Darkroom.RenderService.Tests.Backends.Fakes.FakeComfyUi.Behaviour;
using Ending = Darkroom.RenderService.Tests.Support.ServiceJob.Ending;

namespace Darkroom.RenderService.Tests.Backends;

/// <summary>Jobs handed to a ComfyUI server (a fake one on loopback that answers as ComfyUI's API documentation says).</summary>
public sealed class ComfyUiBackendTests
{
    /// <summary>
    /// Runs the same prompt and sketch twice, with noise development on and off, so one fake holds
    /// two uploads and two queued graphs for the checks below.
    /// </summary>
    [Fact]
    public async Task A_whole_job_uploads_the_scribble_queues_the_workflow_and_brings_back_the_saved_picture()
    {
        await using var comfy = await FakeComfyUi.StartAsync(new FakeComfyUi());
        await using var service = await TestService.StartAsync(backend: BackendRun.Settings("comfyui=" + comfy.Url));
        var noise = await BackendRun.Job(service, noiseDevelopment: 1).RunAsync("a red fox in the snow", Sketches.CircleJpeg());
        var plain = await BackendRun.Job(service, noiseDevelopment: 0).RunAsync("a red fox in the snow", Sketches.CircleJpeg());

        // Noise development gets three images, rough to final; the plain one the final picture as a file.
        Assert.Equal(Ending.ImageList, noise.Ending);
        Assert.Equal(3, noise.Images.Count);
        var final = TestPictures.Measure(noise.Images[2]);
        Assert.True(TestPictures.Near(final.Mean, comfy.PictureColour), $"final {final.Mean}");
        Assert.Equal((512, 512), (final.Width, final.Height));
        Assert.False(TestPictures.Near(TestPictures.Measure(noise.Images[0]).Mean, comfy.PictureColour, 4), "the first image should be a rough state");
        Assert.Equal(Ending.RawImage, plain.Ending);
        Assert.True(TestPictures.Near(TestPictures.Measure(plain.Raw).Mean, comfy.PictureColour));

        // The sketch went up under a random name of ours, as white lines on black at 512 × 512.
        Assert.Equal(2, comfy.Uploaded.Count);
        // Uploads are kept by file name, so the count of two above also shows that the same sketch
        // sent twice got two different names.
        foreach (var (name, png) in comfy.Uploaded)
        {
            Assert.Matches(new Regex("^darkroom-[0-9a-f]{32}\\.png$"), name);
            using var scribble = SKBitmap.Decode(png);
            Assert.Equal((512, 512), (scribble.Width, scribble.Height));
            Assert.True(scribble.GetPixel(5, 5).Red < 10, "the ground should be black");
            // Row 256 is the middle of the 512-pixel picture, which the circle's outline must
            // cross. The check asks for a bright pixel anywhere along it, so the exact place of
            // the line doesn't matter.
            Assert.Contains(Enumerable.Range(0, 512), x => scribble.GetPixel(x, 256).Red > 200);
        }

        // The queued workflow is the shipped one, filled in for the job.
        var graph = comfy.QueuedGraphs.First();
        // QueuedGraphs comes from a dictionary without queue order, so First() may be either job's
        // graph. That does no harm while both jobs share a prompt and settings. The keys are node
        // ids in the shipped workflow, so renumbering its nodes breaks these lookups.
        Assert.Equal("a red fox in the snow", graph["2"]!["inputs"]!["text"]!.GetValue<string>());
        Assert.Equal(BackendSettings.DefaultNegativePrompt, graph["3"]!["inputs"]!["text"]!.GetValue<string>());
        // The image name must be one that was really uploaded. Either upload will do, because the
        // graph may belong to either job.
        Assert.Contains(graph["4"]!["inputs"]!["image"]!.GetValue<string>(), comfy.Uploaded.Keys);
        Assert.Equal(BackendSettings.ComfyCheckpoint, graph["1"]!["inputs"]!["ckpt_name"]!.GetValue<string>());
        Assert.Equal(BackendSettings.ComfyControlNet, graph["5"]!["inputs"]!["control_net_name"]!.GetValue<string>());
        Assert.Equal(20, graph["8"]!["inputs"]!["steps"]!.GetValue<int>());
        Assert.True(graph["8"]!["inputs"]!["seed"]!.GetValue<long>() >= 0);
        var queued = comfy.To("/prompt").First();
        Assert.False(string.IsNullOrEmpty(JsonNode.Parse(queued.Text)!["client_id"]!.GetValue<string>()));
        Assert.Contains(comfy.Requests, r => r.Path.StartsWith("/history/", StringComparison.Ordinal));
        // The fake's /view answers 404 unless type is "output", so the picture can only be fetched
        // with the type that the history entry gave.
        Assert.Contains(comfy.Requests, r => r.Path == "/view" && r.Query.Contains("type=output", StringComparison.Ordinal));
        BackendRun.AssertTokenNeverForwarded(comfy, service.Token);
    }

    /// <summary>
    /// The fake looks up the client's socket at the moment a prompt is queued. Previews therefore
    /// arrive only if /ws was opened beforehand under the same id that /prompt carries.
    /// </summary>
    [Fact]
    public async Task With_a_preview_method_on_the_sampler_previews_of_the_job_s_own_client_id_become_the_rough_images()
    {
        SKColor early = new(30, 160, 60), later = new(230, 200, 40);
        // Two previews over 500 ms are sent after waits of 500 / 3 each, at about 167 and 333 ms.
        // Both come before the history entry appears at 500 ms, which leaves time for them to
        // become the first two images.
        await using var comfy = await FakeComfyUi.StartAsync(new FakeComfyUi
        {
            Previews = [TestPictures.Jpeg(early, 256), TestPictures.Jpeg(later, 256)],
            RunTime = TimeSpan.FromMilliseconds(500),
        });
        await using var service = await TestService.StartAsync(backend: BackendRun.Settings("comfyui=" + comfy.Url));
        var outcome = await BackendRun.Job(service, noiseDevelopment: 1).RunAsync("a meadow", Sketches.CircleJpeg());

        var measured = outcome.Images.Select(TestPictures.Measure).ToList();
        Assert.Equal(3, measured.Count);
        Assert.True(TestPictures.Near(measured[0].Mean, early), $"first {measured[0].Mean}");
        Assert.True(TestPictures.Near(measured[1].Mean, later), $"second {measured[1].Mean}");
        Assert.True(TestPictures.Near(measured[2].Mean, comfy.PictureColour), $"final {measured[2].Mean}");
        // The previews are made at 256 but must reach the game at 512 × 512, like the final
        // picture.
        Assert.All(measured, m => Assert.Equal((512, 512), (m.Width, m.Height)));
        var listened = comfy.To("/ws").Single().Query;
        var queuedBy = JsonNode.Parse(comfy.To("/prompt").Single().Text)!["client_id"]!.GetValue<string>();
        Assert.Equal("?clientId=" + queuedBy, listened);
    }

    [Fact]
    public async Task The_same_sketch_and_prompt_get_the_same_seed_and_another_prompt_another()
    {
        await using var comfy = await FakeComfyUi.StartAsync(new FakeComfyUi());
        await using var service = await TestService.StartAsync(backend: BackendRun.Settings("comfyui=" + comfy.Url));
        foreach (var prompt in new[] { "a boat", "a boat", "a house" })
            Assert.Equal(Ending.ImageList, (await BackendRun.Job(service, noiseDevelopment: 1).RunAsync(prompt, Sketches.CircleJpeg())).Ending);

        // Seeds are read from the recorded requests, not from QueuedGraphs, whose order is not
        // fixed. The jobs run one after another, so indexes 0 and 1 are "a boat" and 2 is "a
        // house".
        var seeds = comfy.To("/prompt").Select(r => JsonNode.Parse(r.Text)!["prompt"]!["8"]!["inputs"]!["seed"]!.GetValue<long>()).ToList();
        Assert.Equal(seeds[0], seeds[1]);
        Assert.NotEqual(seeds[0], seeds[2]);
    }

    /// <summary>
    /// Each row gives a label, the fake's mode, a checkpoint to configure or null, a part of the
    /// expected reason, and the code sent to the game. In the first row the server works normally
    /// and the failure comes from a checkpoint name that its list doesn't hold.
    /// </summary>
    public static TheoryData<string, Behaviour, string?, string, string> Failures => new()
    {
        { "the checkpoint is not installed", Behaviour.Works, "sd_xl_base_1.0.safetensors", "lacks the model 'sd_xl_base_1.0.safetensors'", "model_missing" },
        { "the workflow is refused", Behaviour.RefusesSampler, null, "ComfyUI refused the workflow: node 8 (KSampler): Required input is missing", "workflow_refused" },
        { "the refusal repeats the prompt", Behaviour.RefusesPromptText, null, "text: '(the prompt)' has too many tokens", "workflow_refused" },
        { "the run fails in a node", Behaviour.FailsInSampler, null, "ComfyUI failed in KSampler: CUDA out of memory", "internal" },
        { "the saved file is not an image", Behaviour.SavesText, null, "not an image", "not_an_image" },
        { "it redirects elsewhere", Behaviour.Redirects, null, "redirect (307), which is not followed", "internal" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failing_back_end_fails_the_job_with_its_reason_and_the_game_polls_the_failure(
        string situation, Behaviour mode, string? checkpoint, string reason, string code)
    {
        // A second server stands at the redirect's target, so a followed redirect would show up in
        // its requests. The other modes ignore RedirectTo.
        await using var elsewhere = await FakeComfyUi.StartAsync(new FakeComfyUi());
        await using var comfy = await FakeComfyUi.StartAsync(new FakeComfyUi { Mode = mode, RedirectTo = elsewhere.Url });
        await using var service = await TestService.StartAsync(backend: BackendRun.Settings("comfyui=" + comfy.Url, checkpoint: checkpoint));
        var client = BackendRun.Job(service, noiseDevelopment: 1);
        var outcome = await client.RunAsync("a tabby cat", Sketches.CircleJpeg());

        var failure = BackendRun.FailureOf(service, client.Id);
        Assert.Contains(reason, failure);
        Assert.Contains(service.Log.Lines, line => line.Contains("failed: " + failure, StringComparison.Ordinal));
        // This matters most in the row where the server's refusal quotes the prompt: the reason
        // must carry "(the prompt)" in its place.
        Assert.DoesNotContain(service.Log.Lines, line => line.Contains("a tabby cat", StringComparison.Ordinal));
        // The game only ever sees failed polls, so its budget runs out into the bad-connection screen.
        Assert.Equal(Ending.Failed, outcome.Ending);
        Assert.Equal(500, outcome.Status);
        var polled = System.Text.Json.JsonDocument.Parse(outcome.Raw).RootElement;
        Assert.Equal(code, polled.GetProperty("reason").GetString());
        // Only model_missing names a model, here the configured checkpoint. For the other codes a
        // missing property and a JSON null both count as none.
        Assert.Equal(code == "model_missing" ? checkpoint : null, polled.TryGetProperty("model", out var model) ? model.GetString() : null);
        Assert.Empty(elsewhere.Requests);
        // The label only tells the cases apart in test results; the discard counts as a use of the
        // parameter.
        _ = situation;
    }

    [Fact]
    public async Task A_back_end_that_is_down_fails_the_job_and_the_start_up_line_says_so()
    {
        var nowhere = BackendRun.NothingListening();
        await using var service = await TestService.StartAsync(backend: BackendRun.Settings("comfyui=" + nowhere));
        // The service starts even though nothing answers at the address; the outcome of the check
        // is awaited separately.
        var line = await service.Server.BackendCheck;
        Assert.Contains($"ComfyUI at {nowhere}/ does not answer", line);
        Assert.Contains("connection refused", line);

        var client = BackendRun.Job(service, noiseDevelopment: 1);
        Assert.Equal(Ending.Failed, (await client.RunAsync("a cat", Sketches.CircleJpeg())).Ending);
        Assert.Contains("cannot be reached (connection refused: is it running?)", BackendRun.FailureOf(service, client.Id));
        Assert.Equal("unreachable", service.Server.Jobs.Find(client.Id)!.Snapshot().Reason);
    }

    // Ours running is interrupted (by id, so only ours); ours still waiting behind another job is deleted from the queue.
    [Theory]
    [InlineData(false, "/interrupt", "prompt_id")]
    [InlineData(true, "/queue", "delete")]
    public async Task A_run_slower_than_the_time_limit_fails_and_is_stopped_on_the_server(bool waitingBehindAnother, string stopPath, string member)
    {
        // NeverFinishes sets the ready time to DateTime.MaxValue, so /history keeps answering {}.
        // BusyWithAnother decides whether GET /queue lists the prompt as pending or as running.
        await using var comfy = await FakeComfyUi.StartAsync(new FakeComfyUi { Mode = Behaviour.NeverFinishes, BusyWithAnother = waitingBehindAnother });
        await using var service = await TestService.StartAsync(
            options: new RenderServiceOptions { JobTimeout = TimeSpan.FromMilliseconds(1500) }, backend: BackendRun.Settings("comfyui=" + comfy.Url));
        var client = BackendRun.Job(service, noiseDevelopment: 1);
        var outcome = await client.RunAsync("a cat", Sketches.CircleJpeg());

        Assert.Equal(Ending.Failed, outcome.Ending);
        Assert.Contains("time limit", BackendRun.FailureOf(service, client.Id));
        Assert.Equal("timeout", service.Server.Jobs.Find(client.Id)!.Snapshot().Reason);
        var promptId = Assert.Single(comfy.PromptIds);
        Assert.Contains(comfy.Requests, r => r.Path == "/history/" + promptId);
        // The stop request may reach the server after the client has seen the failure, so wait up
        // to five seconds for it.
        Assert.True(SpinWait.SpinUntil(() => comfy.Requests.Any(r => r.Method == "POST" && r.Path == stopPath), 5000), $"the timed-out prompt got no POST {stopPath}");
        var stop = JsonNode.Parse(comfy.Requests.Single(r => r.Method == "POST" && r.Path == stopPath).Text)!;
        // /interrupt takes the id as a plain string and /queue takes an array of ids, so the id is
        // unwrapped from either shape.
        Assert.Equal(promptId, (stop[member] is JsonArray ids ? ids[0] : stop[member])!.GetValue<string>());
        // The method is part of the test because a GET on /queue, which only reads the state, is
        // allowed in both cases.
        Assert.DoesNotContain(comfy.Requests, r => r.Method == "POST" && r.Path == (waitingBehindAnother ? "/interrupt" : "/queue"));
    }

    [Fact]
    public async Task The_start_up_line_names_the_models_found_and_a_configured_one_that_is_missing()
    {
        // Offers only a canny ControlNet, so the configured scribble model is missing while the
        // default checkpoints are present.
        await using var comfy = await FakeComfyUi.StartAsync(new FakeComfyUi { ControlNets = ["control_v11p_sd15_canny.pth"] });
        await using var service = await TestService.StartAsync(backend: BackendRun.Settings("comfyui=" + comfy.Url));
        var line = await service.Server.BackendCheck;

        Assert.Contains($"ComfyUI at {comfy.Url}/ answers; checkpoints: v1-5-pruned-emaonly.safetensors, dreamshaper_8.safetensors; ControlNet models: control_v11p_sd15_canny.pth", line);
        Assert.Contains("the configured model 'control_v11p_sd15_scribble.pth' is not among them", line);
        // Here the log is searched for an entry equal to the whole line, not for a part of one.
        Assert.Contains(line, service.Log.Lines);
    }
}
