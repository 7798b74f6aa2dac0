/*
 * Drives the render client frame by frame against a ScriptedRenderService, whose Submit and Poll
 * delegates choose each reply from a count that starts at zero. A test sets those delegates, sends
 * a sketch through ClientRig, and runs frames until either the drawing has its render or the
 * bad-connection screen is active. It then reads the recorded requests, the captured log and the
 * drawing's state. Replies come within the frame, so the timings are game time and do not depend
 * on the machine. Delegates and the wait limit are set before Send, because the exchange starts
 * there.
 */
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Rendering;
using Darkroom.Game.RenderClient;
using Xunit;
using Reply = Darkroom.Game.Tests.RenderClient.ScriptedRenderService.Reply;

namespace Darkroom.Game.Tests.RenderClient;

/// <summary>The render client against a scripted service in memory: the requests, the timing, and every broken reply.</summary>
public class MagicScriptReplyTests
{
    /// <summary>
    /// The middle part is a distinctive phrase, so a search of the log for it finds the token even
    /// if only a piece was written.
    /// </summary>
    private const string Token = "header.payload-of-the-test-token.signature";

    [Fact]
    public void The_submission_and_the_polls_follow_the_wire_format_backing_off_from_one_second_without_logging_the_token()
    {
        using var server = new ScriptedRenderService();
        using var rig = ClientRig.Over(server, Token, noiseDevelopment: 0);
        using var log = Log.Capture();
        // Four polls need about 1 + 1.5 + 2 + 2.5 = 7 s of game time, so a limit of 100 s cannot
        // cut the sequence short.
        rig.Client.waitLimit = 100;

        rig.Send("a red cat & dog");
        var pollTimes = new List<float>();
        rig.RunUntil(() =>
        {
            // The condition is evaluated as frames run, so this notes the game time at which a new
            // poll is first seen. That can lag the request slightly, which is why the gaps below
            // are allowed 2.5 frames of slack.
            if (server.Polls > pollTimes.Count) pollTimes.Add(rig.Time);
            return pollTimes.Count == 4;
        });

        var submit = server.Requests.First();
        Assert.Equal("POST", submit.Method);
        Assert.Equal("?prompt=a%20red%20cat%20%26%20dog&ddim_steps=20", submit.RawQuery);
        Assert.Equal("Bearer " + Token, submit.Authorization);
        Assert.StartsWith("file|file.jpg|image/jpg|", submit.FormFile);
        var poll = server.Requests.Last();
        Assert.Equal(("GET", "?request_uid=job-1", "Bearer " + Token, "image/*"), (poll.Method, poll.RawQuery, poll.Authorization, poll.Accept));
        // the pause after each reply (which comes within the frame) grows by half a second from one second
        for (var i = 1; i < pollTimes.Count; i++) Assert.InRange(pollTimes[i] - pollTimes[i - 1], 1f + 0.5f * i, 1f + 0.5f * i + 2.5f / 60);
        Assert.Contains(log.Lines, l => l.Message == "url: " + ScriptedRenderService.Address + MagicScript.SubmitPath);
        // The address is logged without its query, so the player's prompt must not show up in its
        // encoded form.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("red%20cat"));
        Assert.Contains(log.Lines, l => l.Message == "Request Succeeed id:job-1");
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("payload-of-the-test-token"));
        Assert.False(rig.Drawing.renderReceived);
        Assert.False(rig.BadConnectionScreen.ActiveSelf);
    }

    /// <summary>
    /// Covers the noise mode from the poll reply to the last cross-fade: the reply is a JSON array
    /// of base64 pictures, and the drawing ends on the last of them.
    /// </summary>
    [Fact]
    public void Noise_development_asks_for_the_json_list_and_hands_over_every_image_in_reply_order()
    {
        using var server = new ScriptedRenderService();
        using var rig = ClientRig.Over(server, Token, noiseDevelopment: 1);
        byte[][] images = [ClientRig.Picture(64, 64), ClientRig.Picture(96, 96), ClientRig.Picture(512, 512)];
        var list = "[" + string.Join(",", images.Select(i => "\"" + Convert.ToBase64String(i) + "\"")) + "]";
        // 99 characters is still "not ready"; the list follows on the next poll
        server.Poll = n => n == 0 ? Reply.Text(new string('.', 99)) : Reply.Json(list);
        rig.Drawing.texturePaintFinished = true;
        rig.Drawing.noiseBrightened = true;

        rig.Send();
        Assert.True(rig.RunUntil(() => rig.Drawing.renderReceived));

        Assert.Equal(2, server.Polls);
        Assert.Null(server.Requests.Last().Accept);
        // Compares the decoded bytes image by image, so a changed order or a re-encoded picture
        // would fail.
        Assert.Equal(images, rig.Client.imageData);
        // the pause, then three cross-fades with their holds
        rig.RunSeconds(rig.Drawing.interImageTime + 3 * (rig.Drawing.interImageTime + rig.Drawing.imageHoldTime) + 0.5f);
        Assert.Equal((512, 512), (rig.Drawing.renderTex!.Width, rig.Drawing.renderTex.Height));
        // The expected pixels come from decoding the same JPEG bytes, so compression loss is equal
        // on both sides and the comparison can be exact. The last picture is already 512 × 512, so
        // no scaling interferes.
        var last = new Texture(512, 512);
        last.LoadImage(images[2]);
        Assert.Equal(last.GetPixels32(), rig.Drawing.renderTex.GetPixels32());
    }

    [Fact]
    public void A_submission_reply_without_request_uid_polls_with_an_empty_identifier()
    {
        using var server = new ScriptedRenderService();
        using var rig = ClientRig.Over(server, Token, noiseDevelopment: 0);
        // The reply is valid JSON but lacks the identifier, so it must not be treated as a refused
        // submission.
        server.Submit = _ => Reply.Json("{\"queued\":true}");
        server.Poll = _ => Reply.File(ClientRig.Picture(512, 512));

        rig.Send();
        Assert.True(rig.RunUntil(() => rig.Drawing.renderReceived));

        Assert.Equal("?request_uid=", server.Requests.Last().RawQuery);
    }

    [Fact]
    public void A_picture_of_another_size_is_scaled_to_the_paper()
    {
        using var server = new ScriptedRenderService();
        using var rig = ClientRig.Over(server, Token, noiseDevelopment: 0);
        server.Poll = _ => Reply.File(ClientRig.Picture(768, 768));

        rig.Send();
        Assert.True(rig.RunUntil(() => rig.Drawing.renderReceived));

        var render = rig.Drawing.renderTex!;
        Assert.Equal((512, 512), (render.Width, render.Height));
        // the ramp runs from black on the left to full red on the right, whatever the size
        Assert.InRange(render.GetPixel(2, 256).R, 0f, 0.05f);
        // Column 509 of 512 corresponds to about column 764 of 768, where red is about 253 of 255,
        // or 0.99. A picture cropped instead of scaled would have only about 0.66 there.
        Assert.InRange(render.GetPixel(509, 256).R, 0.95f, 1f);
        Assert.False(rig.BadConnectionScreen.ActiveSelf);
    }

    /// <summary>
    /// Rows whose submission fails expect no poll. With a limit of 3 s, polls fall at about 1 s and
    /// 2.5 s and the next would be due at 4.5 s, hence two. The malformed noise replies are padded
    /// to at least 100 characters, because a shorter text counts as "not ready" and would only lead
    /// to another poll.
    /// </summary>
    public static TheoryData<string, int, int, Reply?, Reply, int> BrokenExchanges => new()
    {
        // case, noise, wait limit in seconds, submission reply (null: nothing listens), poll reply, polls expected
        { "service not reached", 0, 30, null, Reply.Pending, 0 },
        { "submission not JSON", 0, 30, Reply.Text("<html><body>Service temporarily unavailable</body></html>"), Reply.Pending, 0 },
        { "submission 429 with Retry-After", 0, 30, Reply.Json("{\"error\":\"the queue is full\"}", 429) with { RetryAfter = "2" }, Reply.Pending, 0 },
        { "submission 500 with an empty body", 0, 30, Reply.Text("", 500), Reply.Pending, 0 },
        { "limit of 3 s spent", 0, 3, Reply.Accepted, Reply.Pending, 2 },
        { "result of 100 characters that is not JSON", 1, 30, Reply.Accepted, Reply.Text(new string('x', 100)), 1 },
        { "element that is not base64", 1, 30, Reply.Accepted, Reply.Json("[\"" + new string('@', 120) + "\"]"), 1 },
        { "element that is not a picture", 1, 30, Reply.Accepted, Reply.Json("[\"" + Convert.ToBase64String(new byte[150]) + "\"]"), 1 },
        { "element that is a number", 1, 30, Reply.Accepted, Reply.Json("[" + new string('1', 120) + "]"), 1 },
        { "list of no image", 1, 30, Reply.Accepted, Reply.Json("[" + new string(' ', 120) + "]"), 1 },
        { "raw bytes that are not a picture", 0, 30, Reply.Accepted, Reply.File(new byte[200]), 1 },
        { "job failed on the service", 0, 30, Reply.Accepted, Reply.Json("{\"status\":\"failed\",\"error\":\"the back end is down\"}", 500), 1 },
    };

    [Theory]
    [MemberData(nameof(BrokenExchanges))]
    public void Every_broken_exchange_ends_on_the_bad_connection_screen_with_one_level_failure_and_no_more_requests(
        string name, int noise, int limit, Reply? submit, Reply poll, int polls)
    {
        using var server = new ScriptedRenderService();
        using var rig = ClientRig.Over(server, Token, noise);
        server.Submit = _ => submit;
        server.Poll = _ => poll;
        rig.Client.waitLimit = limit;
        using var log = Log.Capture();

        rig.Send();
        // The row's name is the assertion message, so a failure tells which exchange never reached
        // the screen.
        Assert.True(rig.RunUntil(() => rig.BadConnectionScreen.ActiveSelf, 6000), name);
        // The count is taken as soon as the screen appears, and three more seconds are run, so a
        // client that kept polling would raise it.
        var seen = server.Requests.Count;
        rig.RunSeconds(3f);

        Assert.Equal(polls, server.Polls);
        Assert.Equal(seen, server.Requests.Count);
        Assert.Equal(1, rig.LevelFailures);
        Assert.False(rig.Drawing.renderReceived);
        // Only the row with the 3 s limit is below 30, so only there must the client's own time
        // limit be the cause.
        if (limit < 30) Assert.Contains(log.Lines, l => l.Message == "TIMEOUT");
    }

    [Fact]
    public void Try_again_sends_the_same_sketch_and_prompt_and_the_picture_arrives()
    {
        using var server = new ScriptedRenderService();
        using var rig = ClientRig.Over(server, Token, noiseDevelopment: 0);
        // Only the first submission is refused; the second, with n equal to 1, is accepted.
        server.Submit = n => n == 0 ? Reply.Json("{\"error\":\"busy\"}", 503) with { RetryAfter = "2" } : Reply.Accepted;
        server.Poll = _ => Reply.File(ClientRig.Picture(512, 512));
        rig.Drawing.texturePaintFinished = true;

        rig.Send("a lighthouse at night");
        Assert.True(rig.RunUntil(() => rig.BadConnectionScreen.ActiveSelf));
        rig.Drawing.OnTryAgainPressed();
        Assert.False(rig.BadConnectionScreen.ActiveSelf);
        Assert.True(rig.RunUntil(() => rig.Drawing.renderReceived));

        // Requests holds the polls as well, so the submissions are picked out by path before they
        // are compared.
        var submissions = server.Requests.Where(r => r.Path == MagicScript.SubmitPath).ToArray();
        Assert.Equal(2, submissions.Length);
        Assert.Equal(submissions[0].RawQuery, submissions[1].RawQuery);
        Assert.Equal(submissions[0].FormFile, submissions[1].FormFile);
        // The count stays at the one failure from the refused submission; the successful second
        // attempt adds none.
        Assert.Equal(1, rig.LevelFailures);
    }

    [Fact]
    public void Deactivating_the_client_stops_its_polling()
    {
        using var server = new ScriptedRenderService();
        using var rig = ClientRig.Over(server, Token, noiseDevelopment: 0);

        rig.Send();
        // The second poll comes at about 2.5 s and the next would follow 2 s later, so the 4 s run
        // below would reveal a client that was still polling.
        Assert.True(rig.RunUntil(() => server.Polls == 2));
        rig.Client.SceneObject.SetActive(false);
        rig.RunSeconds(4f);

        Assert.Equal(2, server.Polls);
        // Leaving is not a failure: neither the level_failed event nor the screen may appear.
        Assert.Equal(0, rig.LevelFailures);
        Assert.False(rig.BadConnectionScreen.ActiveSelf);
    }
}
