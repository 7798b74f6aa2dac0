using Darkroom.Engine.Input;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>
/// Turns the primary pointer into user-interface events once per frame: enter and exit as the pointer
/// crosses objects, down, up and click, drags past the threshold, and the scroll wheel. The pointer itself
/// stays global: game code still sees every press, over a control or not.
/// </summary>
internal sealed class PointerRouter
{
    private readonly UiSystem system;
    private readonly UiPointerEvent e = new();
    private List<SceneObject> hovered = new();
    private List<SceneObject> nextHovered = new();
    private SceneObject? downTarget;
    private SceneObject? clickTarget;
    private SceneObject? dragTarget;
    private Canvas? pressCanvas;
    private bool pressActive;
    private bool dragging;

    public PointerRouter(UiSystem system) => this.system = system;

    public SceneObject? HoveredObject { get; private set; }

    /// <summary>True while a press is tracked or the pointer is over something, so a last exit or release is owed.</summary>
    public bool Busy => pressActive || hovered.Count > 0 || HoveredObject != null;

    public void Process(Pointer pointer)
    {
        var hit = UiRaycaster.Raycast(system.Canvases, pointer.Position);
        var hitObject = hit.Graphic?.SceneObject;
        HoveredObject = hitObject;
        e.Position = pointer.Position;
        e.Delta = pointer.Delta;
        e.Scroll = pointer.Scroll;
        e.Hit = hitObject;
        // off every canvas, events of a running press still name the canvas it began on
        e.Canvas = hit.Canvas ?? pressCanvas;
        e.Dragging = dragging;

        UpdateHover(hitObject);

        if (pointer.Pressed) Press(hitObject, hit.Canvas);
        if (pressActive && pointer.Held && !pointer.Pressed) Drag(pointer);
        if (pressActive && pointer.Released) Release(hitObject);
        if (pointer.Scroll != 0f && hitObject != null)
        {
            var target = FindHandler<IScrollHandler>(hitObject);
            if (target != null) Send<IScrollHandler>(target, static (h, ev) => h.OnScroll(ev));
        }
    }

    /// <summary>Drops references into a canvas that went away, sending exits for what the pointer was over.</summary>
    public void Forget(Canvas canvas)
    {
        if (pressCanvas == canvas)
        {
            pressActive = false;
            dragging = false;
            downTarget = clickTarget = dragTarget = null;
        }
        for (var i = hovered.Count - 1; i >= 0; i--)
        {
            if (!hovered[i].ActiveInHierarchy || hovered[i].IsDestroyed || hovered[i].Transform.IsChildOf(canvas.Transform))
            {
                var gone = hovered[i];
                hovered.RemoveAt(i);
                if (!gone.IsDestroyed) Send<IPointerExitHandler>(gone, static (h, ev) => h.OnPointerExit(ev));
            }
        }
    }

    private void UpdateHover(SceneObject? hitObject)
    {
        nextHovered.Clear();
        for (var t = hitObject?.Transform; t != null; t = t.Parent)
        {
            nextHovered.Add(t.SceneObject);
            if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsRoot) break;
        }
        // exits deepest first, then enters from the outside in
        for (var i = 0; i < hovered.Count; i++)
        {
            if (!nextHovered.Contains(hovered[i]) && !hovered[i].IsDestroyed)
                Send<IPointerExitHandler>(hovered[i], static (h, ev) => h.OnPointerExit(ev));
        }
        for (var i = nextHovered.Count - 1; i >= 0; i--)
        {
            if (!hovered.Contains(nextHovered[i]))
                Send<IPointerEnterHandler>(nextHovered[i], static (h, ev) => h.OnPointerEnter(ev));
        }
        (hovered, nextHovered) = (nextHovered, hovered);
    }

    private void Press(SceneObject? hitObject, Canvas? canvas)
    {
        pressActive = true;
        dragging = false;
        pressCanvas = canvas;
        e.PressPosition = e.Position;
        downTarget = hitObject == null ? null : FindHandler<IPointerDownHandler>(hitObject);
        clickTarget = hitObject == null ? null : FindHandler<IPointerClickHandler>(hitObject);
        dragTarget = hitObject == null ? null : FindHandler<IDragHandler>(hitObject);

        var input = hitObject == null ? null : FindFocusable(hitObject);
        system.SetFocus(input);

        if (downTarget != null) Send<IPointerDownHandler>(downTarget, static (h, ev) => h.OnPointerDown(ev));
    }

    private void Drag(Pointer pointer)
    {
        if (!dragging)
        {
            if (dragTarget == null) return;
            if ((pointer.Position - e.PressPosition).Length() < system.DragThreshold) return;
            dragging = true;
            e.Dragging = true;
            // a drag takes the press over: the control under the finger lets go and will not click
            if (downTarget != null && downTarget != dragTarget)
            {
                Send<IPointerUpHandler>(downTarget, static (h, ev) => h.OnPointerUp(ev));
                downTarget = null;
            }
            if (clickTarget != dragTarget) clickTarget = null;
            Send<IBeginDragHandler>(dragTarget, static (h, ev) => h.OnBeginDrag(ev));
            Send<IDragHandler>(dragTarget, static (h, ev) => h.OnDrag(ev));
            return;
        }
        if (dragTarget != null && pointer.Delta != System.Numerics.Vector2.Zero)
            Send<IDragHandler>(dragTarget, static (h, ev) => h.OnDrag(ev));
    }

    private void Release(SceneObject? hitObject)
    {
        pressActive = false;
        if (downTarget != null) Send<IPointerUpHandler>(downTarget, static (h, ev) => h.OnPointerUp(ev));
        if (clickTarget != null && !dragging && hitObject != null && FindHandler<IPointerClickHandler>(hitObject) == clickTarget)
            Send<IPointerClickHandler>(clickTarget, static (h, ev) => h.OnPointerClick(ev));
        if (dragging && dragTarget != null) Send<IEndDragHandler>(dragTarget, static (h, ev) => h.OnEndDrag(ev));
        dragging = false;
        e.Dragging = false;
        downTarget = clickTarget = dragTarget = null;
        pressCanvas = null;
    }

    private static TextInput? FindFocusable(SceneObject start)
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<TextInput>() is { IsActiveAndEnabled: true } input && input.IsInteractable) return input;
        }
        return null;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with an active handler of the kind.</summary>
    private static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.SceneObject;
            }
        }
        return null;
    }

    private void Send<T>(SceneObject target, Action<T, UiPointerEvent> call) where T : class
    {
        if (target.IsDestroyed) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    call(handler, e);
                }
                catch (Exception ex)
                {
                    Diagnostics.Log.Error($"{components[i].GetType().Name} failed on a pointer event on '{target.Name}': {ex}");
                }
            }
        }
    }
}
