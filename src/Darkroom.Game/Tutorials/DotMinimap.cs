using System.Collections;
using System.Numerics;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;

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

    private float _animationDuration = 1f;
    private int _pageNumber;
    private Routine? _lastCoroutine;

    /// <summary>The selected dot; writing clamps to the dots and resizes them over <see cref="AnimationDuration"/>.</summary>
    public int PageNumber
    {
        get => _pageNumber;
        set
        {
            _pageNumber = Math.Clamp(value, 0, Math.Max(0, _dots.Length - 1));
            StopRoutine(_lastCoroutine);
            _lastCoroutine = StartRoutine(UpdateViewSmoothlyCoroutine());
        }
    }

    /// <summary>Seconds a resize takes.</summary>
    public float AnimationDuration
    {
        get => _animationDuration;
        set => _animationDuration = value;
    }

    protected override void Start() => UpdateViewImmediately();

    private void UpdateViewImmediately()
    {
        StopRoutine(_lastCoroutine);
        for (var i = 0; i < _dots.Length; i++) _dots[i].SizeDelta = TargetSize(i);
    }

    private IEnumerator UpdateViewSmoothlyCoroutine()
    {
        var startTime = Clock.Time;
        var startSizes = new Vector2[_dots.Length];
        for (var i = 0; i < _dots.Length; i++) startSizes[i] = _dots[i].SizeDelta;

        while (true)
        {
            var elapsed = Clock.Time - startTime;
            if (elapsed > _animationDuration)
            {
                _lastCoroutine = null;
                UpdateViewImmediately();
                yield break;
            }

            var t = _animationDuration > 0f ? Math.Clamp(elapsed / _animationDuration, 0f, 1f) : 1f;
            for (var i = 0; i < _dots.Length; i++) _dots[i].SizeDelta = startSizes[i] + (TargetSize(i) - startSizes[i]) * t;
            yield return Wait.Frame;
        }
    }

    private Vector2 TargetSize(int index) => index == _pageNumber ? _selectedDotSize : _defaultDotSize;
}
