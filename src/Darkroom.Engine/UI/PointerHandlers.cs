namespace Darkroom.Engine.UI;

// Components on user-interface objects implement these to receive the pointer events the UI system
// dispatches each frame right after the input is latched, before any component's Update. The event object is reused: read it in the
// call, do not keep it.

/// <summary>The pointer came over this object's rectangle (or a child's); once per crossing.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(UiPointerEvent e);
}

/// <summary>The pointer left this object and all its children; once per crossing.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(UiPointerEvent e);
}

/// <summary>The pointer went down over this object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(UiPointerEvent e);
}

/// <summary>The pointer that went down over this object went up (wherever it is now), or a drag took it over.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(UiPointerEvent e);
}

/// <summary>The pointer went down and up over this object without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(UiPointerEvent e);
}

/// <summary>A press on this object moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(UiPointerEvent e);
}

/// <summary>The pointer moved during a drag that began on this object; once per frame with movement.</summary>
public interface IDragHandler
{
    void OnDrag(UiPointerEvent e);
}

/// <summary>The pointer went up at the end of a drag that began on this object.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(UiPointerEvent e);
}

/// <summary>The scroll wheel turned while the pointer was over this object.</summary>
public interface IScrollHandler
{
    void OnScroll(UiPointerEvent e);
}
