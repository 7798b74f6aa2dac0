using System.Text;
using System.Text.Json.Nodes;
using Darkroom.RenderService.Backends;
using Darkroom.RenderService.Tests.Backends.Fakes;
using Darkroom.RenderService.Tests.Support;
using Ending = Darkroom.RenderService.Tests.Support.ServiceJob.Ending;

namespace Darkroom.RenderService.Tests.Backends;

/// <summary>The flags that choose a back end: which addresses are accepted, and the workflow file a player may replace.</summary>
public sealed class BackendSettingsTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8188")]
    [InlineData("http://localhost:7860")]
    [InlineData("http://[::1]:8188")]
    [InlineData("http://192.168.1.20:8188")]
    [InlineData("https://10.0.0.5")]
    [InlineData("http://172.20.1.1:7860/")]
    [InlineData("http://[fd12:3456::7]:8188")]
    public void Loopback_and_private_addresses_are_accepted(string address)
    {
        var settings = BackendSettings.Parse("comfyui=" + address);
        Assert.Equal(BackendKind.ComfyUi, settings.Kind);
        Assert.EndsWith("/", settings.Address!.ToString());
    }

    [Theory]
    [InlineData("comfyui=http://8.8.8.8:8188", "neither this machine nor a private network")]
    [InlineData("a1111=http://172.32.0.1:7860", "neither this machine nor a private network")]
    [InlineData("a1111=http://169.254.169.254", "neither this machine nor a private network")]
    [InlineData("comfyui=http://[2001:db8::1]:8188", "neither this machine nor a private network")]
    [InlineData("comfyui=ftp://127.0.0.1", "is not an http:// or https:// address")]
    [InlineData("comfyui=http://player:secret@127.0.0.1:8188", "may hold only scheme, host, port and path")]
    [InlineData("comfyui=http://127.0.0.1:8188/?next=http://example.org", "may hold only scheme, host, port and path")]
    [InlineData("comfyui=http://no-such-host.invalid:8188", "cannot be found")]
    [InlineData("comfyui", "--render-backend takes local, comfyui=URL or a1111=URL")]
    [InlineData("midjourney=http://127.0.0.1", "--render-backend takes local, comfyui=URL or a1111=URL")]
    [InlineData("local=http://127.0.0.1", "--render-backend takes local, comfyui=URL or a1111=URL")]
    public void Other_addresses_and_malformed_flags_are_refused_with_a_message(string flag, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => BackendSettings.Parse(flag));
        Assert.Contains(message, error.Message);
    }

    // Checked again on every connection, so a name that resolves elsewhere later is still refused.
    [Fact]
    public async Task The_client_refuses_to_connect_to_an_address_outside_the_allowed_ranges()
    {
        using var http = new BackendHttp(new Uri("http://192.0.2.1:8188/"));
        var failure = await Assert.ThrowsAsync<BackendFailure>(() => http.GetBytesAsync("object_info", "the probe", CancellationToken.None));
        Assert.Contains("192.0.2.1 is not on this machine or a private network", failure.Message);
    }

    [Fact]
    public void Model_and_workflow_flags_need_a_back_end_they_apply_to()
    {
        Assert.Contains("need --render-backend", Assert.Throws<ArgumentException>(() => BackendSettings.Parse(null, checkpoint: "x")).Message);
        Assert.Contains("is for --render-backend comfyui", Assert.Throws<ArgumentException>(() => BackendSettings.Parse("a1111=http://127.0.0.1", "w.json")).Message);
        Assert.Equal(("my-model", "my-scribble [abc]"),
            (BackendSettings.Parse("a1111=http://127.0.0.1", null, "my-model", "my-scribble [abc]") is var s ? (s.Checkpoint, s.ControlNet) : default));
    }

    [Fact]
    public void The_shipped_workflow_is_beside_the_service_and_fills_values_without_changing_its_shape()
    {
        var workflow = ComfyWorkflow.Load(ComfyWorkflow.DefaultPath);
        var sneaky = "a cat\"}, \"99\": {\"class_type\": \"SaveImage\" {{sketch}}";
        var graph = workflow.Fill(new Dictionary<string, string> { ["{{prompt}}"] = sneaky, ["{{sketch}}"] = "s.png" },
            new Dictionary<string, long> { ["{{steps}}"] = 20, ["{{seed}}"] = 7 });

        Assert.Equal(sneaky, graph["2"]!["inputs"]!["text"]!.GetValue<string>());
        Assert.Equal(10, graph.Count);
        Assert.Equal(7, graph["8"]!["inputs"]!["seed"]!.GetValue<long>());
        Assert.Equal(["CheckpointLoaderSimple", "CLIPTextEncode", "CLIPTextEncode", "LoadImage", "ControlNetLoader", "ControlNetApplyAdvanced",
            "EmptyLatentImage", "KSampler", "VAEDecode", "SaveImage"], graph.Select(node => node.Value!["class_type"]!.GetValue<string>()));
    }

    [Theory]
    [InlineData("{ not json", "is not JSON")]
    [InlineData("""{"nodes": [], "links": []}""", "needs a \"class_type\" and \"inputs\" (is it saved in API format?)")]
    [InlineData("""{"1": {"class_type": "LoadImage", "inputs": {"image": "{{sketch}}"}}}""", "has no input set to {{prompt}}")]
    [InlineData("""{"1": {"class_type": "CLIPTextEncode", "inputs": {"text": "{{prompt}}"}}}""", "has no input set to {{sketch}}")]
    [InlineData("""{"1": {"class_type": "LoadImage", "inputs": {"image": "{{sketch}}", "x": "{{prompt}}", "y": "{{colour}}"}}}""", "unknown placeholder {{colour}}")]
    public void A_workflow_file_that_cannot_work_is_refused_at_start_with_the_reason(string json, string message)
    {
        var file = Path.Combine(Path.GetTempPath(), $"workflow-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, json);
        try
        {
            var error = Assert.Throws<ArgumentException>(() => BackendSettings.Parse("comfyui=http://127.0.0.1:8188", file));
            Assert.Contains(message, error.Message);
        }
        finally
        {
            File.Delete(file);
        }
        Assert.Contains("cannot read the workflow file", Assert.Throws<ArgumentException>(() => BackendSettings.Parse("comfyui=http://127.0.0.1:8188", file)).Message);
    }

    // A player's own workflow: other node ids, a model named in the file, another sampler setting and save prefix.
    private const string PlayersWorkflow = """
        {
          "ckpt": {"class_type": "CheckpointLoaderSimple", "inputs": {"ckpt_name": "dreamshaper_8.safetensors"}},
          "pos": {"class_type": "CLIPTextEncode", "inputs": {"text": "{{prompt}}, watercolour", "clip": ["ckpt", 1]}},
          "neg": {"class_type": "CLIPTextEncode", "inputs": {"text": "{{negative_prompt}}", "clip": ["ckpt", 1]}},
          "sketch": {"class_type": "LoadImage", "inputs": {"image": "{{sketch}}"}},
          "cn": {"class_type": "ControlNetLoader", "inputs": {"control_net_name": "{{controlnet}}"}},
          "apply": {"class_type": "ControlNetApplyAdvanced", "inputs": {"positive": ["pos", 0], "negative": ["neg", 0], "control_net": ["cn", 0], "image": ["sketch", 0], "strength": 0.8, "start_percent": 0, "end_percent": 0.9}},
          "latent": {"class_type": "EmptyLatentImage", "inputs": {"width": 512, "height": 512, "batch_size": 1}},
          "sample": {"class_type": "KSampler", "inputs": {"model": ["ckpt", 0], "positive": ["apply", 0], "negative": ["apply", 1], "latent_image": ["latent", 0], "seed": "{{seed}}", "steps": "{{steps}}", "cfg": 5, "sampler_name": "dpmpp_2m", "scheduler": "karras", "denoise": 1}},
          "decode": {"class_type": "VAEDecode", "inputs": {"samples": ["sample", 0], "vae": ["ckpt", 2]}},
          "save": {"class_type": "SaveImage", "inputs": {"images": ["decode", 0], "filename_prefix": "mine"}}
        }
        """;

    [Fact]
    public async Task A_replaced_workflow_file_is_the_one_queued_for_every_job()
    {
        var file = Path.Combine(Path.GetTempPath(), $"workflow-{Guid.NewGuid():N}.json");
        await File.WriteAllTextAsync(file, PlayersWorkflow, Encoding.UTF8);
        try
        {
            await using var comfy = await FakeComfyUi.StartAsync(new FakeComfyUi());
            await using var service = await TestService.StartAsync(backend: BackendRun.Settings("comfyui=" + comfy.Url, file));
            var outcome = await BackendRun.Job(service, noiseDevelopment: 1).RunAsync("a kite", Sketches.CircleJpeg());

            Assert.Equal(Ending.ImageList, outcome.Ending);
            var graph = comfy.QueuedGraphs.Single();
            Assert.Equal(["ckpt", "pos", "neg", "sketch", "cn", "apply", "latent", "sample", "decode", "save"], graph.Select(node => node.Key));
            Assert.Equal("a kite, watercolour", graph["pos"]!["inputs"]!["text"]!.GetValue<string>());
            Assert.Equal("dreamshaper_8.safetensors", graph["ckpt"]!["inputs"]!["ckpt_name"]!.GetValue<string>());
            Assert.Equal(("dpmpp_2m", 20), (graph["sample"]!["inputs"]!["sampler_name"]!.GetValue<string>(), graph["sample"]!["inputs"]!["steps"]!.GetValue<int>()));
            Assert.Contains(comfy.Requests, r => r.Path == "/view" && r.Query.Contains("filename=mine_", StringComparison.Ordinal));
            Assert.Contains(file, await service.Server.BackendCheck);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
