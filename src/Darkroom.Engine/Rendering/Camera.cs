using System.Numerics;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// A view of the scene. It looks along its transform's forward (+z) with the transform's up (+y) at the top
/// of the picture and right (+x) to the right; its scale is ignored. Screen points are in pixels of
/// <see cref="TargetTexture"/> (or the runtime's screen) with the origin at the bottom-left corner.
/// The desktop backend draws screen cameras every frame from <see cref="ViewMatrix"/> and
/// <see cref="ProjectionMatrix"/>; a camera with a <see cref="TargetTexture"/> draws only when
/// <see cref="Render"/> is called, with the engine's software rasterizer, so the same pixels come out with
/// or without a window.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private readonly List<(Renderer Renderer, float Distance, int Order)> drawQueue = new();
    private CameraRenderPass? renderPass;

    /// <summary>
    /// The first enabled camera on an active object tagged <see cref="MainCameraTag"/>, in the order of
    /// <see cref="AllCameras"/>; null when there is none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var cameras = AllCameras;
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i].SceneObject.Tag == MainCameraTag) return cameras[i];
            return null;
        }
    }

    /// <summary>Enabled cameras on active objects in the current runtime, by <see cref="Depth"/> (ties keep enabling order).</summary>
    public static IReadOnlyList<Camera> AllCameras
    {
        get
        {
            var list = ComponentRegistry<Camera>.Current;
            // insertion sort: stable, allocation-free, and the list is short and nearly always sorted
            for (var i = 1; i < list.Count; i++)
            {
                var camera = list[i];
                var j = i - 1;
                while (j >= 0 && list[j].Depth > camera.Depth)
                {
                    list[j + 1] = list[j];
                    j--;
                }
                list[j + 1] = camera;
            }
            return list;
        }
    }

    /// <summary>True for a parallel projection sized by <see cref="OrthographicSize"/>, false for perspective.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest visible distance along forward, in world units.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Farthest visible distance along forward, in world units.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Width ÷ height of <see cref="TargetTexture"/>, or of the runtime's screen without a target.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The colour a <see cref="CameraClearFlags.SolidColor"/> clear fills the target with.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Layers whose renderers this camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>The render target this camera draws into; null for the screen.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>Cameras with a lower depth draw first.</summary>
    public float Depth { get; set; }

    /// <summary>
    /// True to test and write depth while rendering, so nearer surfaces hide farther ones whatever the order;
    /// false for painter's order only. Either way renderers draw by <see cref="Renderer.SortingOrder"/>, then
    /// farthest first.
    /// </summary>
    public bool DepthTest { get; set; } = true;

    /// <summary>Width in pixels of what the camera draws into.</summary>
    public int PixelWidth => TargetTexture?.Width ?? SceneObject.Runtime.Screen.Width;

    /// <summary>Height in pixels of what the camera draws into.</summary>
    public int PixelHeight => TargetTexture?.Height ?? SceneObject.Runtime.Screen.Height;

    /// <summary>
    /// World to view space in row-vector form (view = Vector3.Transform(world, ViewMatrix)). View space has
    /// the camera at the origin, +x right, +y up and +z forward (left-handed), in world units.
    /// </summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.Invert(CameraToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>
    /// View to clip space in row-vector form (clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix)).
    /// After dividing by w: x and y in −1 … 1 (y up), depth 0 at the near plane and 1 at the far plane. For
    /// perspective w is the view depth; for orthographic it is 1. OpenGL backends flip z and remap depth.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var (near, far) = ClipRange();
            var depthScale = far / (far - near);
            if (Orthographic)
            {
                var halfHeight = MathF.Max(MathF.Abs(OrthographicSize), 1e-6f);
                return new Matrix4x4(
                    1f / (halfHeight * Aspect), 0f, 0f, 0f,
                    0f, 1f / halfHeight, 0f, 0f,
                    0f, 0f, 1f / (far - near), 0f,
                    0f, 0f, -near / (far - near), 1f);
            }
            var focal = 1f / MathF.Tan(ClampedFieldOfView() * 0.5f * MathUtil.Deg2Rad);
            return new Matrix4x4(
                focal / Aspect, 0f, 0f, 0f,
                0f, focal, 0f, 0f,
                0f, 0f, depthScale, 1f,
                0f, 0f, -near * depthScale, 0f);
        }
    }

    /// <summary>
    /// A world point to (x, y) in screen pixels (origin bottom-left) and z = its depth in world units along
    /// the camera's forward (negative behind the camera).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewport = WorldToViewportPoint(world);
        return new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);
    }

    /// <summary>A world point to (x, y) in 0 … 1 across the view (origin bottom-left) and z = its depth in world units.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var w = clip.W == 0f ? 1e-20f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, view.Z);
    }

    /// <summary>Screen pixels (origin bottom-left) and a depth z in world units along forward to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>A viewport point (x, y in 0 … 1, origin bottom-left) and a depth z in world units along forward to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ndcX = viewport.X * 2f - 1f;
        var ndcY = viewport.Y * 2f - 1f;
        var halfHeight = Orthographic
            ? MathF.Abs(OrthographicSize)
            : MathF.Tan(ClampedFieldOfView() * 0.5f * MathUtil.Deg2Rad) * viewport.Z;
        var view = new Vector3(ndcX * halfHeight * Aspect, ndcY * halfHeight, viewport.Z);
        return Vector3.Transform(view, CameraToWorld);
    }

    /// <summary>
    /// The ray from the near plane through a screen point (pixels, origin bottom-left; z is ignored): from the
    /// camera's position outwards for perspective, along forward for orthographic.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <inheritdoc cref="ScreenPointToRay(Vector3)"/>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));

    /// <summary>The ray from the near plane through a viewport point (0 … 1, origin bottom-left).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var (near, _) = ClipRange();
        var origin = ViewportToWorldPoint(new Vector3(viewport, near));
        var direction = Orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    /// <summary>
    /// Draws every enabled renderer in <see cref="CullingMask"/> into <see cref="TargetTexture"/> now, after
    /// clearing as <see cref="ClearFlags"/> says, and marks what it wrote dirty. Renderers draw by sorting
    /// order, then farthest first. Without a target nothing is drawn: the backend draws screen cameras
    /// every frame.
    /// </summary>
    public void Render()
    {
        var target = TargetTexture;
        if (target == null)
        {
            Log.Warning($"Camera '{Name}' has no target texture to render into; screen cameras are drawn by the backend");
            return;
        }
        (renderPass ??= new CameraRenderPass()).Render(this, target);
    }

    /// <summary>
    /// Fills <paramref name="drawOrder"/> (cleared first) with the renderers this camera draws, in the order
    /// it draws them: enabled renderers on active objects in <see cref="CullingMask"/> that have a mesh whose
    /// bounds reach into the view (<see cref="SeesBounds"/>), by <see cref="Renderer.SortingOrder"/>, then
    /// farthest first (view depth of their bounds' centre), then the order they were enabled in. Backends
    /// draw in this order too.
    /// </summary>
    public void CollectRenderers(List<Renderer> drawOrder)
    {
        ArgumentNullException.ThrowIfNull(drawOrder);
        drawOrder.Clear();
        var renderers = ComponentRegistry<Renderer>.For(SceneObject.Runtime);
        var view = ViewMatrix;
        var frustum = view * ProjectionMatrix;
        var mask = CullingMask;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!mask.Contains(renderer.SceneObject.Layer) || renderer.DrawnMesh == null) continue;
            var bounds = renderer.Bounds;
            // a renderer wholly outside the view would only cost the rasterizer its clipping
            if (!bounds.IsEmpty && !IsInside(frustum, bounds)) continue;
            drawQueue.Add((renderer, bounds.IsEmpty ? 0f : Vector3.Transform(bounds.Center, view).Z, i));
        }
        drawQueue.Sort(static (a, b) =>
        {
            var bySorting = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            if (bySorting != 0) return bySorting;
            var byDistance = b.Distance.CompareTo(a.Distance);
            return byDistance != 0 ? byDistance : a.Order.CompareTo(b.Order);
        });
        foreach (var entry in drawQueue) drawOrder.Add(entry.Renderer);
        drawQueue.Clear();
    }

    /// <summary>
    /// False only when the world-space box lies wholly outside the view volume (beyond one side, the near
    /// or the far plane); a box partly inside, or one too close to tell, counts as seen.
    /// </summary>
    public bool SeesBounds(Bounds worldBounds) => !worldBounds.IsEmpty && IsInside(ViewMatrix * ProjectionMatrix, worldBounds);

    /// <summary>
    /// The index in <paramref name="cameras"/> (lowest depth first, as <see cref="AllCameras"/>) of the first
    /// screen camera of <paramref name="runtime"/> whose picture stays on screen: a later screen camera that
    /// clears to its solid colour covers everything drawn before it, so those cameras need not be drawn.
    /// Cameras with a target texture draw elsewhere and do not count.
    /// </summary>
    public static int FirstShownOnScreen(IReadOnlyList<Camera> cameras, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(cameras);
        for (var i = cameras.Count - 1; i >= 0; i--)
        {
            var camera = cameras[i];
            if (camera.TargetTexture == null && camera.SceneObject.Runtime == runtime && camera.ClearFlags == CameraClearFlags.SolidColor)
                return i;
        }
        return 0;
    }

    // clip = (p, 1) · m in row-vector form; inside when −w ≤ x ≤ w, −w ≤ y ≤ w and 0 ≤ z ≤ w. The box is
    // outside when even its corner farthest along a plane's inward normal is behind that plane.
    private static bool IsInside(Matrix4x4 m, Bounds box)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return InFront(w + x, box) && InFront(w - x, box) && InFront(w + y, box) && InFront(w - y, box)
            && InFront(z, box) && InFront(w - z, box);
    }

    private static bool InFront(Vector4 plane, Bounds box)
    {
        var farthest = new Vector3(
            plane.X >= 0f ? box.Max.X : box.Min.X,
            plane.Y >= 0f ? box.Max.Y : box.Min.Y,
            plane.Z >= 0f ? box.Max.Z : box.Min.Z);
        // a small tolerance keeps boxes touching the edge of the view
        return plane.X * farthest.X + plane.Y * farthest.Y + plane.Z * farthest.Z + plane.W >= -1e-4f * (MathF.Abs(plane.W) + 1f);
    }

    protected override void OnEnable() => ComponentRegistry<Camera>.Add(this);

    protected override void OnDisable() => ComponentRegistry<Camera>.Remove(this);

    // the camera's pose without its scale
    private Matrix4x4 CameraToWorld => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    private (float Near, float Far) ClipRange()
    {
        var near = Orthographic ? NearClipPlane : MathF.Max(NearClipPlane, 1e-5f);
        var far = MathF.Max(FarClipPlane, near + 1e-4f);
        return (near, far);
    }

    private float ClampedFieldOfView() => Math.Clamp(FieldOfView, 1e-3f, 179f);
}
