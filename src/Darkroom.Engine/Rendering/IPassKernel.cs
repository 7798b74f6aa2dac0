namespace Darkroom.Engine.Rendering;

/// <summary>
/// The CPU side of a shader used for passes into render targets (<see cref="Graphics.Blit"/>). A kernel
/// writes only the pixels of <see cref="PassContext.Region"/>; the blit marks that region dirty.
/// </summary>
public interface IPassKernel
{
    /// <summary>Computes the pass over the context's region, reading the material's properties. Runs on the main thread.</summary>
    void Run(in PassContext context);
}
