using Raylib_cs;

namespace Darkroom.Desktop.Drawing;

/// <summary>A compiled display program with the locations of the uniforms the backend sets per draw.</summary>
internal sealed class ShaderProgram
{
    public ShaderProgram(Shader shader)
    {
        Shader = shader;
        Tint = Raylib.GetShaderLocation(shader, "tint");
        Brightness = Raylib.GetShaderLocation(shader, "brightness");
        Transparency = Raylib.GetShaderLocation(shader, "transparency");
        UvTransform = Raylib.GetShaderLocation(shader, "uvTransform");
        Mvp = Raylib.GetShaderLocation(shader, "mvp");
        // the texture always comes on unit 0
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "texture0"), 0, ShaderUniformDataType.Sampler2D);
    }

    public int Mvp { get; }

    public Shader Shader { get; }

    public int Tint { get; }

    public int Brightness { get; }

    public int Transparency { get; }

    public int UvTransform { get; }
}
