/*
 * Checks that a test's run context is its own rather than the process-wide one, and that it stays
 * current after an await and inside Task.Run, with the settings path as the witness.
 */
using Darkroom.Engine.Context;
using Darkroom.Engine.Storage;
using Xunit;

namespace Darkroom.Game.Tests;

public sealed class OwnRunContextTests
{
    [Fact]
    public async Task Every_test_runs_in_a_context_of_its_own_that_follows_it_across_an_await_and_onto_the_thread_pool()
    {
        var own = RunContext.Current;
        Assert.False(own.IsProcessWide);
        using var folder = new TempFolder();
        SettingsStore.Current = new SettingsStore(folder.File("settings.json"));

        await Task.Yield();
        Assert.Same(own, RunContext.Current);
        Assert.Equal(folder.File("settings.json"), await Task.Run(() => SettingsStore.Current.FilePath));
    }
}
