/*
 * Checks that the embedded service keeps its secret and token in a folder, creating them when
 * absent, reusing them on later starts and replacing them when damaged. Some tests start the whole
 * service and submit a sketch with the token, while others call ServiceCredentials.LoadOrCreate
 * directly. xUnit builds a new instance for each test, so each one has its own folder, which
 * Dispose removes afterwards.
 */
using System.Net.Http.Headers;
using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Tests.Support;

namespace Darkroom.RenderService.Tests;

public sealed class EmbeddedServiceTests : IDisposable
{
    /// <summary>
    /// Only the path is chosen here. Unless a test makes the folder itself, the code under test has
    /// to create it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "darkroom-render-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test may return or fail before the
        // folder exists.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Starts_on_a_loopback_port_with_private_credentials_that_are_reused()
    {
        string token;
        // This scope disposes the first service before the second one starts below, so the second
        // has to get the same token from the folder.
        await using (var service = await EmbeddedRenderService.StartAsync(folder, new RenderServiceOptions(), logging => { }))
        {
            Assert.Equal("127.0.0.1", service.Address.Host);
            Assert.NotEqual(0, service.Address.Port);
            Assert.Equal("/", service.Address.AbsolutePath);
            token = service.Token;

            using var client = new HttpClient { BaseAddress = service.Address };
            client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var reply = await client.PostAsync(TestService.SubmitUrl("a green frog"), TestService.SketchForm(Sketches.CircleJpeg()));
            Assert.True(reply.IsSuccessStatusCode);
        }

        foreach (var name in new[] { ServiceCredentials.SecretFileName, ServiceCredentials.TokenFileName })
        {
            var path = Path.Combine(folder, name);
            Assert.True(File.Exists(path));
            // File.GetUnixFileMode is not supported on Windows. Elsewhere the mode must be exactly
            // read and write for the owner, 0600.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        // No temporary file may be left beside the credentials once they are written.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        await using var again = await EmbeddedRenderService.StartAsync(folder, new RenderServiceOptions(), logging => { });
        Assert.Equal(token, again.Token);
    }

    [Fact]
    public async Task Credentials_written_by_the_earlier_code_are_kept_and_their_token_is_accepted()
    {
        // File.Copy does not create the target folder.
        Directory.CreateDirectory(folder);
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "TokensBefore");
        foreach (var name in new[] { ServiceCredentials.SecretFileName, ServiceCredentials.TokenFileName })
        {
            File.Copy(Path.Combine(fixtures, name), Path.Combine(folder, name));
            // The fixture's own mode depends on how it was checked out, so it is set to owner-only
            // here and the test turns on the contents alone.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(folder, name), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        // Trimming drops any line ending in the fixture, which is not part of the token.
        var written = File.ReadAllText(Path.Combine(fixtures, ServiceCredentials.TokenFileName)).Trim();

        await using var service = await EmbeddedRenderService.StartAsync(folder, new RenderServiceOptions(), logging => { });
        Assert.Equal(written, service.Token);
        using var client = new HttpClient { BaseAddress = service.Address };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", written);
        using var reply = await client.PostAsync(TestService.SubmitUrl("a green frog"), TestService.SketchForm(Sketches.CircleJpeg()));
        Assert.True(reply.IsSuccessStatusCode);
    }

    // The game's token setting is a JSON Web Token of three base64url segments, 105 characters as shipped.
    [Fact]
    public void The_embedded_token_has_the_shape_of_the_shipped_token()
    {
        var token = ServiceCredentials.LoadOrCreate(folder).Token;
        // The length includes the two dots, so the three segments share 103 characters.
        Assert.Equal(105, token.Length);
        Assert.Matches("^[A-Za-z0-9_-]+\\.[A-Za-z0-9_-]+\\.[A-Za-z0-9_-]+$", token);
    }

    [Fact]
    public void A_damaged_token_is_issued_anew_and_a_damaged_secret_replaced()
    {
        var first = ServiceCredentials.LoadOrCreate(folder);
        // Only the token is damaged. The secret stays, which is why the first signer must still
        // accept the reissued token.
        File.WriteAllText(Path.Combine(folder, ServiceCredentials.TokenFileName), "garbage");
        var reissued = ServiceCredentials.LoadOrCreate(folder);
        Assert.Equal(TokenCheck.Valid, first.Signer.Check(reissued.Token, DateTimeOffset.UtcNow));

        // Replacing the secret has to bring a new token too: the new signer accepts its own token
        // and reports a bad signature for the first one.
        File.WriteAllText(Path.Combine(folder, ServiceCredentials.SecretFileName), "short");
        var replaced = ServiceCredentials.LoadOrCreate(folder);
        Assert.Equal(TokenCheck.Valid, replaced.Signer.Check(replaced.Token, DateTimeOffset.UtcNow));
        Assert.Equal(TokenCheck.BadSignature, replaced.Signer.Check(first.Token, DateTimeOffset.UtcNow));
    }

    [Fact]
    public void A_secret_file_left_readable_by_others_is_tightened()
    {
        if (OperatingSystem.IsWindows()) return;
        ServiceCredentials.LoadOrCreate(folder);
        var path = Path.Combine(folder, ServiceCredentials.SecretFileName);
        // The mode is widened to 0644 on a file with good contents, so the next load must restore
        // 0600 without any other reason to touch it.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        ServiceCredentials.LoadOrCreate(folder);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
