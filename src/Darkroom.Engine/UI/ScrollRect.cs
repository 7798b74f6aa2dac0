using System.Numerics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> along the allowed axes;
/// on release the content keeps its velocity and glides to rest (inertia with a deceleration rate), springs
/// back inside the edges (elastic) or stops at them (clamped). Velocity is in the content's units per second
/// and may be read and set; a disabled scroll view ignores the pointer and stops moving. Movement runs in
/// LateUpdate on the unscaled clock. The content is expected to be a child of the viewport.
/// </summary>
public sealed class ScrollRect : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 velocity;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private bool hasPrevious;
    private RectTransform? viewport;

    /// <summary>The moving rectangle.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window onto the content; this object's own rectangle unless set.</summary>
    public RectTransform Viewport
    {
        get => viewport ?? GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        set => viewport = value;
    }

    /// <summary>The content may move sideways.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>The content may move up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>What happens at the viewport's edges.</summary>
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds an elastic scroll view takes to spring back (roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>When set, the content keeps moving after release and slows down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second of gliding (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content units moved per unit of scroll wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Raised with the normalized position whenever the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>True while the pointer drags the content.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>The content's velocity in its units per second; setting it starts (or stops) a glide.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>Horizontal and vertical normalized positions (0 … 1; 0 is the left and the bottom).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>0 shows the content's left edge, 1 its right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 shows the content's bottom edge, 1 its top edge.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Stops any glide or spring at once.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public void OnPointerDown(UiPointerEvent e) => velocity = Vector2.Zero;

    public void OnBeginDrag(UiPointerEvent e)
    {
        if (Content == null || !PointerToContentSpace(e.Position, out pointerStart)) return;
        contentStart = Content.AnchoredPosition;
        velocity = Vector2.Zero;
        IsDragging = true;
    }

    public void OnDrag(UiPointerEvent e)
    {
        if (!IsDragging || Content == null || !PointerToContentSpace(e.Position, out var local)) return;
        var position = contentStart + (local - pointerStart);
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;

        var offset = Offset(position - current);
        if (MovementType == ScrollMovement.Elastic)
        {
            var view = Viewport.Rect.Size;
            if (offset.X != 0f) position.X = position.X + offset.X - RubberDelta(offset.X, view.X);
            if (offset.Y != 0f) position.Y = position.Y + offset.Y - RubberDelta(offset.Y, view.Y);
        }
        else if (MovementType == ScrollMovement.Clamped)
        {
            position += offset;
        }
        MoveContent(position);
    }

    public void OnEndDrag(UiPointerEvent e) => IsDragging = false;

    public void OnScroll(UiPointerEvent e)
    {
        if (Content == null) return;
        var delta = e.Scroll * ScrollSensitivity;
        var position = Content.AnchoredPosition;
        // a wheel turned away from the user shows what lies above (or to the left)
        if (Vertical) position.Y -= delta;
        else if (Horizontal) position.X += delta;
        if (MovementType == ScrollMovement.Clamped) position += Offset(position - Content.AnchoredPosition);
        MoveContent(position);
    }

    protected override void OnDisable()
    {
        IsDragging = false;
        velocity = Vector2.Zero;
        hasPrevious = false;
    }

    protected override void LateUpdate()
    {
        if (Content == null) return;
        var dt = Clock.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var position = Content.AnchoredPosition;
        var offset = Offset(Vector2.Zero);

        if (!IsDragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            for (var axis = 0; axis < 2; axis++)
            {
                if (!AxisEnabled(axis))
                {
                    velocity = With(velocity, axis, 0f);
                    continue;
                }
                var p = Get(position, axis);
                var v = Get(velocity, axis);
                var o = Get(offset, axis);
                if (MovementType == ScrollMovement.Elastic && o != 0f)
                {
                    p = SmoothDamp(p, p + o, ref v, MathF.Max(Elasticity, 1e-3f), dt);
                    if (MathF.Abs(v) < 1f && MathF.Abs(o) < 0.01f) v = 0f;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                position = With(position, axis, p);
                velocity = With(velocity, axis, v);
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                var clamp = Offset(position - Content.AnchoredPosition);
                position += clamp;
                if (clamp.X != 0f) velocity.X = 0f;
                if (clamp.Y != 0f) velocity.Y = 0f;
            }
            MoveContent(position);
        }

        if (IsDragging && Inertia && hasPrevious)
        {
            var measured = (Content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, measured, MathF.Min(1f, dt * 10f));
        }
        previousPosition = Content.AnchoredPosition;
        hasPrevious = true;
    }

    private void MoveContent(Vector2 position)
    {
        if (Content == null || Content.AnchoredPosition == position) return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private bool AxisEnabled(int axis) => axis == 0 ? Horizontal : Vertical;

    private bool PointerToContentSpace(Vector2 screen, out Vector2 local)
    {
        var parent = Content?.Transform.Parent?.SceneObject.GetComponent<RectTransform>() ?? Viewport;
        return parent.ScreenPointToLocal(screen, out local);
    }

    /// <summary>The content's bounds in the viewport's space, after moving it by a delta.</summary>
    private Rect ContentBounds(Vector2 delta)
    {
        if (Content == null) return default;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var toView = Viewport.Transform.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min + delta, max + delta);
    }

    /// <summary>How far the content must move to sit within the viewport's edges (zero when unrestricted).</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || Content == null) return Vector2.Zero;
        var view = Viewport.Rect;
        var bounds = ContentBounds(delta);
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (!AxisEnabled(axis)) continue;
            var min = Get(bounds.Min, axis);
            var max = Get(bounds.Max, axis);
            var excess = Get(view.Size, axis) - (max - min);
            if (excess > 0f)
            {
                // content smaller than the view: it may rest anywhere its pivot side allows, so grow it to the view's size
                var pivot = Get(Content.Pivot, axis);
                min -= excess * pivot;
                max += excess * (1f - pivot);
            }
            var viewMin = Get(view.Min, axis);
            var viewMax = Get(view.Max, axis);
            var o = 0f;
            if (min > viewMin) o = viewMin - min;
            else if (max < viewMax) o = viewMax - max;
            offset = With(offset, axis, o);
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        var bounds = ContentBounds(Vector2.Zero);
        var view = Viewport.Rect;
        var range = Get(bounds.Size, axis) - Get(view.Size, axis);
        if (Math.Abs(range) < 1e-5f) return Get(view.Min, axis) > Get(bounds.Min, axis) ? 1f : 0f;
        return (Get(view.Min, axis) - Get(bounds.Min, axis)) / range;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        var bounds = ContentBounds(Vector2.Zero);
        var view = Viewport.Rect;
        var range = Get(bounds.Size, axis) - Get(view.Size, axis);
        var targetMin = Get(view.Min, axis) - value * range;
        var shift = targetMin - Get(bounds.Min, axis);
        if (MathF.Abs(shift) < 1e-5f) return;
        var position = Content.AnchoredPosition;
        MoveContent(With(position, axis, Get(position, axis) + shift));
    }

    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0f) return 0f;
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>A critically damped spring toward the target.</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        // never overshoot the target
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            speed = 0f;
        }
        return result;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
