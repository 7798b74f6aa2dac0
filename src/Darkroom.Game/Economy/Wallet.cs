using Darkroom.Engine.Context;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Orvik;

namespace Darkroom.Game.Economy;

/// <summary>
/// The player's tokens. The count is class-wide (one per run context) and outlives scene reloads; each wake of a wallet reads it
/// from the settings store, and every change is written and flushed at once, then announced with the new
/// and the previous value. Changes never take the count below 0. Main thread only.
/// </summary>
public sealed class Wallet : Component
{
    /// <summary>The settings key holding the count.</summary>
    public const string TokenCountKey = "TokenCount";

    /// <summary>The compiled default of the remote configuration's start tokens.</summary>
    public const int DefaultStartTokens = 5;

    private static Purse State => RunContext.Current.Get<Purse>();

    private static int tokenCount
    {
        get => State.TokenCount;
        set => State.TokenCount = value;
    }

    /// <summary>Raised after every change, a change to the same value included, with (new value, previous value).</summary>
    public static event Action<int, int>? TokenCountChanged
    {
        add => State.TokenCountChanged += value;
        remove => State.TokenCountChanged -= value;
    }

    /// <summary>
    /// Where a waking wallet takes the count for a player without a stored one: by default the remote
    /// configuration's start tokens, read at the moment of waking. Tests may point it elsewhere.
    /// </summary>
    public static Func<int> StartTokens
    {
        get => State.StartTokens;
        set => State.StartTokens = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The current count.</summary>
    public static int TokenCount => tokenCount;

    /// <summary>Adds max(<paramref name="count"/>, 0) tokens; the count stops at <see cref="int.MaxValue"/>.</summary>
    public static void AddTokens(int count) => ChangeTokensCount(ClampCount((long)tokenCount + Math.Max(count, 0)));

    /// <summary>Takes max(<paramref name="count"/>, 0) tokens; taking more than the player has leaves 0.</summary>
    public static void RemoveTokens(int count) => ChangeTokensCount(ClampCount((long)tokenCount - Math.Max(count, 0)));

    // worked out in 64 bits: in 32 a large grant would wrap round past the top and the clamp would leave 0
    private static int ClampCount(long count) => (int)Math.Clamp(count, 0, int.MaxValue);

    protected override void Awake()
    {
        tokenCount = SettingsStore.Current.GetInt(TokenCountKey, StartTokens());
        // written back at once, so the key exists from the first launch on
        ChangeTokensCount(tokenCount);
    }

    private static void ChangeTokensCount(int newCount)
    {
        var previous = tokenCount;
        tokenCount = newCount;
        var store = SettingsStore.Current;
        store.SetInt(TokenCountKey, newCount);
        // written at once when the stored count differs; a failed write is logged by the store and stays
        // dirty, so the next flush retries it, and the count stays in memory
        store.FlushIfDirty();
        State.TokenCountChanged?.Invoke(tokenCount, previous);
    }

    private sealed class Purse
    {
        public int TokenCount;
        public Action<int, int>? TokenCountChanged;
        public Func<int> StartTokens = () => OrvikKit.gameConfig.StartTokens;
    }
}
