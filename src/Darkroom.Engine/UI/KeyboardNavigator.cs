using Darkroom.Engine.Input;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>
/// Keyboard focus for the controls on screen: Tab and Shift+Tab move it in reading order (rows top to bottom,
/// each row left to right) among the visible, interactable buttons, sliders and text fields, inside the topmost
/// <see cref="FocusTrap"/> when there is one; Enter and Space press a focused button, Left and Right move a
/// focused slider. The ring shows from the first Tab until the pointer is pressed. Runs with the pointer
/// routing, before any component's Update; a key it acted on is taken from the frame.
/// </summary>
internal sealed class KeyboardNavigator
{
    private readonly UiSystem ui;
    private readonly List<Candidate> candidates = new();
    private readonly List<Candidate> trapped = new();

    public KeyboardNavigator(UiSystem ui) => this.ui = ui;

    public Selectable? Focus { get; private set; }

    public bool RingShown { get; private set; }

    /// <summary>The focused control, while its ring shows and it can still take the keyboard; otherwise null.</summary>
    public Selectable? ShownFocus => RingShown && Focus is { IsDestroyed: false, IsActiveAndEnabled: true, IsInteractable: true } focus ? focus : null;

    public void SetFocus(Selectable? control, bool showRing)
    {
        Focus = control;
        RingShown = showRing && control != null;
        if (control is TextInput input) ui.SetFocus(input);
        else if (ui.FocusHolder != null) ui.SetFocus(null);
    }

    public void Process(Keyboard keyboard, Pointer pointer)
    {
        if (pointer.Pressed) RingShown = false;
        if (keyboard.IsPressed(Key.Tab))
        {
            keyboard.Consume(Key.Tab);
            var back = keyboard.IsHeld(Key.LeftShift) || keyboard.IsHeld(Key.RightShift);
            Step(back ? -1 : 1);
            return;
        }
        if (ShownFocus is not { } focus) return;
        switch (focus)
        {
            case Button button when keyboard.IsPressed(Key.Enter) || keyboard.IsPressed(Key.Space):
                keyboard.Consume(Key.Enter);
                keyboard.Consume(Key.Space);
                button.Press();
                break;
            case Slider slider when keyboard.IsPressed(Key.Left) || keyboard.IsPressed(Key.Right):
                var step = keyboard.IsPressed(Key.Right) ? 0.1f : -0.1f;
                keyboard.Consume(Key.Left);
                keyboard.Consume(Key.Right);
                slider.NormalizedValue = Math.Clamp(slider.NormalizedValue + step, 0f, 1f);
                break;
        }
    }

    /// <summary>The controls Tab moves through now, in order.</summary>
    public IReadOnlyList<Selectable> Order()
    {
        Collect();
        return trapped.ConvertAll(c => c.Control);
    }

    private void Step(int direction)
    {
        Collect();
        if (trapped.Count == 0)
        {
            SetFocus(null, false);
            return;
        }
        var at = trapped.FindIndex(c => ReferenceEquals(c.Control, Focus));
        int next;
        if (at < 0) next = direction > 0 ? 0 : trapped.Count - 1;
        // the first Tab shows the ring where the focus already is, if it is still on screen
        else if (!RingShown) next = at;
        else next = ((at + direction) % trapped.Count + trapped.Count) % trapped.Count;
        SetFocus(trapped[next].Control, true);
    }

    private void Collect()
    {
        candidates.Clear();
        trapped.Clear();
        FocusTrap? top = null;
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.IsRoot) Walk(canvas.Transform, canvas, null, ref top);
        }
        foreach (var c in candidates)
            if (ReferenceEquals(c.Trap, top)) trapped.Add(c);
        SortInReadingOrder(trapped);
    }

    private void Walk(Transform t, Canvas canvas, FocusTrap? trap, ref FocusTrap? top)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<FocusTrap>() is { IsActiveAndEnabled: true } own)
        {
            trap = own;
            // canvases come in draw order and a canvas's objects in hierarchy order: the last trap met is on top
            top = own;
        }
        if (o.GetComponent<Selectable>() is { IsActiveAndEnabled: true, IsInteractable: true } control and (Button or Slider or TextInput)
            && CanvasGroup.AlphaAt(o) > 0f && ui.ScreenRectOf(control, canvas).Intersect(Window()) is { Width: > 0f, Height: > 0f } rect)
        {
            candidates.Add(new Candidate(control, trap, rect));
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], canvas, trap, ref top);
    }

    private Rect Window() => new(0f, 0f, ui.Runtime.Screen.Width, ui.Runtime.Screen.Height);

    // rows first: a control whose middle lies within the row's first (highest) control starts no new row
    private static void SortInReadingOrder(List<Candidate> list)
    {
        list.Sort((a, b) => b.Rect.YMax.CompareTo(a.Rect.YMax));
        var start = 0;
        while (start < list.Count)
        {
            var row = list[start].Rect;
            var end = start + 1;
            while (end < list.Count && list[end].Rect.Center.Y >= row.Y && list[end].Rect.Center.Y <= row.YMax) end++;
            list.Sort(start, end - start, Comparer<Candidate>.Create((a, b) => a.Rect.X.CompareTo(b.Rect.X)));
            start = end;
        }
    }

    private readonly record struct Candidate(Selectable Control, FocusTrap? Trap, Rect Rect);
}
