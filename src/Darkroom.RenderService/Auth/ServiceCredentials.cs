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

    private ServiceCredentials(JwtHs256 signer, string token)
    {
        Signer = signer;
        Token = token;
    }

    /// <summary>Signs and checks tokens with the secret.</summary>
    public JwtHs256 Signer { get; }

    /// <summary>A token without expiry, valid for <see cref="Signer"/>.</summary>
    public string Token { get; }

    /// <summary>The signing key for a secret given as text (environment variable or secret file): its UTF-8 bytes, trimmed.</summary>
    public static JwtHs256 SignerFromSecretText(string secretText) => new(Encoding.UTF8.GetBytes(secretText.Trim()));

    /// <summary>
    /// Reads the secret and token from <paramref name="configFolder"/>, creating whichever is missing or
    /// unusable. A token that no longer matches the secret is issued anew.
    /// </summary>
    public static ServiceCredentials LoadOrCreate(string configFolder)
    {
        Directory.CreateDirectory(configFolder);
        var secretPath = Path.Combine(configFolder, SecretFileName);
        var tokenPath = Path.Combine(configFolder, TokenFileName);

        var signer = ReadSigner(secretPath);
        if (signer is null)
        {
            var secretText = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
            WritePrivateFile(secretPath, secretText);
            signer = SignerFromSecretText(secretText);
        }
        else
        {
            RestrictToUser(secretPath);
        }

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
        return new ServiceCredentials(signer, token);
    }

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
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(Encoding.UTF8.GetBytes(text));
            stream.Flush(flushToDisk: true);
        }
        RestrictToUser(temporary);
        File.Move(temporary, path, overwrite: true);
    }

    private static void RestrictToUser(string path)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
