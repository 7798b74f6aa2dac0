using System.Numerics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>
/// The root of a user interface. A screen-space canvas (a root object) covers the window: its rectangle is
/// the reference resolution scaled to the window, and its world space is screen pixels (origin bottom
/// left). A world-space canvas is a flat rectangle on a 3D object; its transform's scale turns canvas units
/// into world units, and it takes pointer input through <see cref="EventCamera"/> (or the main camera). Masks
/// on either kind clip drawing, the pointer and the automation map alike. A canvas below another
/// canvas is only a container of its parent's interface.
/// </summary>
public sealed class Canvas : Component
{
    private CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpace;
    private CanvasScaleMode scaleMode = CanvasScaleMode.ShrinkToFit;
    private Vector2 referenceResolution = new(720f, 1280f);
    private float matchWidthOrHeight;
    private int appliedWidth;
    private int appliedHeight;
    private RectTransform? rectTransform;
    private bool placed;

    /// <summary>Screen space (the default) or world space.</summary>
    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set { renderMode = value; RefreshIfPlaced(); }
    }

    /// <summary>How a screen-space canvas scales its reference resolution to the window.</summary>
    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set { scaleMode = value; RefreshIfPlaced(); }
    }

    /// <summary>The screen size the interface is laid out for, in canvas units (720 × 1280 unless set).</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set { referenceResolution = Vector2.Max(value, Vector2.One); RefreshIfPlaced(); }
    }

    /// <summary>0 matches the width, 1 the height, between blends them (in <see cref="CanvasScaleMode.MatchWidthOrHeight"/>).</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set { matchWidthOrHeight = Math.Clamp(value, 0f, 1f); RefreshIfPlaced(); }
    }

    /// <summary>Screen pixels per canvas unit of a screen-space canvas; 1 on a world-space canvas.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Draw and input order among canvases: higher is drawn later and takes the pointer first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The camera that turns pointer positions into rays for a world-space canvas; unset, the main camera does.</summary>
    public Camera? EventCamera { get; set; }

    /// <summary>The canvas's own rectangle (added when missing).</summary>
    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Fits a screen-space canvas to the current window size now; runs by itself when enabled and when the
    /// window is resized.
    /// </summary>
    public void Refresh()
    {
        placed = true;
        if (renderMode == CanvasRenderMode.WorldSpace || !IsRoot)
        {
            ScaleFactor = 1f;
            return;
        }
        var screen = SceneObject.Runtime.Screen;
        appliedWidth = screen.Width;
        appliedHeight = screen.Height;
        ScaleFactor = ComputeScale(screen.Width, screen.Height);

        var rect = RectTransform;
        rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(screen.Width / ScaleFactor, screen.Height / ScaleFactor);
        var position = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
        if (Transform.Parent == null)
        {
            Transform.LocalPosition = position;
            Transform.LocalRotation = Quaternion.Identity;
            Transform.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
        }
        else
        {
            Transform.Position = position;
            Transform.Rotation = Quaternion.Identity;
            var parentScale = Transform.Parent.LossyScale;
            Transform.LocalScale = new Vector3(
                parentScale.X == 0f ? ScaleFactor : ScaleFactor / parentScale.X,
                parentScale.Y == 0f ? ScaleFactor : ScaleFactor / parentScale.Y, 1f);
        }
    }

    // settings made before the canvas is on an object wait for its first refresh
    private void RefreshIfPlaced()
    {
        if (placed) Refresh();
    }

    private float ComputeScale(int width, int height)
    {
        var sx = width / referenceResolution.X;
        var sy = height / referenceResolution.Y;
        var scale = scaleMode switch
        {
            // blending in log space treats a doubling of either side alike
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), matchWidthOrHeight)),
            CanvasScaleMode.ShrinkToFit => MathF.Min(sx, sy),
            CanvasScaleMode.Expand => MathF.Max(sx, sy),
            _ => 1f,
        };
        return scale > 0f && float.IsFinite(scale) ? scale : 1f;
    }

    protected override void OnEnable()
    {
        Refresh();
        SceneObject.Runtime.Screen.Resized += OnScreenResized;
        UiSystem.Of(SceneObject.Runtime).Register(this);
    }

    protected override void OnDisable()
    {
        SceneObject.Runtime.Screen.Resized -= OnScreenResized;
        UiSystem.Of(SceneObject.Runtime).Unregister(this);
    }

    protected override void Update()
    {
        var screen = Screen;
        if (renderMode == CanvasRenderMode.ScreenSpace && (screen.Width != appliedWidth || screen.Height != appliedHeight)) Refresh();
    }

    protected override void LateUpdate() => UiSystem.Of(SceneObject.Runtime).LayoutOncePerFrame();

    private void OnScreenResized(int width, int height) => Refresh();
}
