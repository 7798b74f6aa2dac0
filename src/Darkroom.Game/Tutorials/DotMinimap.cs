using System.Numerics;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;

namespace Darkroom.Game.Tutorials;

/// <summary>The intro slides' page dots: the selected dot is wide, the others round; a page change resizes them smoothly.</summary>
public sealed class DotMinimap : Component
{
    /// <summary>One dot per page.</summary>
    public RectTransform[] _dots = [];

    /// <summary>Size of an unselected dot, in canvas units.</summary>
    public Vector2 _defaultDotSize = new(30f, 30f);

    /// <summary>Size of the selected dot, in canvas units.</summary>
    public Vector2 _selectedDotSize = new(90f, 30f);

    private Tween? resize;
    private float animationDuration = 1f;
    private int pageNumber;


    /// <summary>The selected dot; writing clamps to the dots and resizes them over <see cref="AnimationDuration"/>.</summary>
    public int PageNumber
    {
        get => pageNumber;
        set
        {
            pageNumber = Math.Clamp(value, 0, Math.Max(0, _dots.Length - 1));
            UpdateViewSmoothly();
        }
    }

    /// <summary>Seconds a resize takes.</summary>
    public float AnimationDuration
    {
        get => animationDuration;
        set => animationDuration = value;
    }

    protected override void Start() => UpdateViewImmediately();

    private void UpdateViewImmediately()
    {
        resize?.Stop();
        for (var i = 0; i < _dots.Length; i++) _dots[i].SizeDelta = TargetSize(i);
    }

    private void UpdateViewSmoothly()
    {
        var startSizes = new Vector2[_dots.Length];
        for (var i = 0; i < _dots.Length; i++) startSizes[i] = _dots[i].SizeDelta;
        void Step(float t)
        {
            for (var i = 0; i < _dots.Length; i++) _dots[i].SizeDelta = startSizes[i] + (TargetSize(i) - startSizes[i]) * t;
        }

        resize?.Stop();
        Step(0f);
        resize = Tweens.Value(SceneObject, this, animationDuration, Ease.Linear, Step).OnComplete(UpdateViewImmediately);
    }

    private Vector2 TargetSize(int index) => index == pageNumber ? _selectedDotSize : _defaultDotSize;
}
