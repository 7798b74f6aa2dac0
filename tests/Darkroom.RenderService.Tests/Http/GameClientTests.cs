/*
 * Runs GameRenderClient against a live service and checks how the exchange ends, which images
 * arrive, how often the client polls and what it logs. One RunAsync call covers the whole
 * exchange, from submission through polling to the outcome. The Client helper sets a large poll
 * budget, while the timeout test builds its own client with a small one. StubMaker stands in for
 * rendering where a test has to hold a job back, let it run out of time or see the prompt that
 * arrived.
 */
using System.Net;
using System.Net.Sockets;
using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Jobs;
using Darkroom.RenderService.Tests.Support;
using SkiaSharp;
using Ending = Darkroom.RenderService.Tests.Support.GameRenderClient.Ending;

namespace Darkroom.RenderService.Tests.Http;

/// <summary>The service as the game's own client meets it, over the engine's HTTP requests.</summary>
public sealed class GameClientTests
{
    [Fact]
    public async Task Plain_development_gets_the_final_picture_as_one_image_file()
    {
        await using var service = await TestService.StartAsync();
        var client = Client(service);
        var outcome = await client.RunAsync("an orange cat on a mat", Sketches.CircleJpeg());

        Assert.Equal(Ending.RawImage, outcome.Ending);
        using var picture = SKBitmap.Decode(outcome.Raw);
        Assert.Equal((512, 512), (picture.Width, picture.Height));

        var log = client.Log.ToList();
        // The exact text fixes the parameter order and the escaping, with spaces sent as %20 and
        // not as a plus sign.
        Assert.Equal($"url: {service.Server.Address.ToString().TrimEnd('/')}/api/v1/algorithms/scribble2image/predict?prompt=an%20orange%20cat%20on%20a%20mat&ddim_steps=20", log[0]);
        Assert.StartsWith("Request Succeeed id:", log[1]);
        // What follows the prefix is the id, so the literal here must stay the same as the one
        // matched above.
        Assert.True(RequestIds.IsWellFormed(log[1]["Request Succeeed id:".Length..]), log[1]);
    }

