using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Effects.Paint;

/// <summary>
/// The shader names of the paint passes and their CPU kernels. The passes only ever draw into render
/// targets, so no display program is needed for them; the lerp is the engine's own.
/// </summary>
public static class PaintShaders
{
    /// <summary>Lays the brush colour into a mask where the stamp covers (<see cref="BrushKernel"/>).</summary>
    public const string Brush = "Darkroom/PaintBrush";

    /// <summary>Shows the from-texture where the mask is untouched and the source where painted (<see cref="MaskCompositeKernel"/>).</summary>
    public const string MaskComposite = "Darkroom/TextureMask";

    /// <summary>Blends "_FromTexture" towards "_ToTexture" by "_Value".</summary>
    public const string Lerp = ShaderKernels.Lerp;

    /// <summary>Registers the kernels of these names unless something registered them already. Cheap to call again.</summary>
    public static void EnsureRegistered()
    {
        if (!ShaderKernels.IsRegistered(Brush)) ShaderKernels.Register(Brush, new BrushKernel());
        if (!ShaderKernels.IsRegistered(MaskComposite)) ShaderKernels.Register(MaskComposite, new MaskCompositeKernel());
    }
}
