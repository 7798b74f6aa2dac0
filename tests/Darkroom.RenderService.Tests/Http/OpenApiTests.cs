/*
 * Holds the OpenAPI document in docs against a running service. One test compares the served bytes
 * and the list of routes; the other sends a fixed series of requests and checks each reply's
 * status, media type and JSON body against the operation it belongs to. Operation finds an
 * operation by its id, Resolve follows references, and Validate walks a schema and collects
 * problems instead of throwing. The order of the requests matters, because each status depends on
 * the state that earlier ones left the jobs in.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Darkroom.RenderService.Http;
using Darkroom.RenderService.Tests.Backends;
using Darkroom.RenderService.Tests.Support;

namespace Darkroom.RenderService.Tests.Http;

/// <summary>docs/render-service.openapi.json against the real service, both ways: every route is described, and every answer is as described.</summary>
public sealed class OpenApiTests
{
    /// <summary>
    /// Read and parsed once for the type and only read afterwards, so the tests can share it.
    /// </summary>
    private static readonly JsonObject document = JsonNode.Parse(File.ReadAllText(DocumentPath()))!.AsObject();

    [Fact]
    public async Task The_served_document_is_the_one_in_docs_and_names_exactly_the_routes_the_service_answers()
    {
        await using var service = await TestService.StartAsync(new StubMaker());
        using var anonymous = new HttpClient { BaseAddress = service.Client.BaseAddress };
        using var served = await anonymous.GetAsync(HealthApi.DescriptionPath);
        Assert.Equal(200, (int)served.StatusCode);
        // Compares bytes, so even a change of white space between the two copies fails.
        Assert.Equal(File.ReadAllBytes(DocumentPath()), await served.Content.ReadAsByteArrayAsync());
        Assert.Equal("3.1.0", document["openapi"]!.GetValue<string>());

        // Both sides become lines such as "get /healthz" and are sorted, so a route missing on
        // either side fails. Every key under a path counts as a method; parameters shared at path
        // level would show up here as a route.
        var routes = service.Server.Routes.Select(r => $"{r.Method.ToLowerInvariant()} {r.Path}").Order().ToList();
        var described = document["paths"]!.AsObject().SelectMany(path => path.Value!.AsObject().Select(op => $"{op.Key} {path.Key}")).Order().ToList();
        Assert.Equal(described, routes);
    }

    /// <summary>
    /// One worker and a held maker keep jobs unfinished until Release, which gives the polls and
    /// cancels a job to act on. The 2 second limit produces the failed job.
    /// </summary>
    [Fact]
    public async Task Every_answer_of_the_real_endpoints_has_a_described_status_type_and_shape()
    {
        var maker = new StubMaker(held: true);
        await using var service = await TestService.StartAsync(maker, new RenderServiceOptions { Workers = 1, JobTimeout = TimeSpan.FromSeconds(2) });
        await using var down = await TestService.StartAsync(backend: BackendRun.Settings("comfyui=" + BackendRun.NothingListening()));
        using var anonymous = new HttpClient { BaseAddress = service.Client.BaseAddress };
        var seen = new List<string>();

        // Sends one request, disposes it, and fails if the document lacks the status or media type
        // that came back. Only JSON bodies are checked against a schema; a picture is judged by
        // its type alone. The status is noted in seen for the comparison at the end.
        async Task Check(HttpClient client, string operation, HttpRequestMessage request)
        {
            using (request)
            using (var reply = await client.SendAsync(request))
            {
                var status = ((int)reply.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
                var type = reply.Content.Headers.ContentType?.MediaType ?? "";
                var body = await reply.Content.ReadAsByteArrayAsync();
                var (path, method) = Operation(operation);
                // The response itself may be a reference, so it is resolved before its content is
                // read.
                var response = Resolve(document["paths"]![path]![method]!["responses"]![status]
                    ?? throw new Xunit.Sdk.XunitException($"{operation} answered {status}, which the document does not describe"));
                var content = response["content"]?[type] ?? throw new Xunit.Sdk.XunitException($"{operation} {status} answered {type}, not described");
                if (type == "application/json")
                {
                    var problems = new List<string>();
                    Validate(JsonNode.Parse(body), content["schema"]!, "$", problems);
                    Assert.True(problems.Count == 0, $"{operation} {status}: {string.Join("; ", problems)}");
                }
                seen.Add($"{operation} {status}");
            }
        }

        // The default query is a valid one. The call that passes its own query leaves out the
        // prompt to get the 400.
        HttpRequestMessage Submit(string query = "?prompt=a%20cat&ddim_steps=20") => new(HttpMethod.Post, RenderApi.SubmitPath + query) { Content = TestService.SketchForm(Sketches.CircleJpeg()) };
        HttpRequestMessage Poll(string id, string? accept = null)
        {
            var request = new HttpRequestMessage(HttpMethod.Get, TestService.ResultUrl(id));
            if (accept is not null) request.Headers.Accept.Add(MediaTypeWithQualityHeaderValue.Parse(accept));
            return request;
        }

        // This accepted submit is a real job too, and goes to the single worker ahead of the two
        // submitted below.
        await Check(service.Client, "submit", Submit());
        await Check(service.Client, "submit", Submit("?ddim_steps=20"));
        await Check(anonymous, "submit", Submit());
        var held = await service.SubmitAsync(Sketches.CircleJpeg(), "held");
        var timedOut = await service.SubmitAsync(Sketches.CircleJpeg(), "timed out");
        await Check(service.Client, "poll", Poll(held));
        await Check(service.Client, "cancel", new HttpRequestMessage(HttpMethod.Delete, TestService.ResultUrl(held)));
        // The cancel before this makes the service forget the id, so the same poll and the same
        // cancel now give 404 where they gave 200.
        await Check(service.Client, "poll", Poll(held));
        await Check(service.Client, "cancel", new HttpRequestMessage(HttpMethod.Delete, TestService.ResultUrl(held)));
        // Without an id in the query the answer is 400, not 404.
        await Check(service.Client, "poll", new HttpRequestMessage(HttpMethod.Get, RenderApi.ResultPath));
        // the second job waits out its time limit on the held maker, then fails
        Assert.True(SpinWait.SpinUntil(() => service.Server.Jobs.Find(timedOut)?.Snapshot().State == Darkroom.RenderService.Jobs.JobState.Failed, 15_000));
        await Check(service.Client, "poll", Poll(timedOut));
        // Has to come after the timed-out job was checked, since a released maker could have
        // finished that job instead of letting it fail.
        maker.Release(10);
        var done = await service.SubmitAsync(Sketches.CircleJpeg(), "done");
        (await service.AwaitResultAsync(done)).Dispose();
        await Check(service.Client, "poll", Poll(done));
        await Check(service.Client, "poll", Poll(done, "image/*"));
        // The finished job is there, but no picture satisfies text/plain, hence 406. The cancel
        // that follows gets 409, because there is nothing left to stop.
        await Check(service.Client, "poll", Poll(done, "text/plain"));
        await Check(service.Client, "cancel", new HttpRequestMessage(HttpMethod.Delete, TestService.ResultUrl(done)));
        await Check(anonymous, "live", new HttpRequestMessage(HttpMethod.Get, HealthApi.LivePath));
        await Check(anonymous, "ready", new HttpRequestMessage(HttpMethod.Get, HealthApi.ReadyPath));
        // Readiness is asked of the second service, whose back end has nothing listening, to get
        // the 503.
        using (var toDown = new HttpClient { BaseAddress = down.Client.BaseAddress })
            await Check(toDown, "ready", new HttpRequestMessage(HttpMethod.Get, HealthApi.ReadyPath));
        await Check(anonymous, "description", new HttpRequestMessage(HttpMethod.Get, HealthApi.DescriptionPath));

        // Check accepts any status the document describes, so this list is what proves that each
        // request reached the intended case. A new call above needs its entry at the same place
        // here.
        Assert.Equal(
            ["submit 200", "submit 400", "submit 401", "poll 200", "cancel 200", "poll 404", "cancel 404", "poll 400", "poll 500", "poll 200", "poll 200",
             "poll 406", "cancel 409", "live 200", "ready 200", "ready 503", "description 200"], seen);
    }

    /// <summary>
    /// Looks through the operations in document order. Each one must have an operationId, as one
    /// without it fails the search when it is reached.
    /// </summary>
    private static (string Path, string Method) Operation(string id)
    {
        foreach (var (path, operations) in document["paths"]!.AsObject())
            foreach (var (method, operation) in operations!.AsObject())
                if (operation!["operationId"]!.GetValue<string>() == id) return (path, method);
        throw new InvalidOperationException("no operation " + id);
    }

    /// <summary>
    /// Loops because the target of a reference may be a reference itself.
    /// "#/components/schemas/Name" loses its leading "#/" and is then walked as components,
    /// schemas, Name from the root, so references have to point within this document.
    /// </summary>
    private static JsonNode Resolve(JsonNode node)
    {
        while (node["$ref"] is { } reference)
        {
            var at = (JsonNode)document;
            foreach (var part in reference.GetValue<string>().TrimStart('#', '/').Split('/')) at = at[part]!;
            node = at;
        }
        return node;
    }

    // The part of JSON Schema the document uses: $ref, oneOf, type, enum, required, properties, items, minItems, minimum, maximum.
    private static void Validate(JsonNode? value, JsonNode schema, string where, List<string> problems)
    {
        schema = Resolve(schema);
        // Exactly one choice may match: none or two are both a problem. Each choice is tried with
        // a list of its own, so the complaints of the rejected ones do not reach the caller.
        // Keywords beside oneOf are not looked at.
        if (schema["oneOf"] is JsonArray choices)
        {
            var matching = choices.Count(choice =>
            {
                var inner = new List<string>();
                Validate(value, choice!, where, inner);
                return inner.Count == 0;
            });
            if (matching != 1) problems.Add($"{where} matches {matching} of the oneOf choices");
            return;
        }
        // A JSON null arrives as a null node and leaves kind null, so it fails each of the types
        // listed below.
        var kind = value?.GetValueKind();
        // A wrong kind is reported once and ends the check, because the range and member checks
        // would mean nothing for it.
        switch (schema["type"]?.GetValue<string>())
        {
            case "object" when kind != System.Text.Json.JsonValueKind.Object:
            case "array" when kind != System.Text.Json.JsonValueKind.Array:
            case "string" when kind != System.Text.Json.JsonValueKind.String:
            case "number" or "integer" when kind != System.Text.Json.JsonValueKind.Number:
                problems.Add($"{where} is {kind}, not {schema["type"]}");
                return;
        }
        if (schema["enum"] is JsonArray allowed && !allowed.Any(a => JsonNode.DeepEquals(a, value))) problems.Add($"{where} is {value?.ToJsonString()}, not one of {allowed.ToJsonString()}");
        if (kind == System.Text.Json.JsonValueKind.Number)
        {
            // Both bounds are inclusive, so a value equal to the minimum passes. Whole means by
            // value: 3.0 is accepted as an integer, 3.5 is not.
            var number = value!.GetValue<double>();
            if (schema["minimum"] is { } min && number < min.GetValue<double>()) problems.Add($"{where} is under its minimum");
            if (schema["maximum"] is { } max && number > max.GetValue<double>()) problems.Add($"{where} is over its maximum");
            if (schema["type"]?.GetValue<string>() == "integer" && number != Math.Floor(number)) problems.Add($"{where} is not whole");
        }
        if (value is JsonObject obj)
        {
            // A schema without a required list asks for no member.
            foreach (var name in schema["required"]?.AsArray().Select(n => n!.GetValue<string>()) ?? [])
                if (!obj.ContainsKey(name)) problems.Add($"{where}.{name} is missing");
            var properties = schema["properties"]?.AsObject();
            foreach (var (name, member) in obj)
            {
                // Stricter than JSON Schema's own default: once a schema lists properties, any
                // other member is a problem, so a field added to an answer must be added to the
                // document too. A schema without properties accepts all members unchecked.
                if (properties?[name] is { } property) Validate(member, property, $"{where}.{name}", problems);
                else if (properties is not null) problems.Add($"{where}.{name} is not described");
            }
        }
        if (value is JsonArray array)
        {
            if (schema["minItems"] is { } least && array.Count < least.GetValue<int>()) problems.Add($"{where} has too few items");
            // The index goes into the location, so a problem reads like "$.list[2].name is
            // missing".
            if (schema["items"] is { } items)
                for (var i = 0; i < array.Count; i++) Validate(array[i], items, $"{where}[{i}]", problems);
        }
    }

    /// <summary>
    /// Climbs from the folder of the test binaries towards the root and takes the first folder that
    /// has the file under docs, so the depth of the build output does not matter. Reaching the root
    /// without a find throws.
    /// </summary>
    private static string DocumentPath()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "docs", "render-service.openapi.json");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("docs/render-service.openapi.json is not above the test's folder");
    }
}