    [Fact]
    public async Task Noise_development_gets_three_images_in_order_and_the_third_is_the_plain_picture()
    {
        await using var service = await TestService.StartAsync();
        var sketch = Sketches.CircleJpeg();
        var noise = await Client(service, noiseDevelopment: 1).RunAsync("the blue sea at night", sketch);
        // The same prompt and sketch are run again without noise development to get a reference
        // picture. The last assertion therefore relies on equal input giving identical bytes.
        var plain = await Client(service).RunAsync("the blue sea at night", sketch);

        Assert.Equal(Ending.ImageList, noise.Ending);
        Assert.Equal(3, noise.Images.Count);
        foreach (var image in noise.Images)
        {
            using var bitmap = SKBitmap.Decode(image);
            Assert.Equal((512, 512), (bitmap.Width, bitmap.Height));
        }
        // Without the comparer, arrays would be compared by reference and three identical pictures
        // would still count as three.
        Assert.Equal(3, noise.Images.Distinct(new BytesEqual()).Count());
        Assert.Equal(plain.Raw, noise.Images[2]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public async Task Short_not_ready_replies_keep_the_client_polling_until_the_result(int noiseDevelopment)
    {
        // The held maker finishes no job before Release, so the polls until then get a not-ready
        // reply.
        var maker = new StubMaker(held: true);
        await using var service = await TestService.StartAsync(maker, new RenderServiceOptions { Workers = 1 });
        var client = Client(service, noiseDevelopment);
        // The exchange is not awaited yet, because the test must watch the log while the client is
        // polling.
        var exchange = client.RunAsync("cat", Sketches.CircleJpeg());

        // Waits up to 10 seconds for three status replies, which proves that the client goes on
        // polling after a not-ready answer.
        Assert.True(SpinWait.SpinUntil(() => client.Log.Count(line => line.StartsWith("{\"status\"")) >= 3, 10_000));
        maker.Release();
        var outcome = await exchange;

        Assert.Contains("{\"status\":\"running\"}", client.Log);
        // With noise development the client receives both stub images in order, and without it
        // only the last.
        if (noiseDevelopment > 0) Assert.Equal(new[] { StubMaker.Image(0), StubMaker.Image(1) }, outcome.Images);
        else Assert.Equal(StubMaker.Image(1), outcome.Raw);
        // Three not-ready polls and the one that brings the result make at least four.
        Assert.True(outcome.Polls >= 4);
    }

    /// <summary>
    /// The first string also selects the branch in the test below, so it must match the literal
    /// there exactly. The second only explains the case.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "a token the service does not know", "the submission's error names no request_uid, so the empty id is polled" },
        { "a job past its time limit", "each poll is an unsuccessful reply" },
    };

    // The service's refusals still reach the client as JSON objects, so it polls, and its budget ends the exchange.
    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_refused_or_failed_job_ends_in_timeout_after_the_budget(string situation, string why)
    {
        var maker = new StubMaker { IgnoreRelease = true };
        // The job limit of 100 ms is shorter than the 300 ms between polls, so the job is over
        // before the second poll.
        await using var service = await TestService.StartAsync(maker, new RenderServiceOptions { JobTimeout = TimeSpan.FromMilliseconds(100) });
        // The other case uses a well-formed token signed with a different secret, so the
        // submission itself is refused.
        var token = situation == "a job past its time limit"
            ? service.Token
            : new JwtHs256("some other secret of a good length for signing"u8.ToArray()).Issue("player");
        var client = new GameRenderClient(service.Server.Address.ToString().TrimEnd('/'), token)
        {
            Counter = 0,
            PollInterval = TimeSpan.FromMilliseconds(300),
        };
        var outcome = await client.RunAsync("cat", Sketches.CircleJpeg());

        Assert.Equal(Ending.BadConnection, outcome.Ending);
        // A counter of 0 leaves room for exactly two polls before the client gives up.
        Assert.Equal(2, outcome.Polls);
        Assert.Equal("TIMEOUT", client.Log.Last());
        // The expired job shows up as a 500, while " 40" matches any status from 400 to 409.
        Assert.Contains(client.Log, line => line.Contains(situation == "a job past its time limit" ? " 500 " : " 40"));
        _ = why;
    }

    [Fact]
    public async Task A_service_that_is_not_there_is_a_bad_connection_at_once()
    {
        // Binding to port 0 yields a free port number, and stopping the listener leaves nothing to
        // answer on it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var client = new GameRenderClient($"http://127.0.0.1:{port}", "any");
        var outcome = await client.RunAsync("cat", Sketches.CircleJpeg());
        // Zero polls shows that the client gave up at the submission and did not use its budget.
        Assert.Equal((Ending.BadConnection, 0), (outcome.Ending, outcome.Polls));
        Assert.Equal("ConnectionError", client.Log.Last());
    }

    /// <summary>
    /// Characters such as &amp;, =, #, ?, % and + would split or change the query if they were sent
    /// unescaped. The row of two spaces checks that a blank prompt is neither trimmed nor refused.
    /// </summary>
    [Theory]
    [InlineData("a cat & a dog = friends")]
    [InlineData("1 + 1 is 2, 100% sure?#yes")]
    [InlineData("say \"cheese\" and 'smile'")]
    [InlineData("paths/with\\slashes ~ [brackets] {braces} | pipes")]
    [InlineData("a rocket 🚀 to the moon 🌙, café crème")]
    [InlineData("  ")]
    public async Task Prompts_built_into_the_url_by_the_game_arrive_intact(string prompt)
    {
        var maker = new StubMaker();
        await using var service = await TestService.StartAsync(maker);
        var outcome = await Client(service, noiseDevelopment: 1).RunAsync(prompt, Sketches.CircleJpeg());

        Assert.Equal(Ending.ImageList, outcome.Ending);
        // The prompt is compared as the maker received it, which covers both the client's escaping
        // and the service's decoding. The 20 is the ddim_steps value in the client's URL.
        Assert.True(maker.Seen.TryDequeue(out var seen));
        Assert.Equal((prompt, 20), (seen.Prompt, seen.Steps));
    }

    // Each four-byte character is twelve characters of the request line once percent-encoded.
    [Fact]
    public async Task A_prompt_of_1000_four_byte_characters_is_sent_by_the_game_and_arrives_intact()
    {
        var maker = new StubMaker();
        await using var service = await TestService.StartAsync(maker);
        // Each rocket is two UTF-16 units, so the string has a Length of 2000 and takes 12,000
        // characters in the URL. A limit of 1000 on Length would refuse it.
        var prompt = string.Concat(Enumerable.Repeat("🚀", 1000));
        var outcome = await Client(service, noiseDevelopment: 1).RunAsync(prompt, Sketches.CircleJpeg());

        Assert.Equal(Ending.ImageList, outcome.Ending);
        Assert.True(maker.Seen.TryDequeue(out var seen));
        Assert.Equal(prompt, seen.Prompt);
    }

    // The game waits a second between polls and tests wait 20 ms, so the budget is raised to match the game's 20 seconds.
    private static GameRenderClient Client(TestService service, int noiseDevelopment = 0, int counter = 1000) =>
        new(service.Server.Address.ToString().TrimEnd('/'), service.Token)
        {
            NoiseDevelopment = noiseDevelopment,
            Counter = counter,
        };

    private sealed class BytesEqual : IEqualityComparer<byte[]>
    {
        /// <summary>
        /// A null array becomes an empty span, so null and an empty array count as equal.
        /// </summary>
        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

        /// <summary>
        /// Equal arrays have equal lengths, as the hash contract requires. Different pictures of
        /// the same length collide and are told apart by Equals.
        /// </summary>
        public int GetHashCode(byte[] bytes) => bytes.Length;
    }
}
