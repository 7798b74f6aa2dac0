using System.Numerics;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Game.Effects.Paint;

/// <summary>
/// Owns a mask render target and stamps a brush into it at texture coordinates. A stamp changes only
/// the pixels under its footprint (<see cref="LastStampRegion"/>), and only those are marked for upload.
/// Main thread only; paint events are raised synchronously inside every paint call.
/// </summary>
public sealed class PaintableObject : Component
{
    /// <summary>Master switch: when false, initialisation and every paint call do nothing.</summary>
    public bool onEnablePaintable = true;

    /// <summary>Shader name of the brush pass; a material of it is made at initialisation.</summary>
    public string PainterHelperShader = PaintShaders.Brush;

    public bool InitializeTexturesOnAwake;

    /// <summary>Take the target material from this object's renderer at initialisation.</summary>
    public bool GetTargetMaterialInRenderer;

    /// <summary>Receives the mask in <see cref="TargetTextureName"/>, when set.</summary>
    public Material? TargetMaterial;

    public string TargetTextureName = Material.MainTextureProperty;

    public TextureSurface? BrushTexture;

    /// <summary>Brush footprint side in texture coordinates (1 = the whole texture width).</summary>
    public float BrushScale = 0.1f;

    /// <summary>Brush rotation in degrees.</summary>
    public float BrushAngle;

    /// <summary>What the brush lays into the mask.</summary>
    public Color BrushColor = new(1f, 0f, 0f, 1f);

    /// <summary>Fills a fresh mask when no reference texture is used.</summary>
    public Color ReferenceColor = Color.Clear;

    /// <summary>Width and height in pixels of a fresh plain mask.</summary>
    public (int Width, int Height) Resolution;

    public bool UseReferenceTexture;

    /// <summary>Starting content of the mask when <see cref="UseReferenceTexture"/> is set.</summary>
    public TextureSurface? ReferenceTexture;

    private Material? helperMaterial;
    private bool warnedUninitialized;

    /// <summary>Raised with the paint point (texture coordinates) before each stamp.</summary>
    public event Action<Vector2>? OnBeforePaintEvent;

    /// <summary>Raised with the paint point (texture coordinates) after each stamp.</summary>
    public event Action<Vector2>? OnAfterPaintEvent;

    /// <summary>The mask; owned, made by <see cref="InitializeTextures"/>.</summary>
    public RenderTarget? TargetRenderTexture { get; private set; }

    /// <summary>
    /// The mask pixels the latest stamp may have changed (empty when it missed the mask). After-paint
    /// handlers read it to recompute only that area.
    /// </summary>
    public RectInt LastStampRegion { get; private set; }

    internal Material? HelperMaterial => helperMaterial;

    /// <summary>(Re)creates the mask from the reference texture or a plain fill, and the brush material.</summary>
    public void InitializeTextures()
    {
        if (!onEnablePaintable) return;
        PaintShaders.EnsureRegistered();
        TextureSurface? start = null;
        int width, height;
        if (UseReferenceTexture)
        {
            start = ReferenceTexture ?? throw new InvalidOperationException($"'{Name}' is set to start its mask from a reference texture, but none is set");
            (width, height) = (start.Width, start.Height);
        }
        else
        {
            (width, height) = Resolution;
        }

        TargetRenderTexture?.Release();
        var mask = new RenderTarget(width, height) { Name = $"{Name} mask" };
        if (start != null) Graphics.Blit(start, mask);
        else mask.Clear(ReferenceColor);
        TargetRenderTexture = mask;
        LastStampRegion = RectInt.Empty;
        warnedUninitialized = false;

        if (GetTargetMaterialInRenderer) TakeTargetMaterialFromRenderer();
        if (TargetMaterial != null)
        {
            TargetMaterial.SetTexture(TargetTextureName, mask);
            TargetMaterial.SetTextureScale(TargetTextureName, Vector2.One);
            TargetMaterial.SetTextureOffset(TargetTextureName, Vector2.Zero);
        }
        helperMaterial = new Material(PainterHelperShader) { Name = $"{Name} brush" };
    }

    /// <summary>Stamps the brush at a texture coordinate (0 … 1 across the mask), between the two paint events.</summary>
    public void Paint(Vector2 coords)
    {
        if (!onEnablePaintable) return;
        var mask = TargetRenderTexture;
        if (mask == null || helperMaterial == null)
        {
            if (!warnedUninitialized) Log.Warning($"'{Name}' was painted before its mask was made; the stroke is ignored");
            warnedUninitialized = true;
            return;
        }

        OnBeforePaintEvent?.Invoke(coords);
        Stamp(mask, helperMaterial, coords);
        OnAfterPaintEvent?.Invoke(coords);
    }

    /// <summary>Stamps at the texture coordinate of a ray-cast hit on this object's mesh collider.</summary>
    public void Paint(RaycastHit hit) => Paint(hit.TextureCoord);

    /// <summary>As <see cref="Paint(RaycastHit)"/>, repeating the stamp across the left and right seam of the texture.</summary>
    public void PaintSeamless(RaycastHit hit)
    {
        var uv = hit.TextureCoord;
        var s = BrushScale;
        if (uv.X + s > 1f) Paint(new Vector2(uv.X - 1f, uv.Y));
        if (uv.X - s < 0f) Paint(new Vector2(uv.X + 1f, uv.Y));
        Paint(uv);
    }

    protected override void Awake()
    {
        if (onEnablePaintable && InitializeTexturesOnAwake) InitializeTextures();
    }

    protected override void OnDestroy()
    {
        TargetRenderTexture?.Release();
    }

    private void Stamp(RenderTarget mask, Material brush, Vector2 coords)
    {
        brush.SetVector(BrushKernel.PaintUvProperty, new Vector4(coords.X, coords.Y, 0f, 0f));
        brush.SetTexture(BrushKernel.BrushTextureProperty, BrushTexture);
        brush.SetFloat(BrushKernel.BrushScaleProperty, BrushScale);
        brush.SetFloat(BrushKernel.BrushAngleProperty, BrushAngle);
        brush.SetVector(BrushKernel.BrushColorProperty, BrushColor.ToVector4());

        // the brush pass leaves everything outside the footprint as it was, so only the part of it the brush paints is drawn
        var region = mask.PixelsCovering(BrushKernel.Footprint(coords, BrushScale, BrushAngle, BrushCoverage.Of(BrushTexture)));
        LastStampRegion = region;
        if (region.IsEmpty) return;
        var scratch = RenderTarget.GetTemporary(mask.Width, mask.Height);
        try
        {
            Graphics.Blit(mask, scratch, brush, region);
            Graphics.Blit(scratch, mask, null, region);
        }
        finally
        {
            RenderTarget.ReleaseTemporary(scratch);
        }
    }

    private void TakeTargetMaterialFromRenderer()
    {
        var meshRenderer = GetComponent<MeshRenderer>();
        if (meshRenderer != null) TargetMaterial = meshRenderer.Material;
        // any other renderer on the object is a skinned one, and it wins over the plain mesh renderer
        foreach (var renderer in SceneObject.GetComponents<Renderer>())
        {
            if (renderer is MeshRenderer) continue;
            TargetMaterial = renderer.Material;
            break;
        }
    }
}
