using System.Numerics;
using Darkroom.Engine.Mathematics;
using System.Runtime.CompilerServices;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>
/// The user interface of one runtime: its canvases in draw order, pointer routing, keyboard focus, layout
/// and text metrics. Pointer events are dispatched once per frame right after the input is latched, before
/// any component's Update; layout runs once per frame in LateUpdate, before drawing.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<Runtime, UiSystem> systems = new();

    private readonly List<Canvas> canvases = new();
    private readonly List<Afterimage> afterimages = new();
    private readonly List<LayoutGroup> layoutGroups = new();
    private readonly List<ContentSizeFitter> fitters = new();
    private readonly PointerRouter router;
    private readonly KeyboardNavigator navigator;
    private int layoutFrame = -1;
    private TextInput? focused;

    private UiSystem(Runtime runtime)
    {
        Runtime = runtime;
        router = new PointerRouter(this);
        navigator = new KeyboardNavigator(this);
        runtime.InputLatched += ProcessInput;
    }

    /// <summary>The user interface of a runtime, made on first use.</summary>
    public static UiSystem Of(Runtime runtime) => systems.GetValue(runtime, static r => new UiSystem(r));

    /// <summary>The user interface of the runtime of this thread.</summary>
    public static UiSystem Current => Of(Runtime.Current);

    /// <summary>The runtime this interface belongs to.</summary>
    public Runtime Runtime { get; }

    /// <summary>Text measurement; the backend replaces the fixed-advance default with its font's metrics.</summary>
    public IFontMetrics FontMetrics { get; set; } = FixedAdvanceFontMetrics.Default;

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The text input that receives typed text, or null.</summary>
    public TextInput? Focused => focused is { IsActiveAndEnabled: true } ? focused : null;

    internal TextInput? FocusHolder => focused;

    /// <summary>The control Tab moved to last (or <see cref="FocusControl"/> chose), or null; it may have left the screen since.</summary>
    public Selectable? KeyboardFocus => navigator.Focus;

    /// <summary>The focused control while its ring shows (from a Tab until the pointer is pressed) and it can take the keyboard; null otherwise.</summary>
    public Selectable? ShownKeyboardFocus => navigator.ShownFocus;

    /// <summary>Moves the keyboard focus to <paramref name="control"/> (null clears it), showing the ring when asked.</summary>
    public void FocusControl(Selectable? control, bool showRing = true) => navigator.SetFocus(control, showRing);

    /// <summary>The controls Tab moves through now, in order: those of the topmost focus trap, or all when there is none. Allocates.</summary>
    public IReadOnlyList<Selectable> TabOrder() => navigator.Order();

    /// <summary>The topmost object under the pointer as of this frame's input pass, or null.</summary>
    public SceneObject? Hovered => router.HoveredObject;

    /// <summary>The control that would take a press at the pointer (the hovered object's nearest interactable selectable), or null; backends show a hand cursor over it.</summary>
    public Selectable? HoveredControl
    {
        get
        {
            for (var t = router.HoveredObject?.Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Selectable>() is { IsActiveAndEnabled: true } selectable)
                    return selectable.IsInteractable ? selectable : null;
            return null;
        }
    }

    /// <summary>True when the pointer was over a raycast target in this frame's input pass.</summary>
    public bool IsPointerOverUi => router.HoveredObject != null;

    /// <summary>Enabled root canvases, world-space ones first, then by sorting order, then hierarchy order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return canvases;
        }
    }

    /// <summary>Canvases still drawn for a moment after they were switched off, by sorting order.</summary>
    public IReadOnlyList<Afterimage> Afterimages => afterimages;

    /// <summary>Keeps drawing a switched-off canvas while it leaves; a second one for the same canvas replaces the first.</summary>
    public void AddAfterimage(Afterimage afterimage)
    {
        RemoveAfterimage(afterimage.Canvas);
        afterimage.Started = Runtime.Clock.ExactRealTime;
        // kept in sorting order, so the draw list can slot them among the canvases
        var at = afterimages.Count;
        while (at > 0 && afterimages[at - 1].Canvas.SortingOrder > afterimage.Canvas.SortingOrder) at--;
        afterimages.Insert(at, afterimage);
    }

    /// <summary>Stops drawing a canvas's afterimage (it came back, or went for good); its end runs.</summary>
    public void RemoveAfterimage(Canvas canvas)
    {
        for (var i = afterimages.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(afterimages[i].Canvas, canvas)) continue;
            var gone = afterimages[i];
            afterimages.RemoveAt(i);
            gone.Done?.Invoke();
        }
    }

    /// <summary>The elapsed fraction of an afterimage now, dropping those whose time is up (their end runs).</summary>
    internal void ExpireAfterimages()
    {
        var now = Runtime.Clock.ExactRealTime;
        for (var i = afterimages.Count - 1; i >= 0; i--)
        {
            var a = afterimages[i];
            if (now - a.Started < a.Seconds && !a.Canvas.IsDestroyed && !a.Canvas.IsActiveAndEnabled) continue;
            afterimages.RemoveAt(i);
            a.Done?.Invoke();
        }
    }

    internal float AfterimageProgress(Afterimage a) =>
        a.Seconds <= 0f ? 1f : (float)Math.Clamp((Runtime.Clock.ExactRealTime - a.Started) / a.Seconds, 0.0, 1.0);

    /// <summary>Gives the keyboard to a text input (or takes it away with null); the old one ends its edit.</summary>
    public void SetFocus(TextInput? input)
    {
        if (focused == input) return;
        var old = focused;
        focused = input;
        old?.FocusLost();
        input?.FocusGained();
    }

    /// <summary>The topmost raycast target under a screen point (pixels, origin bottom left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint) => UiRaycaster.Raycast(Canvases, screenPoint).Graphic;

    /// <summary>Runs every enabled layout group and size fitter now.</summary>
    public void ForceLayout()
    {
        SortByDepth(fitters);
        for (var i = fitters.Count - 1; i >= 0; i--)
        {
            if (fitters[i].IsActiveAndEnabled) fitters[i].Fit();
        }
        SortByDepth(layoutGroups);
        for (var i = 0; i < layoutGroups.Count; i++)
        {
            if (layoutGroups[i].IsActiveAndEnabled) layoutGroups[i].Rebuild();
        }
    }

    /// <summary>
    /// Lists the active controls (buttons, sliders, text inputs, scroll views, and landmarks) of every enabled canvas in draw
    /// order, with the part of their rectangles that shows on screen: cut by the masks above them, and on a
    /// world-space canvas projected through its camera. Allocates; meant for automation maps, not for every frame.
    /// </summary>
    public void CollectControls(List<UiControlInfo> output)
    {
        output.Clear();
        var sorted = Canvases;
        for (var i = 0; i < sorted.Count; i++)
        {
            if (sorted[i].IsActiveAndEnabled && sorted[i].IsRoot) CollectControls(sorted[i].Transform, sorted[i], false, default, output, navigator.ShownFocus);
        }
    }

    private static void CollectControls(Transform t, Canvas canvas, bool clipped, Rect clip, List<UiControlInfo> output, Selectable? focusShown)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var components = o.Components;
        // a mask clips its own object too, as drawing does
        if (o.GetComponent<RectMask>() is { Enabled: true })
        {
            var maskRect = UiDrawList.MaskRect(o, canvas);
            clip = clipped ? clip.Intersect(maskRect) : maskRect;
            clipped = true;
        }
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled || c is not (Selectable or ScrollRect or UiLandmark)) continue;
            var screenRect = ShownRect(o, canvas, clipped, clip);
            var text = c switch
            {
                TextInput input => input.Text,
                _ => o.GetComponentInChildren<Label>()?.Text ?? "",
            };
            var interactable = c switch
            {
                Selectable s => s.IsInteractable,
                UiLandmark => false,
                _ => CanvasGroup.InteractableAt(o),
            };
            var visible = CanvasGroup.AlphaAt(o) > 0f && screenRect.Width > 0f && screenRect.Height > 0f;
            output.Add(new UiControlInfo(t.Path, c.GetType().Name, text, interactable, visible, screenRect,
                Focused: c is Selectable && ReferenceEquals(c, focusShown)));
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) CollectControls(children[i], canvas, clipped, clip, output, focusShown);
    }

    // the on-screen part of an object's rectangle; empty when it has none or it does not show
    private static Rect ShownRect(SceneObject o, Canvas canvas, bool clipped, Rect clip)
    {
        if (o.GetComponent<RectTransform>() is not { } rect) return default;
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
            return clipped ? rect.ScreenRect.Intersect(clip) : rect.ScreenRect;
        var onCanvas = CanvasSpace.ToCanvas(canvas, o.Transform.LocalToWorld, rect.Rect);
        if (clipped) onCanvas = onCanvas.Intersect(clip);
        if (onCanvas.Width <= 0f || onCanvas.Height <= 0f) return default;
        return CanvasSpace.TryProject(canvas, onCanvas, out var screen) ? screen : default;
    }

    /// <summary>The on-screen rectangle of a control on <paramref name="canvas"/> (its root canvas), in pixels; empty when it does not show.</summary>
    internal Rect ScreenRectOf(Selectable control, Canvas canvas) => ShownRect(control.SceneObject, canvas, false, default);

    /// <summary>The on-screen rectangle of a control, in pixels (origin bottom left); empty when it is not on an enabled canvas.</summary>
    public Rect ScreenRectOf(Selectable control)
    {
        for (var t = control.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { IsRoot: true } canvas) return ShownRect(control.SceneObject, canvas, false, default);
        return default;
    }

    private void ProcessInput()
    {
        if (canvases.Count == 0 && !router.Busy) return;
        router.Process(Runtime.Pointer);
        navigator.Process(Runtime.Keyboard, Runtime.Pointer);
    }

    internal void LayoutOncePerFrame()
    {
        var frame = Runtime.Clock.FrameCount;
        if (layoutFrame == frame) return;
        layoutFrame = frame;
        ForceLayout();
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
        router.Forget(canvas);
        if (focused != null && !focused.IsActiveAndEnabled) SetFocus(null);
    }

    internal void Register(LayoutGroup group)
    {
        if (!layoutGroups.Contains(group)) layoutGroups.Add(group);
    }

    internal void Unregister(LayoutGroup group) => layoutGroups.Remove(group);

    internal void Register(ContentSizeFitter fitter)
    {
        if (!fitters.Contains(fitter)) fitters.Add(fitter);
    }

    internal void Unregister(ContentSizeFitter fitter) => fitters.Remove(fitter);

    private void SortCanvases()
    {
        // insertion sort: stable, allocation-free and quick on a short, mostly sorted list
        for (var i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            var j = i - 1;
            while (j >= 0 && CompareCanvases(canvases[j], item) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = item;
        }
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        var mode = (a.RenderMode == CanvasRenderMode.ScreenSpace).CompareTo(b.RenderMode == CanvasRenderMode.ScreenSpace);
        if (mode != 0) return mode;
        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : CompareHierarchy(a.Transform, b.Transform);
    }

    /// <summary>Orders two transforms as a depth-first walk of their scenes would meet them.</summary>
    internal static int CompareHierarchy(Transform a, Transform b)
    {
        if (a == b) return 0;
        var sceneA = a.SceneObject.Scene;
        var sceneB = b.SceneObject.Scene;
        if (sceneA != sceneB) return sceneA == a.SceneObject.Runtime.PersistentScene ? 1 : -1;
        Span<int> pathA = stackalloc int[64];
        Span<int> pathB = stackalloc int[64];
        var lengthA = SiblingPath(a, pathA);
        var lengthB = SiblingPath(b, pathB);
        for (var i = 0; i < Math.Min(lengthA, lengthB); i++)
        {
            if (pathA[i] != pathB[i]) return pathA[i].CompareTo(pathB[i]);
        }
        return lengthA.CompareTo(lengthB);
    }

    private static int SiblingPath(Transform t, Span<int> path)
    {
        var depth = 0;
        for (var p = t; p != null; p = p.Parent) depth++;
        depth = Math.Min(depth, path.Length);
        var i = depth - 1;
        for (var p = t; p != null && i >= 0; p = p.Parent, i--) path[i] = p.SiblingIndex;
        return depth;
    }

    private static void SortByDepth<T>(List<T> items) where T : Component
    {
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var depth = Depth(item.Transform);
            var j = i - 1;
            while (j >= 0 && Depth(items[j].Transform) > depth)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }
}
