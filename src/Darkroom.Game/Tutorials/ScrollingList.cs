using System.Numerics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;

namespace Darkroom.Game.Tutorials;

/// <summary>
/// An endlessly scrolling strip: it travels <see cref="_itemCount"/> items per cycle and jumps back at the
/// end of each, so content that repeats after that many items loops seamlessly. Moves in Update.
/// </summary>
public sealed class ScrollingList : Component
{
    /// <summary>Direction of travel.</summary>
    public bool _isToLeft = true;

    /// <summary>Seconds of one full cycle.</summary>
    public float _animationDuration = 2f;

    /// <summary>Items travelled per cycle.</summary>
    public int _itemCount = 5;

    /// <summary>An item whose width is used.</summary>
    public RectTransform? _itemExample;

    private HorizontalLayoutGroup? horizontalLayoutGroup;
    private float startTime;
    private RectTransform? strip;

    protected override void Start()
    {
        startTime = Clock.Time;
        horizontalLayoutGroup = GetComponent<HorizontalLayoutGroup>();
        strip = GetComponent<RectTransform>();
    }

    protected override void Update()
    {
        if (strip == null) return;
        var cycles = _animationDuration > 0f ? (Clock.Time - startTime) / _animationDuration : 0f;
        var f = Math.Clamp(cycles - MathF.Floor(cycles), 0f, 1f);
        var b = _isToLeft ? -f : f - 1f;
        var itemWidth = _itemExample?.Size.X ?? 0f;
        var spacing = horizontalLayoutGroup?.Spacing ?? 0f;
        strip.AnchoredPosition = new Vector2(b * (itemWidth + spacing) * _itemCount, strip.AnchoredPosition.Y);
    }
}
