/*
 * Keeps one mask and, for each pair of textures, one result composited through it. The constructor
 * draws the results once over the untouched mask; each call of Paint then stamps the mask and
 * redraws all of them, so they match the mask whenever a call returns.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Game.Effects.Paint;

namespace Darkroom.Game.Tests.Effects.Paint;

/// <summary>The paint passes as whole-target draws: the brush over the whole mask, a whole copy back, a whole composite per pair.</summary>
internal sealed class NaivePaint
{
    /// <summary>
    /// Shares its index with Results. The to, tints and alphas arrays are read at the same index
    /// and must be at least as long as from.
    /// </summary>
    private readonly Material[] composites;

    public NaivePaint(int width, int height, TextureSurface[] from, TextureSurface[] to, Color[] tints, float[] alphas)
    {
        // Has to come before the materials below, which are created from the registered shader.
        PaintShaders.EnsureRegistered();
        Mask = new RenderTarget(width, height);
        Mask.Clear(Color.White);
        Results = new RenderTarget[from.Length];
        composites = new Material[from.Length];
        for (var i = 0; i < from.Length; i++)
        {
            Results[i] = new RenderTarget(to[i].Width, to[i].Height);
            var material = composites[i] = new Material(PaintShaders.MaskComposite);
            material.SetTexture(MaskCompositeKernel.SourceProperty, to[i]);
            material.SetTexture(MaskCompositeKernel.MaskableTextureProperty, from[i]);
            material.SetColor(MaskCompositeKernel.MaskableColorProperty, tints[i]);
            material.SetTexture(MaskCompositeKernel.MaskProperty, Mask);
            material.SetFloat(MaskCompositeKernel.MaskAlphaProperty, alphas[i]);
            Graphics.Blit(null, Results[i], material);
        }
    }

    public RenderTarget Mask { get; }
    public RenderTarget[] Results { get; }

    public void Paint(Vector2 uv, float scale, float angle, Color color, TextureSurface? brush)
    {
        var scratch = RenderTarget.GetTemporary(Mask.Width, Mask.Height);
        // The brush pass reads the mask while it draws, so it writes to a scratch target that is
        // then copied back.
        Graphics.Blit(Mask, scratch, PaintPassTests.Brush(uv, scale, angle, color, brush));
        Graphics.Blit(scratch, Mask);
        RenderTarget.ReleaseTemporary(scratch);
        for (var i = 0; i < composites.Length; i++) Graphics.Blit(null, Results[i], composites[i]);
    }
}
