using System.Collections.Concurrent;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Reviews;

namespace Darkroom.Game.Scenes;

/// <summary>
/// The scenes' procedural pictures that take milliseconds to draw (the desk's planks, the paper's fibre, the
/// reviewers' avatars), drawn once per process and shared by every scene built after, which only read them.
/// Each is keyed by what it is drawn from, the theme's colours included, so another theme gets its own.
/// </summary>
public static class SceneArt
{
    private static readonly ConcurrentDictionary<object, Lazy<object>> drawn = new();

    /// <summary>The desk's wooden planks, clamped at their edges or repeating over a larger surface.</summary>
    public static Texture Wood(WrapMode wrap) =>
        Get(("wood", wrap, Theme.Current.Palette.Desk), () =>
        {
            var wood = DeskArt.Wood();
            wood.WrapMode = wrap;
            return wood;
        });

    /// <summary>The cream photo paper with its fibre.</summary>
    public static Texture Paper() => Get(("paper", Theme.Current.Palette.Paper), () => DeskArt.Paper());

    /// <summary>The reviewers' avatars for a seed, in a new array over the shared pictures.</summary>
    public static Texture[] Avatars(int count, int size, int seed) =>
        [.. Get(("avatars", count, size, seed), () => AvatarPainter.Paint(count, size, seed))];

    private static T Get<T>(object key, Func<T> draw)
        where T : class =>
        (T)drawn.GetOrAdd(key, _ => new Lazy<object>(draw, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
}
