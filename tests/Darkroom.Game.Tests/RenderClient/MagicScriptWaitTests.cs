/*
 * Tests the client's patience and its cleanup against a ScriptedRenderService in memory. Scripted
 * polls stay pending, report progress, hang or fail, while game time runs forward frame by frame
 * without real waiting. The tests then compare the sentence shown on the bad-connection screen and
 * the cancel requests the service recorded. The rule they share is that a job the client abandons
 * is cancelled once, while a job that has delivered or failed on the service is not cancelled.
 */
using Darkroom.Game.RenderClient;
using Xunit;
using Reply = Darkroom.Game.Tests.RenderClient.ScriptedRenderService.Reply;

namespace Darkroom.Game.Tests.RenderClient;

/// <summary>How long the client waits, what it says when the picture does not come, and that it cancels what it leaves behind.</summary>
public class MagicScriptWaitTests
{
    private const string Token = "header.payload.signature";

    [Fact]
    public void A_job_of_a_minute_is_waited_for_with_at_most_thirty_requests_and_its_progress_is_kept()
    {
        using var server = new ScriptedRenderService();
        using var rig = ClientRig.Over(server, Token, noiseDevelopment: 0);
        rig.Client.waitLimit = MagicScript.DiffusionWaitLimit;
        // A negative value means that no poll has come yet; the first poll sets the moment of
        // readiness to 60 s later.
        var readyAt = -1f;
        var progressSeen = new List<string>();
        server.Poll = _ =>
        {
            if (readyAt < 0) readyAt = rig.Time + 60f;
            if (rig.Time >= readyAt) return Reply.File(ClientRig.Picture(512, 512));
            // Up to 10 s the job is queued; after that progress is the elapsed part of 50 s, so at
            // 35 s it reads 0.50.
            return rig.Time < 10f ? Reply.Json("{\"status\":\"pending\",\"queue_position\":2}")
                : Reply.Json($"{{\"status\":\"running\",\"progress\":{(rig.Time - 10f) / 50f:0.00}}}");
        };

        rig.Send();
        // The limit of 4800 frames is about 80 s, beyond the roughly 61 s at which the picture
        // becomes ready. The condition also collects each new progress line as it appears.
        Assert.True(rig.RunUntil(() =>
        {
            if (rig.Client.Progress?.Line is { Length: > 0 } line && !progressSeen.Contains(line)) progressSeen.Add(line);
            return rig.Drawing.renderReceived || rig.BadConnectionScreen.ActiveSelf;
        }, 60 * 80));

        Assert.True(rig.Drawing.renderReceived);
        // Counts the submission as well as the polls. Polling every second would need about 60
        // requests, so the upper bound holds only if the pauses grow.
        Assert.InRange(server.Requests.Count, 20, 30);
        Assert.Contains("2nd in the queue", progressSeen);
        Assert.Contains(progressSeen, line => line.EndsWith(" %", StringComparison.Ordinal));
        // The picture was delivered, so there is nothing left to cancel.
        Assert.Empty(server.Cancels);
    }

    [Fact]
    public void A_service_whose_polls_never_answer_ends_on_the_bad_connection_screen_at_the_limit_and_the_job_is_cancelled()
    {
        using var server = new ScriptedRenderService();
        using var rig = ClientRig.Over(server, Token, noiseDevelopment: 0);
        rig.Client.waitLimit = 40f;
        // The second poll leaves at about 2.5 s and hangs until about 32.5 s. A third one given
        // its full 30 s would end after 62 s, far past the limit of 40 s.
        server.Poll = n => n == 0 ? Reply.Pending : Reply.Never;

        rig.Send();
        var sentAt = rig.Time;
        Assert.True(rig.RunUntil(() => rig.BadConnectionScreen.ActiveSelf, 60 * 60));

        // one poll hangs for its own 30 s, the next is cut at the overall limit: not 30 s each
        Assert.InRange(rig.Time - sentAt, 40f, 40.2f);
        Assert.Equal(RenderFailure.Timeout, rig.Client.LastFailure?.Reason);
        Assert.Equal(new RenderFailure(RenderFailure.Timeout).Sentence, rig.BadConnectionText.Text);
        // Exactly one cancel is expected, naming the job from the submission reply and carrying
        // the same token as the other requests.
        var cancel = Assert.Single(server.Cancels);
        Assert.Equal(("?request_uid=job-1", "Bearer " + Token), (cancel.RawQuery, cancel.Authorization));
    }

