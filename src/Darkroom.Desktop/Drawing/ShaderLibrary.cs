using Darkroom.Engine.Diagnostics;
using Raylib_cs;

namespace Darkroom.Desktop.Drawing;

/// <summary>
/// The GLSL program behind each shader name. Every display shader the engine names draws through the
/// one program of <see cref="ShaderSources"/>, whose uniforms default to "no effect"; a name the table
/// does not know draws with it too, logged once. Main thread, window open.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly Dictionary<string, ShaderProgram> byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private readonly HashSet<string> known;
    private ShaderProgram? standard;

    public ShaderLibrary(IEnumerable<string> knownNames)
    {
        known = new HashSet<string>(knownNames, StringComparer.Ordinal);
    }

    /// <summary>The standard program; throws when it does not compile, since nothing could be drawn without it.</summary>
    public ShaderProgram Standard => standard ??= Compile();

    public ShaderProgram For(string shaderName)
    {
        if (byName.TryGetValue(shaderName, out var program)) return program;
        if (!known.Contains(shaderName) && reportedUnknown.Add(shaderName))
            Log.Warning($"No display shader is named '{shaderName}'; drawing it with the standard one");
        byName[shaderName] = Standard;
        return Standard;
    }

    public void Dispose()
    {
        if (standard != null) Raylib.UnloadShader(standard.Shader);
        standard = null;
        byName.Clear();
    }

    private static ShaderProgram Compile()
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.Fragment);
        // a program that fails to compile comes back silently as id 0 or the default
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The standard display shader did not compile; see the log for the compiler's message");
        return new ShaderProgram(shader);
    }
}
