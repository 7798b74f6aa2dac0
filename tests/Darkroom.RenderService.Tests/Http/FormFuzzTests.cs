/*
 * Sends 400 submissions, most of them damaged, to one running service and requires a JSON object
 * with a status below 500 each time. Form builds a valid multipart body, MutateBytes damages the
 * body, MutateText damages the content type or query, and the round number decides which of them
 * apply. All draws come from one seeded Random, so adding or moving a draw changes every later
 * round.
 */
using System.Text;
using System.Text.Json;
using Darkroom.RenderService.Tests.Support;

namespace Darkroom.RenderService.Tests.Http;

/// <summary>Random damage to the submission, with a good token: a client error or a success, never a server error.</summary>
public sealed class FormFuzzTests
{
    [Fact]
    public async Task Bounded_fuzz_of_form_and_query_mutations_never_answers_5xx()
    {
        await using var service = await TestService.StartAsync(new StubMaker(), new RenderServiceOptions { MaxKeptResults = 10_000 });
        var random = new Random(99);
        byte[][] files = [Sketches.CircleJpeg(64), Sketches.Png(48, 40)];
        var statuses = new SortedDictionary<int, int>();
        for (var round = 0; round < 400; round++)
        {
            var (body, contentType) = Form(files[round % files.Length]);
            // Every fourth round keeps the body intact and the others get 1 to 5 edits. Round 0
            // has no damage at all, while round 5 has both body and query damaged.
            body = MutateBytes(body, random, round % 4 == 0 ? 0 : random.Next(1, 6));
            if (round % 5 == 1) contentType = MutateText(contentType, random, "abz019=;\",\\ /-");
            var query = round % 3 == 2 ? MutateText("prompt=a%20cat&ddim_steps=20", random, "abz019%&=+;\",\\ \u00e9\U0001F680") : "prompt=a%20cat&ddim_steps=20";

            using var content = new ByteArrayContent(body);
            // A damaged content type may not parse, and validation would reject it before it was
            // sent.
            content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            using var reply = await service.Client.PostAsync("/api/v1/algorithms/scribble2image/predict?" + query, content);
            var text = await reply.Content.ReadAsStringAsync();
            var status = (int)reply.StatusCode;
            Assert.True(status < 500, $"round {round}: {status} {text}");
            // Parse throws on text that is not JSON, so an empty or HTML reply fails the test as
            // well.
            Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(text).RootElement.ValueKind);
            statuses[status] = statuses.GetValueOrDefault(status) + 1;
        }
        // The mutations reach past the envelope: some forms still go through, others fail in the decoder or the query.
        Assert.Contains(200, statuses.Keys);
        // This counts distinct error codes, not replies, so the damage must be refused in at least
        // three different ways.
        Assert.True(statuses.Keys.Count(code => code >= 400) >= 3, string.Join(", ", statuses));
        Assert.DoesNotContain(service.Log.Lines, line => line.Contains("Exception"));
    }

    private static (byte[] Body, string ContentType) Form(byte[] file)
    {
        const string boundary = "fuzz-boundary";
        var body = new MemoryStream();
        body.Write(Encoding.ASCII.GetBytes($"--{boundary}\r\nContent-Disposition: form-data; name=\"file\"; filename=\"file.jpg\"\r\nContent-Type: image/jpg\r\n\r\n"));
        body.Write(file);
        body.Write(Encoding.ASCII.GetBytes($"\r\n--{boundary}--\r\n"));
        return (body.ToArray(), $"multipart/form-data; boundary={boundary}");
    }

    private static byte[] MutateBytes(byte[] bytes, Random random, int edits)
    {
        var list = new List<byte>(bytes);
        // A cut at index 0 empties the list, and the count check then ends the loop before an
        // index is drawn from nothing.
        for (var edit = 0; edit < edits && list.Count > 1; edit++)
        {
            var at = random.Next(list.Count);
            switch (random.Next(4))
            {
                case 0: list[at] = (byte)random.Next(256); break;
                // The run is clipped at the end: with 10 bytes and a start at 7, at most 3 are
                // removed.
                case 1: list.RemoveRange(at, Math.Min(random.Next(1, 64), list.Count - at)); break;
                case 2: list.InsertRange(at, Enumerable.Range(0, random.Next(1, 16)).Select(_ => (byte)random.Next(256))); break;
                // Everything from this point on is dropped, as in an upload that broke off.
                default: list.RemoveRange(at, list.Count - at); break;
            }
        }
        return [.. list];
    }

    private static string MutateText(string text, Random random, string alphabet)
    {
        var builder = new StringBuilder(text);
        for (var edit = random.Next(1, 4); edit > 0 && builder.Length > 0; edit--)
        {
            var at = random.Next(builder.Length);
            // One UTF-16 unit is removed or inserted at a time, so half of the emoji's surrogate
            // pair can land in the query alone.
            if (random.Next(2) == 0) builder.Remove(at, 1);
            else builder.Insert(at, alphabet[random.Next(alphabet.Length)]);
        }
        return builder.ToString();
    }
}
