/*
 * Runs a RenderServer inside the test process and pairs it with an HttpClient whose bearer token
 * comes from the signer the server was given. StartAsync builds signer, log capture, fake clock
 * and server in turn, and the constructor then aims the client at the address the started server
 * reports. A test usually passes the id from SubmitAsync to AwaitResultAsync, which polls in real
 * time whatever the fake clock says. Disposing the service stops the server too.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Backends;
using Darkroom.RenderService.Http;
using Darkroom.RenderService.Jobs;
using Darkroom.RenderService.Pictures;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Darkroom.RenderService.Tests.Support;

/// <summary>A real render server on a free loopback port, with a client that speaks to it as the game does.</summary>
public sealed class TestService : IAsyncDisposable
{
    /// <summary>
    /// RedisSetup takes its workers' ServiceId from these bytes and WorkerProcess passes them on as
    /// UTF-8 text, so they must stay valid UTF-8 to arrive unchanged.
    /// </summary>
    public static readonly byte[] Secret = "a test secret that is long enough for HS256 signing"u8.ToArray();

    /// <summary>Where the service's clock starts; it moves only when a test advances it.</summary>
    public static readonly DateTimeOffset ClockStart = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    private TestService(RenderServer server, JwtHs256 signer, LogCapture log, FakeTimeProvider clock)
    {
        Server = server;
        Signer = signer;
        Log = log;
        Clock = clock;
        Token = signer.Issue("tests");
        Client = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(30) };
        // Set as a default, so requests sent through Client carry the token unless a request sets
        // its own Authorization header.
        Client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Token);
    }

    public RenderServer Server { get; }
    public JwtHs256 Signer { get; }
    public LogCapture Log { get; }
    public FakeTimeProvider Clock { get; }
    public string Token { get; }
    public HttpClient Client { get; }

    public static async Task<TestService> StartAsync(IPictureMaker? maker = null, RenderServiceOptions? options = null, BackendSettings? backend = null)
    {
        var signer = new JwtHs256(Secret);
        var log = new LogCapture();
        var clock = new FakeTimeProvider(ClockStart);
        // Port 0 lets the system pick a free port, so services can run side by side; the real
        // address is known only once this call has returned.
        var server = await RenderServer.StartAsync(new RenderServerSetup(signer)
        {
            DefaultUrls = "http://127.0.0.1:0",
            UrlsFromConfiguration = false,
            Options = options ?? new RenderServiceOptions(),
            Maker = maker ?? new PictureMaker(),
            Backend = backend ?? BackendSettings.Local,
            Clock = clock,
            Logging = logging => logging.AddProvider(log),
        });
        return new TestService(server, signer, log, clock);
    }

    /// <summary>The one-part form the game sends: field "file", file name "file.jpg", type "image/jpg".</summary>
    public static MultipartFormDataContent SketchForm(byte[] file)
    {
        var form = new MultipartFormDataContent();
        var part = new ByteArrayContent(file);
        part.Headers.ContentType = new MediaTypeHeaderValue("image/jpg");
        form.Add(part, "file", "file.jpg");
        return form;
    }

    /// <summary>
    /// Escaping keeps a prompt within its own parameter: "a&amp;b" is sent as "a%26b" instead of
    /// starting a second one.
    /// </summary>
    public static string SubmitUrl(string prompt, int steps = 20) =>
        $"{RenderApi.SubmitPath}?prompt={Uri.EscapeDataString(prompt)}&ddim_steps={steps}";

    /// <summary>
    /// The id goes in unescaped, so it must already be fit for a query string.
    /// </summary>
    public static string ResultUrl(string id) => $"{RenderApi.ResultPath}?request_uid={id}";

    public async Task<string> SubmitAsync(byte[] sketch, string prompt, int steps = 20)
    {
        using var reply = await Client.PostAsync(SubmitUrl(prompt, steps), SketchForm(sketch));
        // Read before the status is checked, so that a refused submission fails the test with the
        // server's own words.
        var body = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.IsSuccessStatusCode, $"{(int)reply.StatusCode}: {body}");
        return JsonDocument.Parse(body).RootElement.GetProperty("request_uid").GetString()!;
    }

    /// <summary>Polls until the reply is 100 characters or more, checking that every earlier reply was a short success.</summary>
    public async Task<HttpResponseMessage> AwaitResultAsync(string id, string? accept = null)
    {
        // 600 polls with 20 ms pauses give a job at least 12 s of real time before the timeout.
        for (var attempt = 0; attempt < 600; attempt++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, ResultUrl(id));
            if (accept is not null) request.Headers.Accept.ParseAdd(accept);
            // No using here: the reply that ends the wait goes to the caller, who must dispose it.
            // SendAsync has buffered its content, so the caller can read the body again.
            var reply = await Client.SendAsync(request);
            var body = await reply.Content.ReadAsByteArrayAsync();
            // Length alone tells a result from a progress reply, and it is counted in bytes; a
            // success under 100 bytes means poll again.
            if (reply.IsSuccessStatusCode && body.Length >= 100) return reply;
            Assert.True(reply.IsSuccessStatusCode, $"poll failed with {(int)reply.StatusCode}");
            reply.Dispose();
            await Task.Delay(20);
        }
        throw new TimeoutException("the result never came");
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
    }
}
