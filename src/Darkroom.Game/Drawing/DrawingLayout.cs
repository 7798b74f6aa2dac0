using System.Numerics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.CameraFitting;

namespace Darkroom.Game.Drawing;

/// <summary>
/// The drawing screen in a landscape window: the sheet takes most of the height (the camera zooms in), the
/// prompt stands above it, the pen sizes, tools and Done beside it on the right and the template panel beside it on the
/// left. A portrait window keeps the authored layout. Applied whenever the window changes shape while the
/// sheet is up (LateUpdate); off, with the camera's zoom back, when the drawing screen goes.
/// </summary>
public sealed class DrawingLayout : Component
{
    /// <summary>Wider than tall by this much counts as landscape.</summary>
    public const float LandscapeAspect = 1.05f;

    /// <summary>How much nearer the camera comes in landscape, so the sheet fills about four fifths of the height.</summary>
    public float landscapeZoom = 1.8f;

    /// <summary>Gap between the sheet and the controls beside it, in canvas units.</summary>
    public float gap = 36f;

    public Drawing_Manager? drawing;
    public CameraScaler? cameraScaler;
    public RectTransform? promptPanel;
    public float paperSide = 1f;

    private bool? appliedLandscape;
    private (Vector2 Anchor, Vector2 Position, Vector2 Size, Vector2 Pivot)? promptPortrait;
    private (Vector2 Anchor, Vector2 Position, Vector2 Size, Vector2 Pivot)? sizesPortrait;

    /// <summary>Whether the landscape layout is in use.</summary>
    public bool IsLandscape => appliedLandscape == true;

    protected override void LateUpdate()
    {
        if (drawing?.drawingPlaneGO is not { ActiveInHierarchy: true } || drawing.mainCamera is not { } camera) return;
        var screen = SceneObject.Runtime.Screen;
        if (screen.Width <= 0 || screen.Height <= 0) return;
        var landscape = screen.Width > screen.Height * LandscapeAspect;
        if (appliedLandscape != landscape)
        {
            appliedLandscape = landscape;
            Zoom(landscape ? landscapeZoom : 1f, camera);
        }

        if (landscape) PlaceBesideSheet(camera);
        else RestorePortrait();
    }

    protected override void OnDisable()
    {
        if (appliedLandscape == true && drawing?.mainCamera is { } camera) Zoom(1f, camera);
        RestorePortrait();
        appliedLandscape = null;
    }

    // the sheet's framing is the drawing's start framing: the review move starts from it, and ends on the
    // same review framing as without the zoom
    private void Zoom(float zoom, Camera camera)
    {
        if (cameraScaler == null || drawing == null) return;
        cameraScaler.CameraZoom = zoom;
        drawing.mainCameraStartSize = camera.OrthographicSize;
        drawing.mainCameraTargetSize = camera.OrthographicSize * zoom + 1f;
    }

    private void PlaceBesideSheet(Camera camera)
    {
        if (drawing?.toolbarRectTr is not { } toolbar) return;
        var canvas = toolbar.SceneObject.GetComponentInParent<Canvas>();
        var scale = canvas is { ScaleFactor: > 0f } c ? c.ScaleFactor : 1f;
        // the sheet's corners on the screen, in canvas units from the lower left
        var half = paperSide / 2f;
        var low = camera.WorldToScreenPoint(new Vector3(-half, 0f, -half));
        var high = camera.WorldToScreenPoint(new Vector3(half, 0f, half));
        var left = MathF.Min(low.X, high.X) / scale;
        var right = MathF.Max(low.X, high.X) / scale;
        var bottom = MathF.Min(low.Y, high.Y) / scale;
        var top = MathF.Max(low.Y, high.Y) / scale;
        var middle = (bottom + top) / 2f;

        if (promptPanel != null)
        {
            promptPortrait ??= (promptPanel.AnchorMin, promptPanel.AnchoredPosition, promptPanel.SizeDelta, promptPanel.Pivot);
            var width = MathF.Min(promptPortrait.Value.Size.X, MathF.Max(right - left, 320f));
            promptPanel.Place(Vector2.Zero, new Vector2((left + right) / 2f, top + gap / 2f), new Vector2(width, promptPortrait.Value.Size.Y), new Vector2(0.5f, 0f));
        }

        // the toolbar's own layout stands its buttons above its bottom centre: that centre goes beside the sheet
        var toolbarSize = toolbar.SizeDelta;
        toolbar.Place(Vector2.Zero, new Vector2(right + gap + toolbarSize.X / 2f, middle - toolbarSize.Y / 2f), toolbarSize, new Vector2(0.5f, 0f));

        // the pen sizes, which stand between home and clear in portrait, go just above the tools' row (the prompt takes the top)
        if (drawing.penSizesRectTr is { } sizes && drawing.paintButton?.GetComponent<RectTransform>() is { } tool)
        {
            sizesPortrait ??= (sizes.AnchorMin, sizes.AnchoredPosition, sizes.SizeDelta, sizes.Pivot);
            var rowTop = middle - toolbarSize.Y / 2f + tool.AnchoredPosition.Y + tool.SizeDelta.Y / 2f;
            sizes.Place(Vector2.Zero, new Vector2(right + gap + toolbarSize.X / 2f, rowTop + gap / 2f), sizes.SizeDelta, new Vector2(0.5f, 0f));
        }

        if (drawing.templateButtonRectTr is { } panel)
        {
            var size = panel.SizeDelta;
            panel.Place(Vector2.Zero, new Vector2(left - gap - size.X, MathF.Max(bottom, 24f)), size, Vector2.Zero);
        }
    }

    private void RestorePortrait()
    {
        if (appliedLandscape != true && promptPortrait == null) return;
        if (promptPanel != null && promptPortrait is { } prompt) promptPanel.Place(prompt.Anchor, prompt.Position, prompt.Size, prompt.Pivot);
        promptPortrait = null;
        if (drawing?.penSizesRectTr is { } sizes && sizesPortrait is { } place) sizes.Place(place.Anchor, place.Position, place.Size, place.Pivot);
        sizesPortrait = null;
        if (drawing?.toolbarRectTr is { } toolbar)
        {
            var shown = drawing.templateButtonGO is { IsDestroyed: false, ActiveSelf: true };
            toolbar.Place(new Vector2(0.5f, 0f), new Vector2(shown ? drawing.toolbarShiftWithTemplates : 0f, 0f), toolbar.SizeDelta, new Vector2(0.5f, 0f));
        }

        drawing?.templateButtonRectTr?.Place(Vector2.Zero, new Vector2(24f, 24f), drawing.templateButtonRectTr.SizeDelta, Vector2.Zero);
    }
}