    [Fact]
    public void Leaving_while_a_poll_hangs_cancels_the_job_at_once_and_reports_nothing()
    {
        using var server = new ScriptedRenderService();
        using var rig = ClientRig.Over(server, Token, noiseDevelopment: 0);
        server.Poll = _ => Reply.Never;

        rig.Send();
        Assert.True(rig.RunUntil(() => server.Polls == 1));
        // Two seconds is well inside the poll's own 30 s, so the request is still open when the
        // client is deactivated.
        rig.RunSeconds(2f);
        // what going home does to the exchange
        rig.Client.SceneObject.SetActive(false);
        rig.RunSeconds(1f);

        Assert.Single(server.Cancels);
        Assert.False(rig.BadConnectionScreen.ActiveSelf);
        Assert.Equal(0, rig.LevelFailures);
    }

    [Fact]
    public void Try_again_cancels_the_job_still_running_before_it_sends_the_sketch_again()
    {
        using var server = new ScriptedRenderService();
        using var rig = ClientRig.Over(server, Token, noiseDevelopment: 0);
        rig.Client.waitLimit = 3f;
        // Each submission gets its own identifier, job-1 and then job-2, so the recorded cancel
        // shows which job was dropped.
        server.Submit = n => Reply.Json($"{{\"request_uid\":\"job-{n + 1}\"}}");

        rig.Send();
        Assert.True(rig.RunUntil(() => rig.BadConnectionScreen.ActiveSelf));
        rig.Drawing.OnTryAgainPressed();
        // Half a second is less than the 1 s pause before the first poll and the 3 s limit, so the
        // second job cannot have ended yet.
        rig.RunSeconds(0.5f);

        // the first job was cancelled once, when the wait ran out; the second is alive
        Assert.Equal(["?request_uid=job-1"], server.Cancels.Select(c => c.RawQuery));
        Assert.Equal(2, server.Submissions);
    }

    /// <summary>
    /// The first two rows spell out their sentences, the first with the model name inserted from
    /// the reply; the others take theirs from RenderFailure by reason. The picture of 2050 a side
    /// lies just over the limit of 2048.
    /// </summary>
    public static TheoryData<string, Reply, string> Failures => new()
    {
        { "model missing, named", Reply.Json("{\"status\":\"failed\",\"error\":\"…\",\"reason\":\"model_missing\",\"model\":\"control_v11p_sd15_scribble\"}", 500),
            "The model control_v11p_sd15_scribble is missing on the picture server." },
        { "back end down", Reply.Json("{\"status\":\"failed\",\"error\":\"…\",\"reason\":\"unreachable\"}", 500),
            "The picture server isn't running. Start it, then try again." },
        { "failure of an older service, without a reason", Reply.Json("{\"status\":\"failed\",\"error\":\"boom\"}", 500),
            new RenderFailure(RenderFailure.Internal).Sentence },
        { "job unknown to the service", Reply.Json("{\"error\":\"unknown or expired request_uid\"}", 404),
            new RenderFailure(RenderFailure.Lost).Sentence },
        { "picture over 2048 a side", Reply.File(ClientRig.Picture(2050, 2050)), new RenderFailure(RenderFailure.TooLarge).Sentence },
        { "queue full at submission", Reply.Json("{\"error\":\"the render queue is full\"}", 503) with { RetryAfter = "2" },
            new RenderFailure(RenderFailure.Busy).Sentence },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_failure_ends_the_wait_at_once_with_its_own_sentence(string name, Reply reply, string sentence)
    {
        using var server = new ScriptedRenderService();
        using var rig = ClientRig.Over(server, Token, noiseDevelopment: 0);
        // Only the full-queue row has status 503, so the status decides whether the reply is given
        // to the submission or to the poll.
        var atSubmission = reply.Status == 503;
        if (atSubmission) server.Submit = _ => reply;
        else server.Poll = _ => reply;

        rig.Send();
        // 300 frames are about 5 s, enough for the first poll at about 1 s, so the reply itself
        // has to end the wait.
        Assert.True(rig.RunUntil(() => rig.BadConnectionScreen.ActiveSelf, 60 * 5), name);
        // The next poll would be due about 1.5 s after the first, so four more seconds would
        // expose one.
        rig.RunSeconds(4f);

        Assert.Equal(sentence, rig.BadConnectionText.Text);
        Assert.Equal(atSubmission ? 0 : 1, server.Polls);
        // a job the service has ended needs no cancel
        Assert.Empty(server.Cancels);
    }
}
