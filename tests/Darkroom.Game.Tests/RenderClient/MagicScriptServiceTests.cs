/*
 * Plays whole exchanges between the render client and a running RenderServer over loopback HTTP.
 * Each test starts a LoopbackRenderService first, then builds a ClientRig with its address and a
 * token. Here game time advances by frames while the service works in real time, so tests wait on
 * conditions and use the maker's gate to hold a job or keep it from finishing. The rig is declared
 * after the service and is therefore disposed before it.
 */
using Darkroom.Engine.Diagnostics;
using Darkroom.RenderService;
using Darkroom.Game.RenderClient;
using Xunit;
using GatedMaker = Darkroom.Game.Tests.RenderClient.LoopbackRenderService.GatedMaker;

namespace Darkroom.Game.Tests.RenderClient;

/// <summary>The render client against the real render service on a loopback port: both development modes, the prompts, and the service's refusals.</summary>
public sealed class MagicScriptServiceTests
{
    [Fact]
    public async Task Plain_development_receives_the_picture_file_and_shows_it_at_the_paper_size()
    {
        await using var service = await LoopbackRenderService.StartAsync();
        using var rig = new ClientRig(service.Address, service.Token, noiseDevelopment: 0);
        using var log = Log.Capture();

        rig.Send("a red cat on a blue sea");
        // Waiting for either outcome lets a failed exchange stop the run at once and show up in
        // the next assertion, instead of using up the frames.
        Assert.True(rig.RunUntil(() => rig.Drawing.renderReceived || rig.BadConnectionScreen.ActiveSelf));

        Assert.False(rig.BadConnectionScreen.ActiveSelf);
        var render = rig.Drawing.renderTex!;
        Assert.Equal((512, 512), (render.Width, render.Height));
        Assert.True(render.GetPixels32().Distinct().Count() > 100, "the picture is not a flat fill");
        // Searches for the complete token, which the service issued for this run.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(service.Token));
        Assert.Equal(0, rig.LevelFailures);
    }

    [Fact]
    public async Task Noise_development_receives_the_three_images_from_rough_to_final()
    {
        await using var service = await LoopbackRenderService.StartAsync();
        using var rig = new ClientRig(service.Address, service.Token, noiseDevelopment: 1);

        rig.Send("a green forest");
        Assert.True(rig.RunUntil(() => rig.Client.imageData.Count > 0 || rig.BadConnectionScreen.ActiveSelf));

        Assert.False(rig.BadConnectionScreen.ActiveSelf);
        Assert.Equal(3, rig.Client.imageData.Count);
        Assert.All(rig.Client.imageData, image => Assert.True(Game.RenderClient.RenderReplies.IsPicture(image)));
        // Byte arrays compare by reference, so the images are turned into base64 text to make
        // Distinct compare their contents.
        Assert.Equal(3, rig.Client.imageData.Select(Convert.ToBase64String).Distinct().Count());
        Assert.Equal(0, rig.LevelFailures);
    }

    /// <summary>
    /// The prompts hold characters that have a meaning in a query, such as &amp;, =, +, %, ? and #,
    /// as well as quotes, slashes and characters beyond ASCII. The two spaces must arrive
    /// untrimmed, and the last prompt grows to 12,000 characters once encoded.
    /// </summary>
    public static TheoryData<string> Prompts => new()
    {
        "a cat & a dog = friends",
        "1 + 1 is 2, 100% sure?#yes",
        "say \"cheese\" and 'smile'",
        "paths/with\\slashes ~ [brackets] {braces} | pipes",
        "a rocket 🚀 to the moon 🌙, café crème",
        "  ",
        // each four-byte character is twelve characters of the request line once percent-encoded
        string.Concat(Enumerable.Repeat("🚀", 1000)),
    };

    [Theory]
    [MemberData(nameof(Prompts))]
    public async Task Prompts_built_into_the_address_by_the_client_arrive_intact(string prompt)
    {
        await using var service = await LoopbackRenderService.StartAsync();
        using var rig = new ClientRig(service.Address, service.Token, noiseDevelopment: 1);

        rig.Send(prompt);
        Assert.True(rig.RunUntil(() => rig.Client.imageData.Count > 0 || rig.BadConnectionScreen.ActiveSelf));

        Assert.False(rig.BadConnectionScreen.ActiveSelf);
        // The maker records the prompt before it makes anything, so the entry is present by the
        // time images have arrived.
        Assert.True(service.Maker.Seen.TryDequeue(out var seen));
        // The 20 is the ddim_steps value that the client puts in its submission.
        Assert.Equal((prompt, 20), seen);
    }

    [Fact]
    public async Task Short_not_ready_replies_keep_the_client_polling_once_a_second_until_the_picture()
    {
        // A held gate starts with no permits, so the job stays in the maker until Release lets one
        // through.
        await using var service = await LoopbackRenderService.StartAsync(new GatedMaker(held: true), new RenderServiceOptions { Workers = 1 });
        using var rig = new ClientRig(service.Address, service.Token, noiseDevelopment: 0);

        rig.Send();
        // By 3.5 s of game time the first polls, due at about 1 s and 2.5 s, have gone out while
        // the job was held, and neither a picture nor a failure may have come of them.
        Assert.True(rig.RunUntil(() => rig.Time > 3.5f));
        Assert.False(rig.Drawing.renderReceived || rig.BadConnectionScreen.ActiveSelf);
        service.Maker.Release();

        Assert.True(rig.RunUntil(() => rig.Drawing.renderReceived || rig.BadConnectionScreen.ActiveSelf));
        Assert.False(rig.BadConnectionScreen.ActiveSelf);
        Assert.Equal(0, rig.LevelFailures);
    }

