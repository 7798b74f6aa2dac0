using System.Numerics;
using System.Runtime.InteropServices;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>
/// What the backend draws of the user interface, gathered after LateUpdate: every enabled root canvas in
/// draw order (world-space canvases first, then screen-space ones by sorting order and hierarchy), and in
/// each its visible graphics in hierarchy order (parents before children). Reused from frame to frame,
/// so collecting allocates nothing once the lists have grown.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCanvas> canvases = new();
    private readonly List<UiDrawItem> items = new();

    /// <summary>The canvases drawn this frame, in draw order.</summary>
    public IReadOnlyList<UiDrawCanvas> Canvases => canvases;

    /// <summary>Every item of every canvas, in draw order.</summary>
    public ReadOnlySpan<UiDrawItem> Items => CollectionsMarshal.AsSpan(items);

    /// <summary>The items of one canvas.</summary>
    public ReadOnlySpan<UiDrawItem> ItemsOf(in UiDrawCanvas canvas) => Items.Slice(canvas.First, canvas.Count);

    /// <summary>Refills the list from the runtime's canvases.</summary>
    public void Collect(UiSystem system)
    {
        canvases.Clear();
        items.Clear();
        system.ExpireAfterimages();
        var lingering = system.Afterimages;
        var nextLingering = 0;
        var sorted = system.Canvases;
        for (var i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            // afterimages take their place among the screen-space canvases by sorting order
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
                while (nextLingering < lingering.Count && lingering[nextLingering].Canvas.SortingOrder < canvas.SortingOrder)
                    AddLingering(system, lingering[nextLingering++]);
            var first = items.Count;
            Visit(canvas.Transform, canvas, 1f, false, default, Matrix4x4.Identity, false);
            canvases.Add(new UiDrawCanvas(canvas, canvas.RenderMode, canvas.Transform.LocalToWorld, first, items.Count - first));
        }
        while (nextLingering < lingering.Count) AddLingering(system, lingering[nextLingering++]);
    }

    private void AddLingering(UiSystem system, Afterimage afterimage)
    {
        var canvas = afterimage.Canvas;
        var alpha = Math.Clamp(afterimage.Pose(system.AfterimageProgress(afterimage)), 0f, 1f);
        if (alpha <= 0f) return;
        var first = items.Count;
        Visit(canvas.Transform, canvas, alpha, false, default, Matrix4x4.Identity, false, lingering: true);
        canvases.Add(new UiDrawCanvas(canvas, CanvasRenderMode.ScreenSpace, canvas.Transform.LocalToWorld, first, items.Count - first, IsLingering: true));
    }

    private void Visit(Transform t, Canvas canvas, float alpha, bool clipped, Rect clip, Matrix4x4 visual, bool visuallyScaled, bool lingering = false, bool isRoot = true)
    {
        var o = t.SceneObject;
        // an afterimage's root is switched off; below it, what was shown is what is switched on itself
        if (lingering ? !(isRoot || o.ActiveSelf) || o.IsDestroyed : !o.ActiveInHierarchy) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true } group:
                    alpha *= group.Alpha;
                    break;
                case RectTransform { VisualScale: not 1f } scaled:
                    // about the object's own origin (its pivot) in its own plane, then the parents' visual scales; on a
                    // world canvas lying in any direction the scale must stay in the canvas's plane, not world x and y
                    var own = t.WorldToLocal * Matrix4x4.CreateScale(scaled.VisualScale, scaled.VisualScale, 1f) * t.LocalToWorld;
                    visual = visuallyScaled ? own * visual : own;
                    visuallyScaled = true;
                    break;
                case RectMask { Enabled: true }:
                    var maskRect = MaskRect(o, canvas);
                    clip = clipped ? clip.Intersect(maskRect) : maskRect;
                    clipped = true;
                    break;
            }
        }
        if (alpha <= 0f) return;
        if (clipped && (clip.Width <= 0f || clip.Height <= 0f)) return;

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { Enabled: true } graphic) continue;
            var color = graphic.TintedColor;
            color = color with { A = color.A * alpha };
            Rect rect;
            if (graphic is Kit.RoundedBox box)
            {
                if (!box.ShowsAnything(color, alpha)) continue;
                rect = box.RectTransform.Rect;
            }
            else if (color.A <= 0f) continue;
            else if (graphic is Image image) rect = image.DrawRect;
            else if (graphic is Label label)
            {
                if (label.Text.Length == 0) continue;
                rect = label.RectTransform.Rect;
            }
            else rect = graphic.RectTransform.Rect;
            var toWorld = visuallyScaled ? t.LocalToWorld * visual : t.LocalToWorld;
            items.Add(new UiDrawItem(graphic, color, rect, toWorld, clipped, clip, alpha));
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], canvas, alpha, clipped, clip, visual, visuallyScaled, lingering, false);
    }

    /// <summary>
    /// The rectangle a mask clips to: screen pixels on a screen-space canvas, the canvas's own local units on
    /// a world-space one (whose plane everything on it shares).
    /// </summary>
    internal static Rect MaskRect(SceneObject mask, Canvas canvas)
    {
        if (mask.GetComponent<RectTransform>() is not { } rect) return default;
        return canvas.RenderMode == CanvasRenderMode.ScreenSpace ? rect.ScreenRect : CanvasSpace.ToCanvas(canvas, mask.Transform.LocalToWorld, rect.Rect);
    }
}
