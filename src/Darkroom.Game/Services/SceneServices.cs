using System.Runtime.CompilerServices;
using Darkroom.Engine.Scene;

namespace Darkroom.Game.Services;

/// <summary>
/// The services of one running game, found by the interface a caller declares: the hub and the tutorials
/// register themselves when they wake, so a lower folder reaches a higher one only through an interface of
/// its own. Each runtime has its own, so games running side by side (as tests do) never see each other's.
/// </summary>
public sealed class SceneServices
{
    private static readonly ConditionalWeakTable<Runtime, SceneServices> contexts = new();
    private readonly Dictionary<Type, object> services = new();

    /// <summary>The services of <paramref name="runtime"/>.</summary>
    public static SceneServices For(Runtime runtime) => contexts.GetValue(runtime, static _ => new SceneServices());

    /// <summary>The service of kind <typeparamref name="T"/> in the runtime of this thread; null without one, or once it was destroyed.</summary>
    public static T? Find<T>() where T : class => Runtime.HasCurrent ? For(Runtime.Current).Get<T>() : null;

    /// <summary>The service of kind <typeparamref name="T"/>; null without one, or once it was destroyed.</summary>
    public T? Get<T>() where T : class =>
        services.TryGetValue(typeof(T), out var service) && service is not Component { IsDestroyed: true } ? (T)service : null;

    /// <summary>Makes <paramref name="service"/> the one of kind <typeparamref name="T"/>, replacing an earlier one.</summary>
    public void Set<T>(T service) where T : class => services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    /// <summary>Forgets <paramref name="service"/> as the one of kind <typeparamref name="T"/>, unless another has replaced it.</summary>
    public void Remove<T>(T service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var held) && ReferenceEquals(held, service)) services.Remove(typeof(T));
    }
}
