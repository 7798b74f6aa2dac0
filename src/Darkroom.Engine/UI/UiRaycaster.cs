using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>
/// Finds the topmost graphic under a screen point: canvases from the last drawn to the first (screen-space
/// above world-space), and within a canvas from the last drawn graphic back to the first.
/// </summary>
internal static class UiRaycaster
{
    public static UiHit Raycast(IReadOnlyList<Canvas> sortedCanvases, Vector2 screenPoint)
    {
        // world-space canvases sort before screen-space ones, so walking backwards meets the overlays first
        UiHit best = default;
        for (var i = sortedCanvases.Count - 1; i >= 0; i--)
        {
            var canvas = sortedCanvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
            {
                var hit = CastInto(canvas.Transform, canvas, screenPoint, screenPoint, noClip: true, clip: default);
                if (hit.Graphic != null) return hit;
                continue;
            }
            if (best.Graphic != null && best.Canvas!.SortingOrder > canvas.SortingOrder) break;
            // masks of a world-space canvas clip in its plane: the pointer is tested where its ray meets that plane
            var onCanvas = CanvasSpace.TryPointerOnCanvas(canvas, screenPoint, out var canvasPoint) ? canvasPoint : new Vector2(float.NaN);
            var worldHit = CastInto(canvas.Transform, canvas, screenPoint, onCanvas, noClip: true, clip: default);
            if (worldHit.Graphic == null) continue;
            if (best.Graphic == null || worldHit.Distance < best.Distance) best = worldHit;
        }
        return best;
    }

    // clipPoint is the pointer in the space masks clip in: screen pixels, or the world-space canvas's local units
    private static UiHit CastInto(Transform t, Canvas canvas, Vector2 screenPoint, Vector2 clipPoint, bool noClip, Rect clip)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return default;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true, BlocksRaycasts: false }:
                    return default;
                case RectMask { Enabled: true }:
                    var maskRect = UiDrawList.MaskRect(o, canvas);
                    clip = noClip ? maskRect : clip.Intersect(maskRect);
                    noClip = false;
                    if (!clip.Contains(clipPoint)) return default;
                    break;
            }
        }

        var children = t.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = CastInto(children[i], canvas, screenPoint, clipPoint, noClip, clip);
            if (hit.Graphic != null) return hit;
        }

        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is not Graphic { Enabled: true, RaycastTarget: true } graphic) continue;
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
            {
                var p = Vector3.Transform(new Vector3(screenPoint, 0f), t.WorldToLocal);
                if (graphic.HitsLocalPoint(new Vector2(p.X, p.Y))) return new UiHit(graphic, canvas, 0f);
            }
            else if (graphic.RectTransform.WorldRayToLocal(canvas, screenPoint, out var local, out var distance)
                && graphic.HitsLocalPoint(local))
            {
                return new UiHit(graphic, canvas, distance);
            }
        }
        return default;
    }
}
