using System.Text.Json;

namespace Darkroom.RenderService.Tests.Support;

/// <summary>
/// One job through the service's HTTP API as any client runs it: the submission, then a poll every 20 ms until the
/// reply is the result (100 bytes or more) or an error. What the game's own client makes of these replies is
/// tested with that client, in the game's tests.
/// </summary>
public sealed class ServiceJob(TestService service, bool imageList)
{
    /// <summary>How the job ended, as its last poll said.</summary>
    public enum Ending
    {
        /// <summary>The JSON list of base64 images, rough to final.</summary>
        ImageList,

        /// <summary>The final picture as one image file.</summary>
        RawImage,

        /// <summary>The poll answered an error status.</summary>
        Failed,
    }

    public sealed record Outcome(Ending Ending, int Status, byte[] Raw, IReadOnlyList<byte[]> Images, int Polls);

    /// <summary>The request id the submission answered.</summary>
    public string Id { get; private set; } = "";

    public async Task<Outcome> RunAsync(string prompt, byte[] sketchJpeg)
    {
        Id = await service.SubmitAsync(sketchJpeg, prompt);
        for (var polls = 1; polls <= 1500; polls++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, TestService.ResultUrl(Id));
            if (!imageList) request.Headers.Accept.ParseAdd("image/*");
            using var reply = await service.Client.SendAsync(request);
            var body = await reply.Content.ReadAsByteArrayAsync();
            if (!reply.IsSuccessStatusCode) return new Outcome(Ending.Failed, (int)reply.StatusCode, body, [], polls);
            if (body.Length >= 100)
            {
                return imageList
                    ? new Outcome(Ending.ImageList, 200, [], Decode(body), polls)
                    : new Outcome(Ending.RawImage, 200, body, [], polls);
            }
            await Task.Delay(20);
        }
        throw new TimeoutException("the job never ended");
    }

    private static List<byte[]> Decode(byte[] json)
    {
        using var list = JsonDocument.Parse(json);
        return list.RootElement.EnumerateArray().Select(element => Convert.FromBase64String(element.GetString()!)).ToList();
    }
}
