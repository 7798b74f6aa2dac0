namespace Darkroom.Desktop.Drawing;

/// <summary>
/// GLSL 330 sources of the display shaders. One program covers texture, vertex colour and tint, with
/// "_Brightness" multiplying the colour (values above 1 brighten, up to white) and "_Transparency"
/// scaling the opacity (1 opaque as the material says, 0 invisible).
/// </summary>
internal static class ShaderSources
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform float brightness;
        uniform float transparency;
        out vec4 finalColor;
        void main()
        {
            vec4 colour = texture(texture0, fragTexCoord) * fragColor * tint;
            colour.rgb = min(colour.rgb * brightness, vec3(1.0));
            colour.a = clamp(colour.a * transparency, 0.0, 1.0);
            finalColor = colour;
        }
        """;
}
