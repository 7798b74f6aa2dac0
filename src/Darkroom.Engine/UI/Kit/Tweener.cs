using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// Steps the tweens of one object in its Update, on the game clock (or the unscaled one for real-time
/// tweens). A new tween of the same property of the same target replaces the running one, so a tween
/// restarted mid-way continues from where the value is. Added by <see cref="Tweens"/> when first needed.
/// </summary>
public sealed class Tweener : Component
{
    private readonly List<Tween> tweens = new();

    /// <summary>Tweens running on this object.</summary>
    public int Count => tweens.Count;

    /// <summary>The tweener of an object, added when missing.</summary>
    public static Tweener On(SceneObject sceneObject) => sceneObject.GetComponent<Tweener>() ?? sceneObject.AddComponent<Tweener>();

    internal Tween Add(Tween tween)
    {
        for (var i = tweens.Count - 1; i >= 0; i--)
        {
            var other = tweens[i];
            if (ReferenceEquals(other.Target, tween.Target) && other.Channel == tween.Channel)
            {
                other.Stop();
                tweens.RemoveAt(i);
            }
        }
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Stops every tween on this object where it is, or at its end with <paramref name="complete"/>.</summary>
    public void StopAll(bool complete = false)
    {
        // completing one may start another: stop a snapshot
        var running = tweens.ToArray();
        tweens.Clear();
        foreach (var tween in running) tween.Stop(complete);
    }

    protected override void Update()
    {
        var clock = Clock;
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            var running = tween.Step(tween.UsesRealTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
            // a completion handler may have changed the list; find the tween again before removing it
            if (running) continue;
            var at = i < tweens.Count && ReferenceEquals(tweens[i], tween) ? i : tweens.IndexOf(tween);
            if (at < 0) continue;
            tweens.RemoveAt(at);
            if (at <= i) i--;
        }
    }
}
