using System.Collections;
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI.Kit;

namespace Darkroom.Game.Effects.Paint;

/// <summary>
/// Composes, for one texture pair, a result that shows the from-texture where the mask is untouched and
/// the source (to-) texture where it is painted. Bound to a <see cref="PaintableObject"/>, it recomposes
/// after every stamp, and only the pixels the stamp can have changed. Main thread only.
/// </summary>
public sealed class TextureMaskHelper : Component
{
    /// <summary>Shader name of the mask-composite pass.</summary>
    public string TextureMaskShader = PaintShaders.MaskComposite;

    /// <summary>Shader name of the lerp pass.</summary>
    public string TextureLerpShader = PaintShaders.Lerp;

    /// <summary>The pair's to-texture: fixes the result's size and is where the lerp ends.</summary>
    public TextureSurface? SourceTexture;

    /// <summary>The pair's from-texture.</summary>
    public TextureSurface? MaskableTexture0;

    /// <summary>Tint of the from-texture.</summary>
    public Color MaskableColor0 = Color.White;

    /// <summary>The painted object's mask; not owned.</summary>
    public TextureSurface? Mask0;

    /// <summary>Opacity of the from-layer where the mask is untouched.</summary>
    public float MaskAlphaValue = 1f;

    private Material? textureMaskMaterial;
    private Material? textureLerpMaterial;
    private Routine? lerpCoroutine;
    private PaintableObject? followed;

    /// <summary>The composite; owned, made by <see cref="Initialize"/>.</summary>
    public RenderTarget? ResultTexture { get; private set; }

    /// <summary>True while a fade started by <see cref="LerpCurrentTextureToFinal"/> runs.</summary>
    public bool IsLerping => lerpCoroutine is { IsRunning: true };

    /// <summary>(Re)creates the result at the source texture's size and, once, the two materials.</summary>
    public void Initialize()
    {
        PaintShaders.EnsureRegistered();
        var source = SourceTexture ?? throw new InvalidOperationException($"The texture mask on '{Name}' needs a source texture before it is initialised");
        // a result of the right size is kept, so materials that show it go on showing the new composite
        if (ResultTexture == null || ResultTexture.Width != source.Width || ResultTexture.Height != source.Height)
            ResultTexture = new RenderTarget(source.Width, source.Height) { Name = $"{Name} masked result" };
        textureMaskMaterial ??= new Material(TextureMaskShader) { Name = $"{Name} texture mask" };
        textureLerpMaterial ??= new Material(TextureLerpShader) { Name = $"{Name} texture lerp" };
    }

    /// <summary>Recomposes the whole result from the current mask.</summary>
    public void UpdateMaskedTexture() => Compose(null);

    /// <summary>
    /// Recomposes only the result pixels that can depend on a changed area of the mask (in mask pixels);
    /// the rest already holds the same composite.
    /// </summary>
    public void UpdateMaskedTexture(RectInt maskRegion)
    {
        if (maskRegion.IsEmpty) return;
        var result = RequireResult();
        var mask = Mask0;
        if (mask == null || (mask.Width == result.Width && mask.Height == result.Height))
        {
            Compose(maskRegion);
            return;
        }
        // the mask is sampled bilinearly here, so a result pixel reads mask texels up to one texel away
        var area = new Rect(
            (maskRegion.X - 1f) / mask.Width,
            (maskRegion.Y - 1f) / mask.Height,
            (maskRegion.Width + 2f) / mask.Width,
            (maskRegion.Height + 2f) / mask.Height);
        var covered = result.PixelsCovering(area);
        if (!covered.IsEmpty) Compose(covered);
    }

    /// <summary>
    /// Fades the result from what it shows now to the plain <see cref="SourceTexture"/> over
    /// <paramref name="time"/> seconds of scaled time, one step per frame; a running fade is replaced by
    /// one that starts from the present picture. A time of zero or less shows the source at once.
    /// </summary>
    public void LerpCurrentTextureToFinal(float time)
    {
        RequireResult();
        StopRoutine(lerpCoroutine);
        lerpCoroutine = null;
        var started = StartRoutine(LerpToFinal(time));
        // a fade of no time ends inside the call that starts it
        lerpCoroutine = started.IsRunning ? started : null;
    }

    /// <summary>Recomposes after every stamp of <paramref name="_paintable"/>, and no longer after those of an object followed before.</summary>
    public void FollowPaints(PaintableObject _paintable)
    {
        ArgumentNullException.ThrowIfNull(_paintable);
        StopFollowingPaints();
        followed = _paintable;
        _paintable.OnAfterPaintEvent += OnPainted;
    }

    /// <summary>Stops recomposing after stamps.</summary>
    public void StopFollowingPaints()
    {
        if (followed != null) followed.OnAfterPaintEvent -= OnPainted;
        followed = null;
    }

    internal bool Follows(PaintableObject paintable) => ReferenceEquals(followed, paintable);

    protected override void OnDestroy() => StopFollowingPaints();

    private void OnPainted(Vector2 coords)
    {
        if (followed != null && ReferenceEquals(followed.TargetRenderTexture, Mask0)) UpdateMaskedTexture(followed.LastStampRegion);
        else UpdateMaskedTexture();
    }

    private void Compose(RectInt? region)
    {
        var result = RequireResult();
        var material = textureMaskMaterial!;
        material.SetTexture(MaskCompositeKernel.SourceProperty, SourceTexture);
        material.SetTexture(MaskCompositeKernel.MaskableTextureProperty, MaskableTexture0);
        material.SetColor(MaskCompositeKernel.MaskableColorProperty, MaskableColor0);
        material.SetTexture(MaskCompositeKernel.MaskProperty, Mask0);
        material.SetFloat(MaskCompositeKernel.MaskAlphaProperty, MaskAlphaValue);
        Graphics.Blit(null, result, material, region);
    }

    private IEnumerator LerpToFinal(float time)
    {
        var result = ResultTexture!;
        var material = textureLerpMaterial!;
        var snapshot = RenderTarget.GetTemporary(result.Width, result.Height);
        try
        {
            Graphics.Blit(result, snapshot);
            // the last frame is exactly 1, so it shows the source itself
            yield return Tweens.Play(Clock, time, k =>
            {
                material.SetTexture(LerpKernel.FromProperty, snapshot);
                material.SetTexture(LerpKernel.ToProperty, SourceTexture);
                material.SetFloat(LerpKernel.ValueProperty, k);
                Graphics.Blit(null, result, material);
            });
            lerpCoroutine = null;
        }
        finally
        {
            material.SetTexture(LerpKernel.FromProperty, null);
            RenderTarget.ReleaseTemporary(snapshot);
        }
    }

    private RenderTarget RequireResult() =>
        ResultTexture ?? throw new InvalidOperationException($"The texture mask on '{Name}' is used before Initialize");
}
