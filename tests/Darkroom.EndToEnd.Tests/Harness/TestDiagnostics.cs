using System.Text;

namespace Darkroom.EndToEnd.Tests.Harness;

/// <summary>
/// What each test's games, recordings and sound servers showed at their end, kept in one file per test
/// (named by the test's full name) in the folder that <see cref="FolderVariable"/> names, when it names
/// one: the CI script prints the file of every test that failed, so a failure explains itself.
/// </summary>
public static class TestDiagnostics
{
    public const string FolderVariable = "DARKROOM_E2E_DIAGNOSTICS";

    /// <summary>The file that collects every repeated click or key press of the run, one line each.</summary>
    public const string RepeatsFile = "repeats.txt";

    private static readonly object gate = new();

    // each test's own: the gallery's test runs beside the others
    private static readonly AsyncLocal<string?> currentTest = new();

    private static string? Folder => Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } folder ? folder : null;

    /// <summary>The test running in this flow of the code, or null outside a test.</summary>
    public static string? CurrentTest
    {
        get => currentTest.Value;
        set => currentTest.Value = value;
    }

    /// <summary>Adds a titled section to the current test's file.</summary>
    public static void Add(string title, string text)
    {
        if (Folder is not { } folder) return;
        var test = CurrentTest ?? "outside-a-test";
        Write(Path.Combine(folder, test + ".txt"), $"=== {title} ({DateTime.UtcNow:HH:mm:ss.fff} UTC)\n{text.TrimStart('\n')}\n\n");
    }

    /// <summary>Notes an input the test had to send again because the game did not show its effect: in the test's file and in <see cref="RepeatsFile"/>.</summary>
    public static void NoteRepeat(string what, int attempt, string? state = null)
    {
        var line = $"{DateTime.UtcNow:HH:mm:ss.fff} {CurrentTest ?? "outside-a-test"}: attempt {attempt} for {what}{(state == null ? "" : "; " + state)}";
        Add("repeated input", line);
        if (Folder is { } folder) Write(Path.Combine(folder, RepeatsFile), line + "\n");
    }

    private static void Write(string path, string text)
    {
        try
        {
            lock (gate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, text, new UTF8Encoding(false));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // diagnostics must never fail a test
        }
    }
}
