using System.Text.Json.Nodes;
using Darkroom.RenderService.Tests.Backends.Fakes;
using Darkroom.RenderService.Tests.Support;
using SkiaSharp;
using Behaviour = Darkroom.RenderService.Tests.Backends.Fakes.FakeA1111.Behaviour;
using Ending = Darkroom.RenderService.Tests.Support.ServiceJob.Ending;

namespace Darkroom.RenderService.Tests.Backends;

/// <summary>Jobs handed to an AUTOMATIC1111 web UI (a fake one on loopback that answers as its API documentation says).</summary>
public sealed class A1111BackendTests
{
    private static readonly SKColor early = new(30, 160, 60), later = new(230, 200, 40);

    [Fact]
    public async Task A_whole_job_sends_the_prompt_and_the_scribble_unit_and_develops_through_the_live_previews()
    {
        await using var webUi = await FakeA1111.StartAsync(new FakeA1111
        {
            Previews = [TestPictures.Jpeg(early, 256), TestPictures.Jpeg(later, 256)],
            RunTime = TimeSpan.FromMilliseconds(600),
        });
        await using var service = await TestService.StartAsync(backend: BackendRun.Settings("a1111=" + webUi.Url));
        var outcome = await BackendRun.Job(service, noiseDevelopment: 1).RunAsync("a lighthouse at dusk", Sketches.CircleJpeg());

        // Rough to final: the web UI's own previews (scaled to the picture), then the picture itself.
        Assert.Equal(Ending.ImageList, outcome.Ending);
        Assert.Equal(3, outcome.Images.Count);
        var measured = outcome.Images.Select(TestPictures.Measure).ToList();
        Assert.True(TestPictures.Near(measured[0].Mean, early), $"first {measured[0].Mean}");
        Assert.True(TestPictures.Near(measured[1].Mean, later), $"second {measured[1].Mean}");
        Assert.True(TestPictures.Near(measured[2].Mean, webUi.PictureColour), $"final {measured[2].Mean}");
        Assert.All(measured, m => Assert.Equal((512, 512), (m.Width, m.Height)));

        var body = JsonNode.Parse(webUi.To("/sdapi/v1/txt2img").Single().Text)!;
        Assert.Equal("a lighthouse at dusk", body["prompt"]!.GetValue<string>());
        Assert.Equal((20, 512, 512), (body["steps"]!.GetValue<int>(), body["width"]!.GetValue<int>(), body["height"]!.GetValue<int>()));
        Assert.Equal("v1-5-pruned-emaonly.safetensors [6ce0161689]", body["override_settings"]!["sd_model_checkpoint"]!.GetValue<string>());
        var unit = body["alwayson_scripts"]!["controlnet"]!["args"]![0]!;
        Assert.True(unit["enabled"]!.GetValue<bool>());
        Assert.Equal("control_v11p_sd15_scribble [d4ba51ff]", unit["model"]!.GetValue<string>());
        Assert.Equal("none", unit["module"]!.GetValue<string>());
        using var scribble = SKBitmap.Decode(Convert.FromBase64String(unit["image"]!.GetValue<string>()));
        Assert.Equal((512, 512), (scribble.Width, scribble.Height));
        Assert.True(scribble.GetPixel(5, 5).Red < 10, "the ground should be black");
        Assert.Contains(Enumerable.Range(0, 512), x => scribble.GetPixel(x, 256).Red > 200);
        Assert.True(webUi.To("/sdapi/v1/progress").Count() >= 3);
        BackendRun.AssertTokenNeverForwarded(webUi, service.Token);
    }

    [Fact]
    public async Task Without_live_previews_the_rough_images_come_from_the_final_picture_and_plain_development_gets_it_as_a_file()
    {
        await using var webUi = await FakeA1111.StartAsync(new FakeA1111());
        await using var service = await TestService.StartAsync(backend: BackendRun.Settings("a1111=" + webUi.Url));
        var noise = await BackendRun.Job(service, noiseDevelopment: 1).RunAsync("a cat", Sketches.CircleJpeg());
        var plain = await BackendRun.Job(service, noiseDevelopment: 0).RunAsync("a cat", Sketches.CircleJpeg());

        Assert.Equal(3, noise.Images.Count);
        var measured = noise.Images.Select(TestPictures.Measure).ToList();
        Assert.All(measured, m => Assert.Equal((512, 512), (m.Width, m.Height)));
        Assert.True(TestPictures.Near(measured[2].Mean, webUi.PictureColour));
        // Greyer first, nearer the picture's colour next.
        var distance = measured.Select(m => Math.Abs(m.Mean.Red - webUi.PictureColour.Red) + Math.Abs(m.Mean.Blue - webUi.PictureColour.Blue)).ToList();
        Assert.True(distance[0] > distance[1] && distance[1] > distance[2], string.Join(", ", distance));
        Assert.Equal(noise.Images[2], plain.Raw);
    }

