/*
 * Checks the wallet's token count through its static members: what a wake loads, how adding and
 * removing clamp, and what is announced and written. The wallet, the current settings store and
 * the change event are static, so the constructor enters a run context of its own before it sets
 * them, and Dispose undoes the listener and the start-token source. Most tests store a count, wake
 * a wallet, change the count, then compare the memory value, the recorded events and a fresh read
 * of the file.
 */
using Darkroom.Engine.Context;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Engine.Testing;
using Darkroom.Game.Economy;
using Darkroom.Game.Tests.Storage;
using Orvik;
using Orvik.Hosting;
using Xunit;

namespace Darkroom.Game.Tests.Economy;

public sealed class WalletTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = HeadlessHost.Create();
    /// <summary>
    /// Filled by Record in the order the events arrive, so comparing the whole list also catches an
    /// extra or missing announcement.
    /// </summary>
    private readonly List<(int New, int Previous)> changes = new();

    public WalletTests()
    {
        // the wallet, its settings and its listeners are this test's own
        RunContext.EnterOwn();
        // A delegate rather than a number: the configuration is read when it is called, so a value
        // that arrives before the wake still counts.
        Wallet.StartTokens = () => OrvikKit.gameConfig.StartTokens;
        SettingsStore.Current = new SettingsStore(SettingsFile);
        Wallet.TokenCountChanged += Record;
    }

    private string SettingsFile => folder.File("settings.json");

    public void Dispose()
    {
        Wallet.TokenCountChanged -= Record;
        Wallet.StartTokens = () => OrvikKit.gameConfig.StartTokens;
        host.Dispose();
        folder.Dispose();
    }

    private void Record(int newValue, int previousValue) => changes.Add((newValue, previousValue));

    private static void Wake() => new SceneObject("Wallet").AddComponent<Wallet>();

    // what a later launch would read from the disk
    private int StoredOnDisk() => new SettingsStore(SettingsFile).GetInt(Wallet.TokenCountKey, int.MinValue);

    /// <summary>
    /// With nothing stored, the wake takes 5 from the configuration. Loading is announced with
    /// equal new and previous values, (5, 5), and the file already holds the key without any change
    /// having been made.
    /// </summary>
    [Fact]
    public void First_launch_starts_with_the_compiled_start_tokens_and_writes_the_key_at_once()
    {
        Wake();

        Assert.Equal(5, Wallet.TokenCount);
        Assert.Equal([(5, 5)], changes);
        // A missing key would read as int.MinValue here, so this cannot pass on a default.
        Assert.Equal(5, StoredOnDisk());
    }

    [Fact]
    public void First_launch_takes_the_start_tokens_of_the_remote_configuration()
    {
        // The override has to be configured before init, and init has to finish before the wake,
        // otherwise the wallet would start from the compiled 5 instead of 8.
        OrvikKitHost.Configure(new OrvikKitHostOptions
        {
            DataFolder = folder.File("data"), ConfigFolder = folder.File("config"), ConfigOverrides = [new("StartTokens", "8")],
        });
        try
        {
            OrvikKit.init(new OrvikKitConfig());
            // the services read their file on the thread pool: frames alone can outrun it on a busy machine
            Assert.True(Frames.RunUntil(() => OrvikKit.isInitialized, () => host.RunFrames(1), maxFrames: 5000));
            Wake();
        }
        finally
        {
            // The services are process-wide: they are shut down and given default options even
            // when the wait fails, so the override does not reach later tests.
            OrvikKitHost.Shutdown();
            OrvikKitHost.Configure(new OrvikKitHostOptions());
        }

        Assert.Equal(8, Wallet.TokenCount);
        Assert.Equal([(8, 8)], changes);
        Assert.Equal(8, StoredOnDisk());
    }

    [Fact]
    public void A_stored_count_wins_over_the_start_tokens_and_each_wake_reads_it_again()
    {
        SettingsStore.Current.SetInt(Wallet.TokenCountKey, 12);
        Wake();
        Assert.Equal(12, Wallet.TokenCount);

        SettingsStore.Current.SetInt(Wallet.TokenCountKey, 4);
        Wake();
        Assert.Equal(4, Wallet.TokenCount);
        Assert.Equal([(12, 12), (4, 4)], changes);
    }

    /// <summary>
    /// For example, 3 remove 5 gives -2, which becomes 0; 3 remove -2 is ignored and stays 3, yet
    /// is still announced as (3, 3). A stored -2 plus 1 is -1, also raised to 0.
    /// </summary>
    [Theory]
    [InlineData(3, "remove", 5, 0)]
    [InlineData(3, "remove", 3, 0)]
    [InlineData(3, "remove", 1, 2)]
    [InlineData(3, "remove", -2, 3)]
    [InlineData(3, "add", -4, 3)]
    [InlineData(3, "add", 2, 5)]
    [InlineData(-2, "add", 1, 0)]
    [InlineData(-2, "remove", 0, 0)]
    public void Changes_clamp_at_zero_ignore_negative_amounts_and_are_always_written_and_announced(int stored, string change, int amount, int expected)
    {
        SettingsStore.Current.SetInt(Wallet.TokenCountKey, stored);
        Wake();
        // a stored negative count is used unchanged until the first change
        Assert.Equal(stored, Wallet.TokenCount);
        // Drops the announcement made by the wake, so just the change under test remains.
        changes.Clear();

        if (change == "add") Wallet.AddTokens(amount);
        else Wallet.RemoveTokens(amount);

        Assert.Equal(expected, Wallet.TokenCount);
        Assert.Equal([(expected, stored)], changes);
        Assert.Equal(expected, StoredOnDisk());
    }

    /// <summary>
    /// Plain int arithmetic would wrap: 5 plus int.MaxValue turns negative and would then clamp to
    /// 0, and int.MinValue minus 1 would become int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(5, "add", int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, "add", 1, int.MaxValue)]
    [InlineData(int.MinValue, "remove", 1, 0)]
    [InlineData(int.MinValue, "remove", int.MaxValue, 0)]
    public void Huge_amounts_stop_at_the_ends_of_the_count_instead_of_wrapping_round(int stored, string change, int amount, int expected)
    {
        SettingsStore.Current.SetInt(Wallet.TokenCountKey, stored);
        Wake();
        changes.Clear();

        if (change == "add") Wallet.AddTokens(amount);
        else Wallet.RemoveTokens(amount);

        Assert.Equal(expected, Wallet.TokenCount);
        Assert.Equal([(expected, stored)], changes);
    }

    [Fact]
    public void The_count_is_class_wide_and_outlives_the_wallet_object()
    {
        Wake();
        Wallet.AddTokens(10);
        // Loading a scene that builds nothing removes the wallet's object. The count stays at 5 +
        // 10 = 15, and removing 1 still writes 14 with no wallet in the scene.
        host.Runtime.Scenes.Register("Empty", _ => { });
        host.Runtime.Scenes.Load("Empty");
        host.RunFrames(1);

        Assert.Empty(host.Runtime.ActiveScene.Roots);
        Assert.Equal(15, Wallet.TokenCount);
        Wallet.RemoveTokens(1);
        Assert.Equal(14, StoredOnDisk());
    }
}
