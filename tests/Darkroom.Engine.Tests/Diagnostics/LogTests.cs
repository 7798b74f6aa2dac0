/*
 * Checks the static Log through its effects: the file it writes, the captures and LineWritten
 * handlers it feeds, and what it says when the file cannot be used. Log's configuration outlives a
 * test, so the class joins the collection for process-wide state, and Dispose configures it anew
 * after each test. Tests that read a working log file call Log.Close first, so that the lines are
 * on disk and the file is released.
 */
using Darkroom.Engine.Diagnostics;
using Xunit;

namespace Darkroom.Engine.Tests.Diagnostics;

[Collection(ProcessWideState.Name)]
public sealed class LogTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose()
    {
        // The log is configured without a path before the folder goes, so that it does not keep
        // pointing to a file in a deleted folder.
        Log.Configure(console: false);
        temp.Dispose();
    }

    [Fact]
    public void File_gets_lines_at_or_above_the_minimum_level_with_their_level()
    {
        var path = temp.File("logs/game.log");
        Log.Configure(path, LogLevel.Info, console: false);

        Log.Debug("too quiet");
        Log.Info("started");
        Log.Warning("low on ink");
        Log.Error("it broke", new InvalidOperationException("boom"));
        Log.Close();

        var text = File.ReadAllText(path);
        Assert.DoesNotContain("too quiet", text);
        Assert.Contains("[INFO] started", text);
        Assert.Contains("[WARN] low on ink", text);
        Assert.Contains("[ERROR] it broke: System.InvalidOperationException: boom", text);
    }

    [Fact]
    public void Configure_again_appends_to_the_same_file()
    {
        var path = temp.File("game.log");
        Log.Configure(path, console: false);
        Log.Info("first run");
        // There is no Close in between: configuring again must itself let go of the open file and
        // then append, or the first line would be lost.
        Log.Configure(path, console: false);
        Log.Info("second run");
        Log.Close();

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("first run", lines[0]);
        Assert.EndsWith("second run", lines[1]);
    }

    [Fact]
    public void Capture_sees_every_level_and_stops_when_disposed()
    {
        // The minimum of Error would keep both lines out of a file, yet the capture must hold
        // them, so captures are not bound by the minimum level.
        Log.Configure(minimum: LogLevel.Error, console: false);
        var capture = Log.Capture();
        Log.Debug("detail");
        Log.Warning("careful");
        capture.Dispose();
        Log.Warning("after");

        Assert.True(capture.Contains(LogLevel.Debug, "detail"));
        // The line was logged as "careful", so this also shows that Contains ignores case.
        Assert.True(capture.Contains(LogLevel.Warning, "CAREFUL"));
        Assert.False(capture.Contains(LogLevel.Warning, "after"));
    }

    [Fact]
    public void LineWritten_is_raised_for_written_lines_and_a_throwing_handler_is_contained()
    {
        Log.Configure(minimum: LogLevel.Info, console: false);
        var seen = new List<LogLine>();
        Action<LogLine> thrower = _ => throw new InvalidOperationException("bad listener");
        Action<LogLine> recorder = seen.Add;
        // The throwing handler is added first, so the recorder gets its line only if the exception
        // is contained for each handler. With a plain event call the throw would stop the handlers
        // after it.
        Log.LineWritten += thrower;
        Log.LineWritten += recorder;
        try
        {
            Log.Debug("dropped");
            Log.Info("kept");
        }
        finally
        {
            // The event is static, so handlers left on it would go on receiving lines from later
            // tests.
            Log.LineWritten -= thrower;
            Log.LineWritten -= recorder;
        }

        var line = Assert.Single(seen);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Equal("kept", line.Message);
    }

    [Fact]
    public void Lines_from_many_threads_all_reach_the_file_whole()
    {
        var path = temp.File("busy.log");
        Log.Configure(path, console: false);
        // Eight threads with 250 lines each make 2000. The count shows lost or split lines, and
        // the pattern, tied to the line's end, shows torn ones.
        Parallel.For(0, 8, thread =>
        {
            for (var i = 0; i < 250; i++)
            {
                Log.Info($"thread {thread} line {i}");
            }
        });
        Log.Close();

        var lines = File.ReadAllLines(path);
        Assert.Equal(2000, lines.Length);
        Assert.All(lines, line => Assert.Matches(@"\[INFO\] thread \d line \d+$", line));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_falls_back_to_the_console_with_a_warning()
    {
        // a folder where the file should be makes the open fail
        var path = temp.File("taken");
        Directory.CreateDirectory(path);
        // The capture starts before Configure because the warning is logged during that call.
        using var capture = Log.Capture();

        Log.Configure(path, console: false);
        Log.Info("still logging");

        Assert.Null(Log.FilePath);
        Assert.True(capture.Contains(LogLevel.Warning, "Cannot open the log file"));
        Assert.True(capture.Contains(LogLevel.Info, "still logging"));
    }

    /// <summary>
    /// Each row holds the reason, used as the assertion's message, and a path, which is taken as
    /// relative to the temp folder unless it starts with a slash. On Linux /dev/full can be opened
    /// but refuses each write for lack of space, so that row fails later than the other two.
    /// </summary>
    public static TheoryData<string, string> UnwritableLogs => new()
    {
        { "the log path is a folder", "taken/darkroom.log/" },
        { "the data folder is a file", "blocker/darkroom.log" },
        { "the disk is full", "/dev/full" },
    };

    [Theory]
    [MemberData(nameof(UnwritableLogs))]
    public void A_log_file_that_cannot_be_written_is_said_once_on_standard_error_when_the_console_is_off(string why, string where)
    {
        // Both obstacles are made for each row, though a row meets at most one of them.
        Directory.CreateDirectory(temp.File("taken/darkroom.log"));
        File.WriteAllText(temp.File("blocker"), "a file where the data folder should be");
        var path = where.StartsWith('/') ? where : temp.File(where.TrimEnd('/'));
        var standardError = new StringWriter();
        var before = Console.Error;
        // The redirection comes before Configure because opening the file may already fail there.
        // It is undone in the finally block since Console.Error belongs to the whole process.
        Console.SetError(standardError);
        try
        {
            Log.Configure(path, console: false);
            Log.Info("first line");
            Log.Warning("a warning that only the file would have had");
            Log.Info("another line");
        }
        finally
        {
            Console.SetError(before);
        }

        var said = standardError.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three lines are logged, but the failure may be reported once only, and the messages
        // themselves must not spill onto standard error.
        var line = Assert.Single(said);
        Assert.Contains($"'{path}'", line);
        Assert.Contains("log", line);
        Assert.True(Log.FilePath == null, why);
    }

    [Fact]
    public void An_oversized_log_is_kept_as_old_and_a_fresh_file_started()
    {
        var path = temp.File("big.log");
        // One byte over the limit is enough to rotate. The old file must keep that exact size
        // under the .old name, which shows it was moved whole before the new line was written.
        File.WriteAllBytes(path, new byte[Log.RotateAtBytes + 1]);

        Log.Configure(path, console: false);
        Log.Info("fresh");
        Log.Close();

        Assert.Equal(Log.RotateAtBytes + 1, new FileInfo(path + ".old").Length);
        Assert.EndsWith("fresh", Assert.Single(File.ReadAllLines(path)));
    }
}
