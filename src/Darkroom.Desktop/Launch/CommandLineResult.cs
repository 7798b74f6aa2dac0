namespace Darkroom.Desktop.Launch;

/// <summary>The outcome of reading the command line: options to run with, an error, or a request for help or the version.</summary>
public sealed record CommandLineResult(LaunchOptions? Options, string? Error, bool IsVersion = false)
{
    public bool IsHelp => Options == null && Error == null && !IsVersion;

    public static CommandLineResult Ok(LaunchOptions options) => new(options, null);

    public static CommandLineResult Fail(string error) => new(null, error);

    public static CommandLineResult Help() => new(null, null);

    public static CommandLineResult Version() => new(null, null, IsVersion: true);
}
