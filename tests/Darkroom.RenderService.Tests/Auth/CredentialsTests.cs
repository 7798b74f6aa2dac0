using System.Net.Http.Headers;
using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Darkroom.RenderService.Tests.Auth;

/// <summary>The embedded service's credentials in a config folder that cannot be written.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class CredentialsTests
{
    private static readonly string fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "TokensBefore");

    private static Dictionary<string, string> FixtureFiles(bool damagedToken = false) => new()
    {
        [ServiceCredentials.SecretFileName] = File.ReadAllText(Path.Combine(fixtures, ServiceCredentials.SecretFileName)),
        [ServiceCredentials.TokenFileName] = damagedToken ? "garbage" : File.ReadAllText(Path.Combine(fixtures, ServiceCredentials.TokenFileName)),
    };

    [Fact]
    public void Files_already_private_in_a_read_only_folder_are_used_as_they_are()
    {
        using var folder = new ReadOnlyFolder(FixtureFiles());
        var credentials = ServiceCredentials.LoadOrCreate(folder.Path);

        Assert.True(credentials.KeptOnlyInMemory is null, $"{folder.How}: {credentials.KeptOnlyInMemory}");
        Assert.Equal(File.ReadAllText(Path.Combine(fixtures, ServiceCredentials.TokenFileName)).Trim(), credentials.Token);
    }

    [Fact]
    public void A_damaged_token_in_a_read_only_folder_is_issued_anew_for_this_run_from_the_secret_on_disk()
    {
        using var folder = new ReadOnlyFolder(FixtureFiles(damagedToken: true));
        var credentials = ServiceCredentials.LoadOrCreate(folder.Path);

        Assert.NotNull(credentials.KeptOnlyInMemory);
        var onDisk = ServiceCredentials.SignerFromSecretText(FixtureFiles()[ServiceCredentials.SecretFileName]);
        Assert.Equal(TokenCheck.Valid, onDisk.Check(credentials.Token, DateTimeOffset.UtcNow));
        Assert.Equal("garbage", File.ReadAllText(Path.Combine(folder.Path, ServiceCredentials.TokenFileName)));
    }

    [Theory]
    [InlineData("read-only folder")]
    [InlineData("path under a file")]
    public async Task Without_a_writable_folder_the_service_runs_with_credentials_for_this_run_and_says_so(string situation)
    {
        using var readOnly = situation == "read-only folder" ? new ReadOnlyFolder(new Dictionary<string, string>()) : null;
        var blocker = Path.GetTempFileName();
        try
        {
            var configFolder = readOnly?.Path ?? Path.Combine(blocker, "config");
            var log = new LogCapture();
            await using var service = await EmbeddedRenderService.StartAsync(configFolder, new RenderServiceOptions(), logging => logging.AddProvider(log));

            using var client = new HttpClient { BaseAddress = service.Address };
            client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", service.Token);
            using var reply = await client.PostAsync(TestService.SubmitUrl("a green frog"), TestService.SketchForm(Sketches.CircleJpeg()));
            Assert.True(reply.IsSuccessStatusCode, $"{readOnly?.How}: {(int)reply.StatusCode}");

            var said = Assert.Single(log.Lines, line => line.Contains("for this run only"));
            Assert.DoesNotContain(service.Token.Split('.')[2], said);
            if (readOnly is not null) Assert.Empty(Directory.GetFileSystemEntries(readOnly.Path));
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
