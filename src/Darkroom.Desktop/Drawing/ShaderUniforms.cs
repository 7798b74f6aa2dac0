namespace Darkroom.Desktop.Drawing;

/// <summary>Material properties the display program reads besides the texture and the tint.</summary>
internal static class ShaderUniforms
{
    public const string Brightness = "_Brightness";
    public const string Transparency = "_Transparency";
}
