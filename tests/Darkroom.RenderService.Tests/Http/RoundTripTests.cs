/*
 * Follows a sketch from submission to its finished result over HTTP and checks the forms a result
 * can take. A test submits a job, gets back an id, and polls with that id until the result is
 * ready, either as a JSON array of base64 images or as the raw bytes of the last one. Tests about
 * picture content start the service without a stub, while those about polling and content
 * negotiation pass a StubMaker whose timing or output they know.
 */
using System.Text.Json;
using Darkroom.RenderService.Tests.Support;
using SkiaSharp;

namespace Darkroom.RenderService.Tests.Http;

public sealed class RoundTripTests
{
    [Fact]
    public async Task Json_form_holds_three_images_rough_to_final_and_raw_form_is_the_final_one()
    {
        await using var service = await TestService.StartAsync();
        var id = await service.SubmitAsync(Sketches.CircleJpeg(), "an orange cat");

        using var json = await service.AwaitResultAsync(id);
        Assert.Equal("application/json", json.Content.Headers.ContentType?.MediaType);
        // The JSON body is a bare array of base64 strings, decoded here so the images can be
        // compared byte for byte with the raw form.
        var images = JsonDocument.Parse(await json.Content.ReadAsStringAsync()).RootElement
            .EnumerateArray().Select(element => Convert.FromBase64String(element.GetString()!)).ToList();
        Assert.Equal(3, images.Count);
        foreach (var image in images)
        {
            using var bitmap = SKBitmap.Decode(image);
            Assert.Equal((512, 512), (bitmap.Width, bitmap.Height));
        }
        Assert.NotEqual(images[0], images[2]);

        using var raw = await service.AwaitResultAsync(id, "image/*");
        Assert.Equal("image/jpeg", raw.Content.Headers.ContentType?.MediaType);
        // The raw form carries the last array element unchanged, so both forms must come from the
        // same encoded bytes and not from a second encoding.
        Assert.Equal(images[^1], await raw.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData(20, 3)]
    [InlineData(12, 2)]
    [InlineData(4, 1)]
    public async Task Fewer_steps_give_fewer_images(int steps, int expected)
    {
        await using var service = await TestService.StartAsync();
        var id = await service.SubmitAsync(Sketches.CircleJpeg(), "the sea", steps);
        using var reply = await service.AwaitResultAsync(id, "application/json");
        Assert.Equal(expected, JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetArrayLength());
    }

    [Fact]
    public async Task Same_sketch_and_prompt_give_the_same_picture_and_another_prompt_another()
    {
        await using var service = await TestService.StartAsync();
        var sketch = Sketches.CircleJpeg();
        // Each call submits a fresh job, so equal bytes mean that two separate renders, JPEG
        // encoding included, gave the same output.
        async Task<byte[]> Final(string prompt)
        {
            using var reply = await service.AwaitResultAsync(await service.SubmitAsync(sketch, prompt), "image/jpeg");
            return await reply.Content.ReadAsByteArrayAsync();
        }

        var first = await Final("a blue fish");
        Assert.Equal(first, await Final("a blue fish"));
        Assert.NotEqual(first, await Final("a red apple"));
    }

    [Fact]
    public async Task Not_ready_replies_are_short_successes_and_the_result_is_long()
    {
        var maker = new StubMaker(held: true);
        await using var service = await TestService.StartAsync(maker, new RenderServiceOptions { Workers = 1 });
        // With the maker held and one worker, neither job can finish before Release, so both polls
        // below meet an unfinished job.
        var running = await service.SubmitAsync(Sketches.CircleJpeg(), "first");
        var queued = await service.SubmitAsync(Sketches.CircleJpeg(), "second");

        foreach (var id in new[] { running, queued })
        {
            using var reply = await service.Client.GetAsync(TestService.ResultUrl(id));
            var body = await reply.Content.ReadAsStringAsync();
            Assert.True(reply.IsSuccessStatusCode);
            // Length tells the two kinds of reply apart: an unfinished job answers with under 100
            // characters and a finished one with 100 or more, as checked after the release.
            Assert.InRange(body.Length, 1, 99);
        }

        maker.Release(2);
        using var done = await service.AwaitResultAsync(running);
        Assert.True((await done.Content.ReadAsStringAsync()).Length >= 100);
        using var raw = await service.AwaitResultAsync(queued, "image/png");
        // A stub result has two images, so index 1 is the final one that the raw form returns.
        Assert.Equal(StubMaker.Image(1), await raw.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData(null, "application/json")]
    [InlineData("*/*", "application/json")]
    [InlineData("application/json", "application/json")]
    [InlineData("image/*", "image/jpeg")]
    [InlineData("image/jpeg, application/json;q=0.5", "image/jpeg")]
    [InlineData("application/json, image/*", "application/json")]
    [InlineData("image/*;q=0.2, */*;q=0.9", "application/json")]
    [InlineData("text/html", null)]
    public async Task Accept_header_chooses_the_result_form(string? accept, string? expected)
    {
        var maker = new StubMaker();
        await using var service = await TestService.StartAsync(maker);
        var id = await service.SubmitAsync(Sketches.CircleJpeg(), "form");
        // Waiting first makes sure the request below meets a finished result and not a short
        // not-ready reply.
        await service.AwaitResultAsync(id);

        using var request = new HttpRequestMessage(HttpMethod.Get, TestService.ResultUrl(id));
        if (accept is not null) request.Headers.TryAddWithoutValidation("Accept", accept);
        using var reply = await service.Client.SendAsync(request);
        if (expected is null)
        {
            Assert.Equal(406, (int)reply.StatusCode);
            return;
        }
        Assert.Equal(200, (int)reply.StatusCode);
        Assert.Equal(expected, reply.Content.Headers.ContentType?.MediaType);
    }
}
