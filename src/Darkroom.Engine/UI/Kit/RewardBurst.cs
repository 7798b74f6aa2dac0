using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// A burst of coins, stars or confetti for a reward, over a screen-space canvas: the engine's particles in
/// screen pixels, drawn by <see cref="UiParticles"/>, sized to the canvas's scale so a burst looks the same
/// at any window size. Put one on a canvas with <see cref="On"/> and call <see cref="Play"/>.
/// </summary>
public sealed class RewardBurst : Component
{
    private Particles? particles;
    private UiParticles? graphic;

    /// <summary>A burst object stretched over <paramref name="canvas"/>, drawn above what the canvas holds so far.</summary>
    public static RewardBurst On(Canvas canvas, string name = "Reward Burst")
    {
        var rect = Ui.Node(canvas, name);
        rect.Stretch();
        var o = rect.SceneObject;
        var particles = o.AddComponent<Particles>();
        particles.MaxParticles = 400;
        o.AddComponent<UiParticles>();
        return o.AddComponent<RewardBurst>();
    }

    /// <summary>The particles of the burst.</summary>
    public Particles Particles => particles ??= GetComponent<Particles>() ?? SceneObject.AddComponent<Particles>();

    /// <summary>
    /// Throws <paramref name="count"/> pieces of <paramref name="kind"/> from a point in canvas units of the
    /// root canvas (origin at its centre).
    /// </summary>
    public void Play(BurstKind kind, Vector2 canvasPoint, int count = 24)
    {
        var canvas = GetComponent<RectTransform>()?.RootCanvas;
        var scale = canvas?.ScaleFactor ?? 1f;
        var at = canvas != null ? canvas.Transform.TransformPoint(new Vector3(canvasPoint, 0f)) : new Vector3(canvasPoint, 0f);
        var p = Particles;
        var ui = graphic ??= GetComponent<UiParticles>() ?? SceneObject.AddComponent<UiParticles>();
        var palette = Theme.Current.Palette;
        var icons = IconCache.Of(SceneObject.Runtime);
        p.Count = count;
        p.Duration = 0f;
        p.Direction = Vector3.UnitY;
        p.Damping = 0.6f;
        p.Radius = 10f * scale;
        p.EndColor = null;
        p.FadeCurve = FadeLate;
        switch (kind)
        {
            case BurstKind.Coins:
                p.SpreadAngle = 55f;
                p.StartSpeed = new FloatRange(700f * scale, 1200f * scale);
                p.StartSize = new FloatRange(44f * scale, 60f * scale);
                p.Gravity = new Vector3(0f, -2600f * scale, 0f);
                p.Lifetime = new FloatRange(0.9f, 1.3f);
                ui.Sprite = icons.Get(IconKind.Coin, (int)MathF.Ceiling(60f * scale));
                ui.Palette = [palette.Gold];
                ui.Spin = false;
                break;
            case BurstKind.Stars:
                p.SpreadAngle = 180f;
                p.StartSpeed = new FloatRange(350f * scale, 800f * scale);
                p.StartSize = new FloatRange(30f * scale, 56f * scale);
                p.Gravity = new Vector3(0f, -600f * scale, 0f);
                p.Lifetime = new FloatRange(0.7f, 1.1f);
                ui.Sprite = icons.Get(IconKind.Star, (int)MathF.Ceiling(56f * scale));
                ui.Palette = [palette.Gold, palette.Amber, palette.Light];
                ui.Spin = false;
                break;
            default:
                p.SpreadAngle = 70f;
                p.StartSpeed = new FloatRange(800f * scale, 1400f * scale);
                p.StartSize = new FloatRange(16f * scale, 26f * scale);
                p.Gravity = new Vector3(0f, -1800f * scale, 0f);
                p.Lifetime = new FloatRange(1.2f, 1.8f);
                ui.Sprite = null;
                ui.Aspect = 0.5f;
                ui.Palette = [palette.Safelight, palette.Amber, palette.Gold, palette.Token, palette.Paper, palette.Positive];
                ui.Spin = true;
                break;
        }
        p.StartColor = Color.White;
        p.Play(at);
    }

    // full colour for most of a piece's life, then a quick fade
    private static readonly Curve FadeLate = new(new Keyframe(0f, 0f), new Keyframe(0.7f, 0f), new Keyframe(1f, 1f));
}
