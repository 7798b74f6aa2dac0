/*
 * Checks that RunContext keeps the state behind static members such as SettingsStore.Current,
 * AppPaths, SharedRandom and Log apart for code that runs at the same time. Two runs on the thread
 * pool each enter a context, write their own values, meet at a barrier and only then read back, so
 * a shared value would show up as the other run's. The second test checks that a context entered
 * inside a task does not reach the code that awaits it.
 */
using Darkroom.Engine.Context;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Randomness;
using Darkroom.Engine.Storage;
using Xunit;

namespace Darkroom.Engine.Tests.Context;

public sealed class RunContextTests
{
    [Fact]
    public async Task Two_runs_side_by_side_keep_their_settings_folders_random_sequence_and_log_lines_apart()
    {
        using var temp = new TempFolder();
        using var bothEntered = new Barrier(2);

        // each run sets everything, waits for the other to have set everything too, then reads back
        (string Settings, string Data, float[] Draws, string[] Lines) Run(string name)
        {
            var context = RunContext.EnterOwn();
            Assert.False(context.IsProcessWide);
            // Entering again inside the same run gives back the context already entered and does
            // not nest a new one.
            Assert.Same(context, RunContext.EnterOwn());
            Assert.False(SettingsStore.HasCurrent);
            using var log = Log.Capture();
            SettingsStore.Current = new SettingsStore(temp.File(name + "/settings.json"));
            AppPaths.Configure(dataDir: temp.File(name + "/data"), configDir: temp.File(name + "/config"));
            SharedRandom.Seed(7);
            Log.Info("line of " + name);
            // Without this meeting one run could finish before the other starts, and a shared
            // value would go unnoticed. The wait ends after 10 s, so a run whose partner failed
            // does not hang.
            bothEntered.SignalAndWait(TimeSpan.FromSeconds(10));
            var draws = new[] { SharedRandom.Value, SharedRandom.Value, SharedRandom.Value };
            // work the run starts on the thread pool sees the run's context
            var seenByTask = Task.Run(() => SettingsStore.Current.FilePath).Result;
            Assert.Equal(SettingsStore.Current.FilePath, seenByTask);
            // The filter drops lines the engine may log itself but keeps the other run's "line of"
            // message, so a leak between the logs would still fail the comparison.
            return (SettingsStore.Current.FilePath, AppPaths.PersistentDataPath, draws,
                log.Lines.Select(l => l.Message).Where(m => m.StartsWith("line of ", StringComparison.Ordinal)).ToArray());
        }

        var first = Task.Run(() => Run("first"));
        var second = Task.Run(() => Run("second"));
        var (a, b) = (await first, await second);

        Assert.Equal(temp.File("first/settings.json"), a.Settings);
        Assert.Equal(temp.File("second/settings.json"), b.Settings);
        Assert.Equal(temp.File("first/data"), a.Data);
        Assert.Equal(temp.File("second/data"), b.Data);
        // the same seed gives the same sequence to each: neither drew from the other's generator
        Assert.Equal(a.Draws, b.Draws);
        Assert.Equal(["line of first"], a.Lines);
        Assert.Equal(["line of second"], b.Lines);
    }

    [Fact]
    public async Task A_context_ends_with_the_code_that_entered_it()
    {
        var outside = RunContext.Current;
        // The context is entered inside the task, since entering it in the test method itself
        // would change what Current gives there.
        var inside = await Task.Run(() => RunContext.EnterOwn());

        Assert.NotSame(outside, inside);
        Assert.Same(outside, RunContext.Current);
    }
}
