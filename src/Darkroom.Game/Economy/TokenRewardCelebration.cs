using System.Numerics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;

namespace Darkroom.Game.Economy;

/// <summary>
/// Throws a little burst of stars from the token counter whenever the count goes up (an ad watched, a pack
/// bought), beside the counter's own pulse. Listens while enabled; a visible counter only.
/// </summary>
public sealed class TokenRewardCelebration : Component
{
    /// <summary>The burst, on the heads-up display's canvas.</summary>
    public RewardBurst? _burst;

    /// <summary>The counter the stars leave from.</summary>
    public RectTransform? _counter;

    /// <summary>The counter's group, whose opacity says whether tokens are shown at all.</summary>
    public CanvasGroup? _counterGroup;

    public int _stars = 18;

    protected override void OnEnable() => Wallet.TokenCountChanged += OnChanged;

    protected override void OnDisable() => Wallet.TokenCountChanged -= OnChanged;

    private void OnChanged(int newValue, int previousValue)
    {
        if (newValue <= previousValue || _burst == null || _counter == null) return;
        if (_counterGroup != null && _counterGroup.Alpha <= 0f) return;
        var canvas = _counter.RootCanvas;
        if (canvas == null) return;
        // the counter's centre in the canvas's units, from its centre
        var world = _counter.Transform.TransformPoint(new Vector3(_counter.Rect.Center, 0f));
        var local = canvas.Transform.InverseTransformPoint(world);
        _burst.Play(BurstKind.Stars, new Vector2(local.X, local.Y), _stars);
    }
}
