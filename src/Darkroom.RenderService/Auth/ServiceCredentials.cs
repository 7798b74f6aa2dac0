using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Darkroom.RenderService.Auth;

/// <summary>
/// The signing secret and the long-lived token of an embedded service, created on first run in a
/// config folder (files readable by the user only) and reused afterwards.
/// </summary>
public sealed class ServiceCredentials
{
    /// <summary>File name of the signing secret inside the config folder.</summary>
    public const string SecretFileName = "render-secret";

    /// <summary>File name of the bearer token inside the config folder.</summary>
    public const string TokenFileName = "render-token";

    // Short enough that the token is 105 characters, the length of the game's shipped token setting.
    private const string TokenSubject = "darkroom";

    private ServiceCredentials(JwtHs256 signer, string token, string? keptOnlyInMemory)
    {
        Signer = signer;
        Token = token;
        KeptOnlyInMemory = keptOnlyInMemory;
    }

    /// <summary>Signs and checks tokens with the secret.</summary>
    public JwtHs256 Signer { get; }

    /// <summary>A token without expiry, valid for <see cref="Signer"/>.</summary>
    public string Token { get; }

    /// <summary>
    /// Why the credentials could not be kept in the config folder and hold for this run only; null when
    /// they are kept there.
    /// </summary>
    public string? KeptOnlyInMemory { get; }

    /// <summary>The signing key for a secret given as text (environment variable or secret file): its UTF-8 bytes, trimmed.</summary>
    public static JwtHs256 SignerFromSecretText(string secretText) => new(Encoding.UTF8.GetBytes(secretText.Trim()));

    /// <summary>
    /// Reads the secret and token from <paramref name="configFolder"/>, creating whichever is missing or
    /// unusable. A token that no longer matches the secret is issued anew. A folder that cannot be read or
    /// written does not stop the service: what cannot be kept there is made for this run only, and
    /// <see cref="KeptOnlyInMemory"/> says why.
    /// </summary>
    public static ServiceCredentials LoadOrCreate(string configFolder)
    {
        var secretPath = Path.Combine(configFolder, SecretFileName);
        var tokenPath = Path.Combine(configFolder, TokenFileName);

        JwtHs256? signer;
        try
        {
            Directory.CreateDirectory(configFolder);
            signer = ReadSigner(secretPath);
            if (signer is not null) RestrictToUser(secretPath);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A secret that cannot be read, or not kept private, is not used.
            return ForThisRun(SignerFromSecretText(NewSecretText()), $"the secret in {configFolder} cannot be read or kept private ({error.Message})");
        }
        if (signer is null)
        {
            var secretText = NewSecretText();
            signer = SignerFromSecretText(secretText);
            try
            {
                WritePrivateFile(secretPath, secretText);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                return ForThisRun(signer, $"the secret cannot be written to {configFolder} ({error.Message})");
            }
        }

        try
        {
            var token = File.Exists(tokenPath) ? File.ReadAllText(tokenPath).Trim() : "";
            if (signer.Check(token, DateTimeOffset.UtcNow) != TokenCheck.Valid)
            {
                token = signer.Issue(TokenSubject);
                WritePrivateFile(tokenPath, token);
            }
            else
            {
                RestrictToUser(tokenPath);
            }
            return new ServiceCredentials(signer, token, null);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return ForThisRun(signer, $"the token cannot be read or written in {configFolder} ({error.Message})");
        }
    }

    private static ServiceCredentials ForThisRun(JwtHs256 signer, string reason) => new(signer, signer.Issue(TokenSubject), reason);

    private static string NewSecretText() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    // Null when the file is missing or holds a secret too short to sign with.
    private static JwtHs256? ReadSigner(string path)
    {
        if (!File.Exists(path)) return null;
        var text = File.ReadAllText(path).Trim();
        return Encoding.UTF8.GetByteCount(text) >= JwtHs256.MinSecretBytes ? SignerFromSecretText(text) : null;
    }

    // Written to a temporary file created with the final permissions, then renamed, so the secret is
    // never readable by others and never half-written.
    private static void WritePrivateFile(string path, string text)
    {
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            RestrictToUser(temporary);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    // Only a mode that is wrong is changed: on a read-only file system even a change to the same mode fails.
    private static void RestrictToUser(string path)
    {
        const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!OperatingSystem.IsWindows() && File.GetUnixFileMode(path) != userOnly) File.SetUnixFileMode(path, userOnly);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
        }
    }
}