    [Fact]
    public async Task A_token_the_service_does_not_know_is_refused_at_once_on_the_bad_connection_screen()
    {
        await using var service = await LoopbackRenderService.StartAsync();
        // The token is issued for the same name but signed with another key, so the signature is
        // what the service has to reject.
        var stranger = new Darkroom.RenderService.Auth.JwtHs256("some other secret of a good length for signing"u8.ToArray()).Issue("player");
        using var rig = new ClientRig(service.Address, stranger, noiseDevelopment: 0);
        using var log = Log.Capture();

        rig.Send();
        Assert.True(rig.RunUntil(() => rig.BadConnectionScreen.ActiveSelf));

        // before the first poll would have been sent
        Assert.True(rig.Time < Game.RenderClient.MagicScript.PollInterval, $"{rig.Time} s");
        Assert.Contains(log.Lines, l => l.Message.StartsWith("The submission was refused", StringComparison.Ordinal));
        // An empty record shows that the refusal came before any job reached the maker.
        Assert.Empty(service.Maker.Seen);
        Assert.Equal(1, rig.LevelFailures);
    }

    [Fact]
    public async Task A_job_past_the_services_time_limit_ends_on_the_bad_connection_screen_at_the_poll_that_says_so()
    {
        // This maker leaves its wait only when cancelled, so the service's limit of 100 ms is what
        // ends the job.
        await using var service = await LoopbackRenderService.StartAsync(new GatedMaker(neverFinishes: true),
            new RenderServiceOptions { JobTimeout = TimeSpan.FromMilliseconds(100) });
        using var rig = new ClientRig(service.Address, service.Token, noiseDevelopment: 1);
        using var log = Log.Capture();

        rig.Send();
        Assert.True(rig.RunUntil(() => rig.BadConnectionScreen.ActiveSelf));

        Assert.Contains(log.Lines, l => l.Message.StartsWith("The render service gave up on the picture", StringComparison.Ordinal));
        // The failure must come from the service's poll reply, not from the client's own wait
        // limit, which would log TIMEOUT.
        Assert.DoesNotContain(log.Lines, l => l.Message == "TIMEOUT");
        Assert.Empty(rig.Client.imageData);
        Assert.Equal(1, rig.LevelFailures);
        // Although the service gave up rather than the client, the player reads the same sentence
        // as for a timeout.
        Assert.Equal(new RenderFailure(RenderFailure.Timeout).Sentence, rig.BadConnectionText.Text);
    }

    [Fact]
    public async Task A_job_slower_than_the_old_22_second_budget_brings_its_picture_within_the_diffusion_limit()
    {
        // The five-minute job limit keeps the service from ending the held job while the client
        // waits.
        await using var service = await LoopbackRenderService.StartAsync(new GatedMaker(held: true),
            new RenderServiceOptions { Workers = 1, JobTimeout = TimeSpan.FromMinutes(5) });
        using var rig = new ClientRig(service.Address, service.Token, noiseDevelopment: 0);
        rig.Client.waitLimit = MagicScript.DiffusionWaitLimit;

        rig.Send();
        // At 60 frames a second, 3600 frames cover 60 s, enough to pass the 40 s mark. The screen
        // is part of the condition so that an early failure stops the run.
        Assert.True(rig.RunUntil(() => rig.Time > 40f || rig.BadConnectionScreen.ActiveSelf, 60 * 60));
        Assert.False(rig.BadConnectionScreen.ActiveSelf);
        service.Maker.Release();

        Assert.True(rig.RunUntil(() => rig.Drawing.renderReceived || rig.BadConnectionScreen.ActiveSelf));
        Assert.True(rig.Drawing.renderReceived);
        Assert.Equal(0, rig.LevelFailures);
    }

    [Fact]
    public async Task Leaving_a_development_cancels_the_job_on_the_real_service()
    {
        await using var service = await LoopbackRenderService.StartAsync(new GatedMaker(neverFinishes: true), new RenderServiceOptions { Workers = 1 });
        using var rig = new ClientRig(service.Address, service.Token, noiseDevelopment: 0);

        rig.Send();
        // past the first poll, so the submission's answer has arrived
        Assert.True(rig.RunUntil(() => !service.Maker.Seen.IsEmpty && rig.Time > 1.5f));
        rig.Client.SceneObject.SetActive(false);

        // The cancel travels over HTTP and the maker reacts on the service's side, so this waits
        // in real time, up to 10 s, without running frames. Stopped rises when the maker's wait is
        // cancelled.
        Assert.True(SpinWait.SpinUntil(() => service.Stopped == 1, 10_000), "the job kept running on the service");
    }
}