    // The web UI names the task its progress is about; a preview of someone else's generation is not ours.
    [Fact]
    public void Previews_of_another_task_are_not_taken_for_ours()
    {
        var preview = Convert.ToBase64String(TestPictures.Jpeg(early));
        using var json = System.Text.Json.JsonDocument.Parse($$"""{"progress": 0.4, "current_image": "{{preview}}", "current_task": "task(someone-else)"}""");
        Assert.Null(RenderService.Backends.A1111Replies.Preview(json.RootElement, "darkroom-ours"));
        Assert.Equal(preview, RenderService.Backends.A1111Replies.Preview(json.RootElement, "task(someone-else)"));
    }

    public static TheoryData<string, Behaviour, string?, string> Failures => new()
    {
        { "the ControlNet model is not installed", Behaviour.Works, null, "lacks the model 'control_v11p_sd15_scribble'" },
        { "the checkpoint is not installed", Behaviour.Works, "sd_xl_base_1.0", "lacks the model 'sd_xl_base_1.0'" },
        { "the web UI was started without --api", Behaviour.NoApi, null, "has no API (start it with --api)" },
        { "generation fails", Behaviour.FailsInGeneration, null, "txt2img failed (500): OutOfMemoryError: CUDA out of memory" },
        { "the picture is not an image", Behaviour.ReturnsNotAnImage, null, "not an image" },
        { "it redirects elsewhere", Behaviour.Redirects, null, "redirect (307), which is not followed" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failing_web_ui_fails_the_job_with_its_reason_and_the_game_polls_the_failure(string situation, Behaviour mode, string? checkpoint, string reason)
    {
        await using var elsewhere = await FakeA1111.StartAsync(new FakeA1111());
        await using var webUi = await FakeA1111.StartAsync(new FakeA1111
        {
            Mode = mode,
            RedirectTo = elsewhere.Url,
            ControlNets = situation.Contains("ControlNet", StringComparison.Ordinal) ? ["control_v11p_sd15_canny [d14c016b]"] : ["control_v11p_sd15_scribble [d4ba51ff]"],
        });
        await using var service = await TestService.StartAsync(backend: BackendRun.Settings("a1111=" + webUi.Url, checkpoint: checkpoint));
        var client = BackendRun.Job(service, noiseDevelopment: 0);
        var outcome = await client.RunAsync("a cat", Sketches.CircleJpeg());

        var failure = BackendRun.FailureOf(service, client.Id);
        Assert.Contains(reason, failure);
        Assert.Contains(service.Log.Lines, line => line.Contains("failed: " + failure, StringComparison.Ordinal));
        Assert.Equal(Ending.Failed, outcome.Ending);
        Assert.Equal(500, outcome.Status);
        Assert.Empty(elsewhere.Requests);
    }

    [Fact]
    public async Task A_generation_slower_than_the_time_limit_fails_and_is_interrupted_on_the_web_ui()
    {
        await using var webUi = await FakeA1111.StartAsync(new FakeA1111 { Mode = Behaviour.NeverFinishes });
        await using var service = await TestService.StartAsync(
            options: new RenderServiceOptions { JobTimeout = TimeSpan.FromMilliseconds(1500) }, backend: BackendRun.Settings("a1111=" + webUi.Url));
        var client = BackendRun.Job(service, noiseDevelopment: 1);

        Assert.Equal(Ending.Failed, (await client.RunAsync("a cat", Sketches.CircleJpeg())).Ending);
        Assert.Contains("time limit", BackendRun.FailureOf(service, client.Id));
        Assert.True(SpinWait.SpinUntil(() => webUi.Interrupts == 1, 5000), "the timed-out generation was not interrupted");
    }

    [Fact]
    public async Task The_start_up_line_names_the_checkpoints_and_controlnet_models_found()
    {
        await using var webUi = await FakeA1111.StartAsync(new FakeA1111());
        await using var service = await TestService.StartAsync(backend: BackendRun.Settings("a1111=" + webUi.Url));
        var line = await service.Server.BackendCheck;

        Assert.Equal($"Render back end: AUTOMATIC1111 web UI at {webUi.Url}/ answers; checkpoints: v1-5-pruned-emaonly.safetensors [6ce0161689], " +
            "dreamshaper_8.safetensors [879db523c3]; ControlNet models: control_v11p_sd15_canny [d14c016b], control_v11p_sd15_scribble [d4ba51ff]", line);
    }
}
