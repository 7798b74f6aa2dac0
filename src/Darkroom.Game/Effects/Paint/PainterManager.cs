using System.Numerics;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Game.Effects.Paint;

/// <summary>
/// The scene's paint settings, and the one call that makes a renderer paintable: a mask, a composite per
/// texture pair on the renderer's materials, and a mesh collider for the ray casts that paint it.
/// </summary>
public sealed class PainterManager : Component
{
    /// <summary>Given to each painted object as its brush shader.</summary>
    public string PainterShader = PaintShaders.Brush;

    /// <summary>Shader of the mask-composite pass.</summary>
    public string MaskShader = PaintShaders.MaskComposite;

    /// <summary>Shader of the lerp pass.</summary>
    public string TextureLerpShader = PaintShaders.Lerp;

    /// <summary>When set, <see cref="BrushScale"/> replaces the one in the mask paint info.</summary>
    public bool OverrideBrushScale = true;

    public float BrushScale = 0.02f;

    /// <summary>When set, <see cref="BrushTexture"/> replaces the one in the mask paint info.</summary>
    public bool OverrideBrushTexture = true;

    public TextureSurface? BrushTexture;

    /// <summary>Mesh given to the collider that ray casts hit, when set.</summary>
    public Mesh? meshColliderMesh;

    /// <summary>
    /// Makes the renderer paintable from each pair's from-texture to its to-texture and returns its
    /// <see cref="PaintableObject"/>, whose mask starts in the info's start colour at the size of the first
    /// pair's to-texture. Applying again to the same renderer makes a fresh mask and replaces the
    /// composites made before.
    /// </summary>
    public PaintableObject ApplyRendererSettings(RendererInfo _rendererInfo, MaskPaintInfo _maskPaintInfo, IReadOnlyList<TexturePair> _texturePairs)
    {
        ArgumentNullException.ThrowIfNull(_rendererInfo);
        ArgumentNullException.ThrowIfNull(_maskPaintInfo);
        ArgumentNullException.ThrowIfNull(_texturePairs);
        var renderer = _rendererInfo.TargetRenderer ?? throw new ArgumentException("The renderer info names no renderer", nameof(_rendererInfo));
        CheckPairs(_texturePairs);
        var target = renderer.SceneObject;

        Log.Info($"Initialize renderer: {target.Name} with pair: {_rendererInfo.PaintPairIndex}");

        var materials = OwnMaterials(renderer, _texturePairs);
        var mainMaterial = materials[0];
        mainMaterial.SetTextureScale(Material.MainTextureProperty, Vector2.One);

        var paintable = target.GetComponent<PaintableObject>() ?? target.AddComponent<PaintableObject>();
        RemoveEarlierComposites(target, paintable);
        paintable.PainterHelperShader = PainterShader;
        paintable.TargetTextureName = "Mask_" + mainMaterial.Name;
        paintable.BrushTexture = OverrideBrushTexture ? BrushTexture : _maskPaintInfo.BrushTexture;
        paintable.BrushScale = OverrideBrushScale ? BrushScale : _maskPaintInfo.BrushScale;
        paintable.ReferenceColor = _maskPaintInfo.MaskStartColor;
        paintable.BrushColor = _maskPaintInfo.MaskTargetColor;
        paintable.InitializeTexturesOnAwake = false;
        paintable.UseReferenceTexture = false;
        var first = _texturePairs[0].ToTexture!;
        paintable.Resolution = (first.Width, first.Height);
        paintable.InitializeTextures();

        foreach (var pair in _texturePairs)
        {
            var helper = target.AddComponent<TextureMaskHelper>();
            helper.TextureMaskShader = MaskShader;
            helper.SourceTexture = pair.ToTexture;
            helper.MaskableColor0 = pair.ToColor;
            helper.MaskableTexture0 = pair.FromTexture;
            helper.MaskAlphaValue = pair.FromMaskAlpha;
            helper.TextureLerpShader = TextureLerpShader;
            helper.Mask0 = paintable.TargetRenderTexture;
            helper.Initialize();
            helper.UpdateMaskedTexture();
            helper.FollowPaints(paintable);
            materials[pair.MaterialIndex].SetTexture(pair.TextureName, helper.ResultTexture);
        }

        if (!string.IsNullOrEmpty(_rendererInfo.OverrideShader)) mainMaterial.ShaderName = _rendererInfo.OverrideShader;
        // absent lists (the parameterless info) count as empty
        foreach (var postProcess in _rendererInfo.MaterialPostProcessors ?? []) postProcess(mainMaterial);
        foreach (var name in _rendererInfo.MasksInTargetMat ?? []) mainMaterial.SetTexture(name, paintable.TargetRenderTexture);

        Log.Info($"Renderer initialized: {target.Name} with pair: {_rendererInfo.PaintPairIndex}");

        var collider = target.GetComponent<MeshCollider>() ?? target.AddComponent<MeshCollider>();
        if (meshColliderMesh != null) collider.SharedMesh = meshColliderMesh;
        return paintable;
    }

    private static void CheckPairs(IReadOnlyList<TexturePair> pairs)
    {
        if (pairs.Count == 0) throw new ArgumentException("At least one texture pair is needed", "_texturePairs");
        for (var i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i] ?? throw new ArgumentException($"Texture pair {i} is missing", "_texturePairs");
            if (pair.ToTexture == null) throw new ArgumentException($"Texture pair {i} has no to-texture", "_texturePairs");
            if (pair.FromTexture == null) throw new ArgumentException($"Texture pair {i} has no from-texture", "_texturePairs");
            if (pair.MaterialIndex < 0) throw new ArgumentException($"Texture pair {i} names material slot {pair.MaterialIndex}", "_texturePairs");
            if (string.IsNullOrEmpty(pair.TextureName)) throw new ArgumentException($"Texture pair {i} names no texture property", "_texturePairs");
        }
    }

    // this renderer's own copies of its materials, with every slot a pair names present
    private static Material[] OwnMaterials(Renderer renderer, IReadOnlyList<TexturePair> pairs)
    {
        var slots = Math.Max(1, renderer.MaterialCount);
        foreach (var pair in pairs) slots = Math.Max(slots, pair.MaterialIndex + 1);
        // copies made by an earlier application are kept: copying them again would leave whoever holds
        // them changing a material the renderer no longer draws with
        var own = renderer.Materials;
        if (slots == own.Length) return own;
        var grown = new Material[slots];
        own.CopyTo(grown, 0);
        for (var i = own.Length; i < slots; i++) grown[i] = new Material(Renderer.DefaultShaderName);
        renderer.Materials = grown;
        return grown;
    }

    // only the newest composites may show; the earlier ones stop listening and go at the end of the frame
    private static void RemoveEarlierComposites(SceneObject target, PaintableObject paintable)
    {
        foreach (var helper in target.GetComponents<TextureMaskHelper>())
        {
            if (!helper.Follows(paintable)) continue;
            helper.StopFollowingPaints();
            helper.StopAllRoutines();
            SceneObject.Destroy(helper);
        }
    }
}
