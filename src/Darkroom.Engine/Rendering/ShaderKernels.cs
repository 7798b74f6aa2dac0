using System.Collections.Concurrent;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// The CPU kernels of shaders, by shader name, used by <see cref="Graphics.Blit"/>. Built in:
/// <list type="bullet">
/// <item>"Pass/Copy" — the source (or "_MainTex"), resampled when sizes differ (<see cref="CopyKernel"/>);</item>
/// <item>"Pass/Brightness" — the source (or "_MainTex") times "_Brightness" (<see cref="BrightnessKernel"/>);</item>
/// <item>"Pass/Lerp" — "_FromTexture" (or the source) towards "_ToTexture" by "_Value" (<see cref="LerpKernel"/>).</item>
/// </list>
/// Other subsystems register their own (brush stamps, mask composites) at start-up.
/// </summary>
public static class ShaderKernels
{
    public const string Copy = "Pass/Copy";
    public const string Brightness = "Pass/Brightness";
    public const string Lerp = "Pass/Lerp";

    private static readonly ConcurrentDictionary<string, IPassKernel> kernels = new(StringComparer.Ordinal)
    {
        [Copy] = new CopyKernel(),
        [Brightness] = new BrightnessKernel(),
        [Lerp] = new LerpKernel(),
    };

    /// <summary>Makes a kernel the CPU side of a shader name, replacing any registered before.</summary>
    public static void Register(string shaderName, IPassKernel kernel)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        ArgumentNullException.ThrowIfNull(kernel);
        kernels[shaderName] = kernel;
    }

    public static bool IsRegistered(string shaderName) => kernels.ContainsKey(shaderName);

    public static bool TryGet(string shaderName, out IPassKernel kernel) => kernels.TryGetValue(shaderName, out kernel!);

    /// <summary>The kernel of a shader name; an error naming the shader when none is registered.</summary>
    public static IPassKernel Get(string shaderName) =>
        kernels.TryGetValue(shaderName, out var kernel)
            ? kernel
            : throw new InvalidOperationException($"No pass kernel is registered for shader '{shaderName}'");
}
