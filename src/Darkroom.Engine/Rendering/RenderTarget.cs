using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// A surface that cameras and passes draw into: 8-bit RGBA, linear colour (no sRGB conversion), no depth
/// buffer, bilinear and clamped. Starts transparent black. Main thread only.
/// </summary>
public sealed class RenderTarget : TextureSurface
{
    // free temporaries kept per size; more than this are dropped on release
    private const int MaxFreePerSize = 8;

    [ThreadStatic] private static RenderTarget? active;
    [ThreadStatic] private static Dictionary<(int Width, int Height), Stack<RenderTarget>>? freeTemporaries;

    private PoolState poolState;

    /// <summary>A render target of the given size in pixels.</summary>
    public RenderTarget(int width, int height) : base(width, height)
    {
        FilterMode = FilterMode.Bilinear;
    }

    private enum PoolState { NotPooled, InUse, Free }

    /// <summary>The target that reads and draws without an explicit target use; null for the screen.</summary>
    public static RenderTarget? Active
    {
        get => active;
        set => active = value;
    }

    /// <summary>True when this target came from <see cref="GetTemporary"/>.</summary>
    public bool IsTemporary => poolState != PoolState.NotPooled;

    /// <summary>False after <see cref="Release"/> until the pixels are used again.</summary>
    public bool IsCreated => HasStorage;

    /// <summary>
    /// A render target of the given size from the pool of temporaries, bilinear and clamped. Its pixels
    /// hold whatever its last user left: a pass that reads them writes them first. Give it back with
    /// <see cref="ReleaseTemporary"/>.
    /// </summary>
    public static RenderTarget GetTemporary(int width, int height)
    {
        var pool = freeTemporaries ??= new();
        RenderTarget target;
        if (pool.TryGetValue((width, height), out var free) && free.Count > 0)
            target = free.Pop();
        else
            target = new RenderTarget(width, height) { Name = $"Temporary {width}×{height}" };
        target.poolState = PoolState.InUse;
        target.FilterMode = FilterMode.Bilinear;
        target.WrapMode = WrapMode.Clamp;
        return target;
    }

    /// <summary>Returns a temporary to the pool. Releasing anything else, or releasing twice, is logged and ignored.</summary>
    public static void ReleaseTemporary(RenderTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.poolState != PoolState.InUse)
        {
            Log.Warning(target.poolState == PoolState.Free
                ? $"Render target '{target.Name}' was released to the pool twice; the second release is ignored"
                : $"Render target '{target.Name}' is not a temporary and cannot be released to the pool");
            return;
        }
        if (ReferenceEquals(active, target)) active = null;
        var pool = freeTemporaries ??= new();
        if (!pool.TryGetValue((target.Width, target.Height), out var free))
            pool[(target.Width, target.Height)] = free = new Stack<RenderTarget>();
        if (free.Count >= MaxFreePerSize)
        {
            target.poolState = PoolState.NotPooled;
            target.Release();
            return;
        }
        target.poolState = PoolState.Free;
        free.Push(target);
    }

    /// <summary>Fills every pixel with a colour.</summary>
    public void Clear(Color color)
    {
        Pixels.Fill(color);
        MarkAllDirty();
    }

    /// <summary>Frees the pixel memory. A later use makes it again, transparent black, as a GPU target is re-created.</summary>
    public void Release()
    {
        if (ReferenceEquals(active, this)) active = null;
        FreeStorage();
    }
}
