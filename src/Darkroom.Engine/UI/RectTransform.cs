using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>
/// The rectangle of a user-interface object, in the units of its canvas. Anchors (0 … 1 of the parent's
/// rectangle) and the size delta give the size; the pivot (0 … 1 of the own rectangle) is the point the
/// transform's local position places, and the anchored position is that point's offset from the anchors'
/// reference point. The transform stays the truth for position: moving it moves the rectangle. Recomputes
/// at once when its own values change and when the parent's rectangle changes through its RectTransform.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 size;
    private Vector2 appliedPivot;
    private Vector2 appliedReference;
    private Transform? appliedParent;
    private bool applied;

    /// <summary>
    /// A scale about the pivot applied only when drawing (a pressed button shrinking): the rectangle, its hit
    /// area, its children's layout and its transform stay as they are. 1 unless set.
    /// </summary>
    public float VisualScale { get; set; } = 1f;

    /// <summary>Increases whenever the rectangle's size, pivot or anchors changed.</summary>
    public int RectVersion { get; private set; }

    /// <summary>Lower-left anchor as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (value != anchorMin) { EnsureCurrent(); anchorMin = value; Apply(); } }
    }

    /// <summary>Upper-right anchor as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (value != anchorMax) { EnsureCurrent(); anchorMax = value; Apply(); } }
    }

    /// <summary>The point of the own rectangle (fractions of its size) that the local position places.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { if (value != pivot) { EnsureCurrent(); pivot = value; Apply(); } }
    }

    /// <summary>Size minus the size of the span between the anchors, in canvas units.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (value != sizeDelta) { EnsureCurrent(); sizeDelta = value; Apply(); } }
    }

    /// <summary>Offset of the pivot from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureCurrent();
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - appliedReference;
        }
        set
        {
            EnsureCurrent();
            var target = appliedReference + value;
            var p = Transform.LocalPosition;
            if (p.X != target.X || p.Y != target.Y) Transform.LocalPosition = new Vector3(target, p.Z);
        }
    }

    /// <summary>The rectangle's size in its own units (before the transform's scale).</summary>
    public Vector2 Size
    {
        get { EnsureCurrent(); return size; }
        set => SizeDelta = value - AnchorSpan();
    }

    /// <summary>The rectangle relative to the pivot, in local units: X, Y are its lower-left corner.</summary>
    public Rect Rect
    {
        get
        {
            EnsureCurrent();
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            var newDelta = max - value;
            SizeDelta = newDelta;
            AnchoredPosition = value + newDelta * pivot;
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            var newDelta = value - min;
            SizeDelta = newDelta;
            AnchoredPosition = min + newDelta * pivot;
        }
    }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        EnsureCurrent();
        anchorMin = min;
        anchorMax = max;
        Apply();
    }

    /// <summary>
    /// Anchors to one point of the parent (fractions 0 … 1), with the pivot at the same point unless given,
    /// then sets the anchored position and the size; returns this rectangle.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        SetAnchors(anchor, anchor);
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Stretches over the whole parent with the given insets (left, bottom, right, top) in canvas units.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Moves and sizes this rectangle so it covers the given rectangle of the parent's local space.</summary>
    public void SetRectInParent(Rect parentLocal)
    {
        Size = parentLocal.Size;
        var target = parentLocal.Min + parentLocal.Size * pivot;
        var p = Transform.LocalPosition;
        if (p.X != target.X || p.Y != target.Y) Transform.LocalPosition = new Vector3(target, p.Z);
    }

    /// <summary>This rectangle in the parent's local space (ignoring the own rotation and scale).</summary>
    public Rect RectInParent
    {
        get
        {
            var r = Rect;
            var p = Transform.LocalPosition;
            return new Rect(p.X + r.X, p.Y + r.Y, r.Width, r.Height);
        }
    }

    /// <summary>
    /// Writes the four corners in world space (screen pixels on a screen-space canvas), counter-clockwise
    /// from the lower left.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Room for four corners is needed", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>The canvas at the top of this object's parents, or null.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>The rectangle in the root canvas's units and space (lower-left origin), or the local rectangle without a canvas.</summary>
    public Rect CanvasRect
    {
        get
        {
            var canvas = RootCanvas;
            if (canvas == null || canvas.SceneObject == SceneObject) return Rect;
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            var toCanvas = canvas.Transform.WorldToLocal;
            var canvasRect = canvas.RectTransform.Rect;
            return Bounds(corners, toCanvas, -canvasRect.Min);
        }
    }

    /// <summary>
    /// The rectangle's bounds on the screen in pixels, origin at the bottom left. On a world-space canvas the
    /// corners are projected through its camera (<see cref="CanvasSpace.CameraOf"/>); without one, or with a
    /// corner behind it, the result is empty.
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            var canvas = RootCanvas;
            if (canvas != null && canvas.RenderMode == CanvasRenderMode.WorldSpace)
            {
                if (CanvasSpace.CameraOf(canvas) is not { } camera) return default;
                for (var i = 0; i < 4; i++)
                {
                    corners[i] = camera.WorldToScreenPoint(corners[i]);
                    if (!(corners[i].Z > 0f)) return default;
                }
            }
            return Bounds(corners, Matrix4x4.Identity, Vector2.Zero);
        }
    }

    /// <summary>
    /// Converts a screen point (pixels, bottom-left origin) into this rectangle's local space: directly on a
    /// screen-space canvas, through the event camera's ray and the rectangle's plane on a world-space one.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        var canvas = RootCanvas;
        if (canvas == null || canvas.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            var p = Vector3.Transform(new Vector3(screenPoint, 0f), Transform.WorldToLocal);
            local = new Vector2(p.X, p.Y);
            return true;
        }
        return WorldRayToLocal(canvas, screenPoint, out local, out _);
    }

    internal bool WorldRayToLocal(Canvas canvas, Vector2 screenPoint, out Vector2 local, out float distance)
    {
        local = default;
        distance = 0f;
        if (CanvasSpace.CameraOf(canvas) is not { } camera || !camera.IsActiveAndEnabled) return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        var origin = ray.Origin;
        var direction = ray.Direction;
        var m = Transform.LocalToWorld;
        var planePoint = m.Translation;
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        var denominator = Vector3.Dot(normal, direction);
        if (MathF.Abs(denominator) < 1e-6f || float.IsNaN(denominator)) return false;
        distance = Vector3.Dot(planePoint - origin, normal) / denominator;
        if (distance < 0f) return false;
        var hit = origin + direction * distance;
        var p = Vector3.Transform(hit, Transform.WorldToLocal);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    private static Rect Bounds(ReadOnlySpan<Vector3> corners, Matrix4x4 m, Vector2 offset)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, m);
            var q = new Vector2(p.X, p.Y) + offset;
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Computes the rectangle on first use, and again after the transform moved to a new parent.</summary>
    internal void EnsureCurrent()
    {
        if (!applied || Transform.Parent != appliedParent) Apply();
    }

    private Vector2 AnchorSpan()
    {
        var parentRect = ParentRect();
        return (anchorMax - anchorMin) * parentRect.Size;
    }

    private Rect ParentRect()
    {
        var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        return parent?.Rect ?? default;
    }

    /// <summary>Recomputes size and reference point; keeps the anchored position unless the parent changed.</summary>
    internal void Apply()
    {
        var parentRect = ParentRect();
        var min = parentRect.Min + anchorMin * parentRect.Size;
        var max = parentRect.Min + anchorMax * parentRect.Size;
        var newSize = max - min + sizeDelta;
        var newReference = Vector2.Lerp(min, max, pivot);

        var p = Transform.LocalPosition;
        if (!applied)
        {
            // a new rectangle takes the object's current local position as its anchored position
            Transform.LocalPosition = new Vector3(newReference + new Vector2(p.X, p.Y), p.Z);
        }
        else if (Transform.Parent == appliedParent && newReference != appliedReference)
        {
            var shift = newReference - appliedReference;
            Transform.LocalPosition = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
        }
        // after a new parent the transform kept its world pose; the anchored position follows from it

        // children are placed from this object's pivot, so they follow a change of size or pivot
        var changed = !applied || newSize != size || pivot != appliedPivot;
        applied = true;
        appliedPivot = pivot;
        appliedParent = Transform.Parent;
        appliedReference = newReference;
        size = newSize;
        RectVersion++;
        if (changed) RefreshChildren();
    }

    private void RefreshChildren()
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject.GetComponent<RectTransform>();
            if (child != null && child.applied) child.Apply();
        }
    }
}
