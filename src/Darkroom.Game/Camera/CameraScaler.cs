using System.Numerics;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Game.CameraFitting;

/// <summary>
/// Keeps a camera's framing across screen aspect ratios. It takes the camera's orthographic size and
/// vertical field of view as the framing at <see cref="ReferenceResolution"/>'s aspect and rewrites them
/// whenever the aspect, the mode or the blend changes (checked every frame in Update), so that the chosen
/// dimension stays as composed. Every result is divided by <see cref="CameraZoom"/>.
/// </summary>
public sealed class CameraScaler : Component
{
    public enum WorkingMode
    {
        ConstantHeight = 0,
        ConstantWidth = 1,
        MatchWidthOrHeight = 2,
        Expand = 3,
        Shrink = 4,
    }

    /// <summary>The resolution the scene was composed for; only its ratio matters.</summary>
    public Vector2 ReferenceResolution = new(720f, 1280f);

    public WorkingMode Mode = WorkingMode.ConstantWidth;

    /// <summary>Blend for <see cref="WorkingMode.MatchWidthOrHeight"/>: 0 keeps the width, 1 the height; clamped when used.</summary>
    public float MatchWidthOrHeight = 0.5f;

    private Camera? componentCamera;
    private float targetAspect;
    private float cameraZoom = 1f;
    private float initialSize;
    private float initialFov;
    private float horizontalFov;
    private float previousUpdateAspect;
    private WorkingMode previousUpdateMode = WorkingMode.ConstantHeight;
    private float previousUpdateMatch;

    /// <summary>When true the owner calls <see cref="ExternalInitialization"/>; until then the scaler does nothing.</summary>
    public bool ExternalInit;

    /// <summary>Half the visible width at the reference aspect, in world units.</summary>
    public float HorizontalSize => initialSize * targetAspect;

    /// <summary>The horizontal field of view at the reference aspect, in degrees.</summary>
    public float HorizontalFov => horizontalFov;

    /// <summary>Zoom factor dividing every result; writing recomputes the camera at once.</summary>
    public float CameraZoom
    {
        get => cameraZoom;
        set
        {
            cameraZoom = value;
            Recompute();
        }
    }

    /// <summary>Takes the camera's current framing as the reference and recomputes; called on wake unless <see cref="ExternalInit"/> is set.</summary>
    public void ExternalInitialization()
    {
        componentCamera = GetComponent<Camera>();
        if (componentCamera == null)
        {
            Log.Error($"CameraScaler on '{Name}' has no camera on its object");
            return;
        }

        initialSize = componentCamera.OrthographicSize;
        targetAspect = ReferenceResolution.X / ReferenceResolution.Y;
        initialFov = componentCamera.FieldOfView;
        horizontalFov = CalcVerticalFov(initialFov, 1f / targetAspect);
        Recompute();
    }

    /// <summary>The vertical field of view, in degrees, that shows a horizontal field of view of <paramref name="hFovInDeg"/> at the aspect (width ÷ height).</summary>
    public static float CalcVerticalFov(float hFovInDeg, float aspectRatio)
    {
        var halfRadians = hFovInDeg * MathF.PI / 180f / 2f;
        return 2f * MathF.Atan(MathF.Tan(halfRadians) / aspectRatio) * 180f / MathF.PI;
    }

    protected override void Awake()
    {
        if (!ExternalInit) ExternalInitialization();
    }

    protected override void Update()
    {
        if (componentCamera == null || !HasScreen(componentCamera)) return;
        var aspect = componentCamera.Aspect;
        if (MathUtil.Approximately(aspect, previousUpdateAspect) && Mode == previousUpdateMode && MathUtil.Approximately(MatchWidthOrHeight, previousUpdateMatch)) return;
        Recompute();
        // only this check remembers what it framed for: initialisation and zoom writes leave the first frame to recompute again
        previousUpdateAspect = aspect;
        previousUpdateMode = Mode;
        previousUpdateMatch = MatchWidthOrHeight;
    }

    private void Recompute()
    {
        var camera = componentCamera;
        // a minimised window has no height and so no aspect; the framing waits for a real one
        if (camera == null || !HasScreen(camera)) return;
        var aspect = camera.Aspect;

        if (Mode is < WorkingMode.ConstantHeight or > WorkingMode.Shrink)
        {
            Log.Error("Incorrect CameraScaler.Mode: " + (int)Mode);
            return;
        }

        if (camera.Orthographic) camera.OrthographicSize = OrthographicSize(aspect) / cameraZoom;
        else camera.FieldOfView = FieldOfView(aspect) / cameraZoom;
    }

    private float OrthographicSize(float aspect)
    {
        var s = initialSize;
        var widthKept = s * targetAspect / aspect;
        return Mode switch
        {
            WorkingMode.ConstantHeight => s,
            WorkingMode.ConstantWidth => widthKept,
            WorkingMode.MatchWidthOrHeight => Blend(widthKept, s),
            WorkingMode.Expand => targetAspect > aspect ? widthKept : s,
            _ => targetAspect < aspect ? widthKept : s,
        };
    }

    private float FieldOfView(float aspect)
    {
        var f = initialFov;
        var widthKept = CalcVerticalFov(horizontalFov, aspect);
        return Mode switch
        {
            WorkingMode.ConstantHeight => f,
            WorkingMode.ConstantWidth => widthKept,
            WorkingMode.MatchWidthOrHeight => Blend(widthKept, f),
            WorkingMode.Expand => targetAspect > aspect ? widthKept : f,
            _ => aspect > targetAspect ? widthKept : f,
        };
    }

    // logarithms in double precision, the blend in single precision
    private float Blend(float widthKept, float heightKept)
    {
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logWidth = (float)Math.Log2(widthKept);
        var logHeight = (float)Math.Log2(heightKept);
        return MathF.Pow(2f, logWidth + m * (logHeight - logWidth));
    }

    private static bool HasScreen(Camera camera) => camera.PixelWidth > 0 && camera.PixelHeight > 0;
}
