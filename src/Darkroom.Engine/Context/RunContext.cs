using System.Collections.Concurrent;

namespace Darkroom.Engine.Context;

/// <summary>
/// What one run of a game keeps for all of its code: the current settings store, the folder overrides, the
/// shared random sequence, the log captures, and whatever a higher layer keeps per run (one state object per
/// type, see <see cref="Get{T}"/>). The desktop runs one game per process and never opens a context, so it
/// always uses the process's own. A test opens its own with <see cref="EnterOwn"/>: the context then follows
/// the test's code wherever it goes (frames, tasks on the thread pool, threads it starts), which a per-runtime
/// field cannot, because a fixture sets the settings before its runtime exists and background work runs off the
/// runtime's thread. Games side by side in one process so never see each other's state.
/// </summary>
public sealed class RunContext
{
    private static readonly RunContext process = new();
    private static readonly AsyncLocal<RunContext?> ambient = new();
    private readonly ConcurrentDictionary<Type, object> states = new();

    private RunContext()
    {
    }

    /// <summary>The context of the code running now: the one it entered, else the process's.</summary>
    public static RunContext Current => ambient.Value ?? process;

    /// <summary>True for the process's own context, the one used by code that entered none.</summary>
    public bool IsProcessWide => ReferenceEquals(this, process);

    /// <summary>
    /// Gives the calling code a context of its own, unless it already has one: from here on, it and everything
    /// it starts see that context. It ends with the calling flow (a test ends its own when it returns), so a
    /// second fixture of the same test shares the first one's, as it shared the process's before.
    /// </summary>
    public static RunContext EnterOwn()
    {
        if (ambient.Value is { } own) return own;
        var context = new RunContext();
        ambient.Value = context;
        return context;
    }

    /// <summary>The state object of kind <typeparamref name="T"/> in this context, made on first use.</summary>
    public T Get<T>() where T : class, new() => (T)states.GetOrAdd(typeof(T), static _ => new T());
}
