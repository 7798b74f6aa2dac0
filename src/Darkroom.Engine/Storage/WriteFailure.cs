namespace Darkroom.Engine.Storage;

/// <summary>What a failed file write means to a player, in a few words: "The disk is full", "No permission to write to …".</summary>
public static class WriteFailure
{
    // errno values as .NET reports them in HResult on Linux and macOS, and the Windows codes
    private const int DiskFullErrno = 28;
    private const int QuotaErrnoLinux = 122;
    private const int QuotaErrnoMac = 69;
    private const int ReadOnlyFileSystemErrno = 30;
    private const int WindowsDiskFull = unchecked((int)0x80070070);
    private const int WindowsHandleDiskFull = unchecked((int)0x80070027);

    /// <summary>The reason for <paramref name="e"/>, a write into <paramref name="folder"/>, as the player is told it.</summary>
    public static string Describe(Exception e, string folder) => e switch
    {
        UnauthorizedAccessException => $"No permission to write to {folder}",
        IOException io when IsDiskFull(io) => "The disk is full",
        IOException io when io.HResult == ReadOnlyFileSystemErrno => $"{folder} is on a disk that cannot be written to",
        // the details (a path, the system's words) go to the log; the player gets the gist
        _ => "The file could not be written",
    };

    private static bool IsDiskFull(IOException e) =>
        e.HResult is DiskFullErrno or QuotaErrnoLinux or QuotaErrnoMac or WindowsDiskFull or WindowsHandleDiskFull
        || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase);
}
