using System.Numerics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle and a handle, and set by pressing
/// and dragging along the slider while it is interactable. The value is clamped (and rounded to whole
/// numbers when asked); <see cref="OnValueChanged"/> is raised on every change. Follows the pointer in Update.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;

    /// <summary>Stretched from the start of the track to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value along the track (its parent's rectangle is the handle's track).</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Which way the value grows along the track.</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Raised with the new value on every change.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The value at the start of the track.</summary>
    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(this.value, notify: true); }
    }

    /// <summary>The value at the end of the track.</summary>
    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, notify: true); }
    }

    /// <summary>Rounds the value to whole numbers (halves to even).</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, notify: true); }
    }

    /// <summary>The value, clamped to the range; setting raises <see cref="OnValueChanged"/> when it changes.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0 … 1 of the range.</summary>
    public float NormalizedValue
    {
        get => MathUtil.InverseLerp(minValue, maxValue, value);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(UiPointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsPressed) FollowPointer(e.Position);
    }

    public void OnDrag(UiPointerEvent e)
    {
        if (IsPressed) FollowPointer(e.Position);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected override void Update()
    {
        if (IsPressed && Pointer.Held && IsInteractable) FollowPointer(Pointer.Position);
    }

    private void Set(float newValue, bool notify)
    {
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        var clamped = Math.Clamp(float.IsNaN(newValue) ? low : newValue, low, high);
        if (wholeNumbers) clamped = MathF.Round(clamped, MidpointRounding.ToEven);
        var changed = clamped != value;
        value = clamped;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    private void FollowPointer(Vector2 screenPoint)
    {
        var track = HandleRect?.Transform.Parent?.SceneObject.GetComponent<RectTransform>()
            ?? FillRect?.Transform.Parent?.SceneObject.GetComponent<RectTransform>()
            ?? GetComponent<RectTransform>();
        if (track == null || !track.ScreenPointToLocal(screenPoint, out var local)) return;
        var r = track.Rect;
        var t = Direction switch
        {
            SliderDirection.LeftToRight => MathUtil.InverseLerp(r.X, r.XMax, local.X),
            SliderDirection.RightToLeft => MathUtil.InverseLerp(r.XMax, r.X, local.X),
            SliderDirection.BottomToTop => MathUtil.InverseLerp(r.Y, r.YMax, local.Y),
            _ => MathUtil.InverseLerp(r.YMax, r.Y, local.Y),
        };
        NormalizedValue = t;
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (horizontal)
            {
                if (reversed) min.X = 1f - n; else max.X = n;
            }
            else
            {
                if (reversed) min.Y = 1f - n; else max.Y = n;
            }
            FillRect.SetAnchors(min, max);
        }
        if (HandleRect != null)
        {
            var p = reversed ? 1f - n : n;
            var anchor = horizontal ? new Vector2(p, 0.5f) : new Vector2(0.5f, p);
            var size = HandleRect.Size;
            HandleRect.SetAnchors(anchor, anchor);
            HandleRect.Size = size;
        }
    }
}
