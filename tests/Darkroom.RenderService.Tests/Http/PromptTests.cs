/*
 * Checks that a prompt in the query string reaches the image maker unchanged. Each test starts a
 * service around a StubMaker, posts a sketch, waits for the stub to record the request in Seen,
 * and compares what it recorded with what was sent.
 */
using Darkroom.RenderService.Tests.Support;

namespace Darkroom.RenderService.Tests.Http;

public sealed class PromptTests
{
    [Theory]
    [InlineData("a cat & a dog")]
    [InlineData("x = y + z")]
    [InlineData("say \"hello\" and 'bye'")]
    [InlineData("100% sure?#fragment")]
    [InlineData("a rocket 🚀 to the moon 🌙")]
    [InlineData("café crème, naïve")]
    [InlineData("  spaces  around  ")]
    public async Task Percent_encoded_prompts_arrive_intact(string prompt)
    {
        var maker = new StubMaker();
        await using var service = await TestService.StartAsync(maker);
        await service.SubmitAsync(Sketches.CircleJpeg(), prompt);
        // The submit reply can arrive before a worker hands the job to the maker, so reading Seen
        // at once would race.
        Assert.True(SpinWait.SpinUntil(() => !maker.Seen.IsEmpty, 5000));
        maker.Seen.TryDequeue(out var seen);
        Assert.Equal(prompt, seen.Prompt);
        // No step count is passed above, so 20 is SubmitAsync's own default.
        Assert.Equal(20, seen.Steps);
    }

    [Fact]
    public async Task A_literal_plus_stays_a_plus_and_percent_20_is_a_space()
    {
        var maker = new StubMaker();
        await using var service = await TestService.StartAsync(maker);
        // Written by hand to keep a raw plus in the query; form-style decoding would give "one two
        // three".
        using var reply = await service.Client.PostAsync(
            "/api/v1/algorithms/scribble2image/predict?prompt=one+two%20three&ddim_steps=20", TestService.SketchForm(Sketches.CircleJpeg()));
        Assert.True(reply.IsSuccessStatusCode);
        Assert.True(SpinWait.SpinUntil(() => !maker.Seen.IsEmpty, 5000));
        maker.Seen.TryDequeue(out var seen);
        Assert.Equal("one+two three", seen.Prompt);
    }
}
