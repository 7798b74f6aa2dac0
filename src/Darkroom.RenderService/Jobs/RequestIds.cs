using System.Security.Cryptography;

namespace Darkroom.RenderService.Jobs;

/// <summary>Request ids: 128 random bits as 32 lower-case hex digits, so one client cannot guess another's.</summary>
public static class RequestIds
{
    /// <summary>The length of every id, in characters.</summary>
    public const int Length = 32;

    /// <summary>A fresh id from the system's cryptographic generator.</summary>
    public static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>True when the text has the form of an id (it may still be unknown).</summary>
    public static bool IsWellFormed(string text) =>
        text.Length == Length && text.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}
