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

    /// <summary>
    /// The interface program: textured, vertex-coloured quads and glyphs as the window library draws them, and
    /// rounded shapes on screen-space canvases, told apart by the sign of the normal's z. A shape's vertices
    /// carry their position relative to the shape's centre (in pixels) as the texture coordinate, the half
    /// size as the normal's direction (x : y : −1, which survives the window library normalising it), and
    /// the corner radius and the blur packed in quarter pixels into the position's z, which a flat screen
    /// does not need. Each pixel is covered as the engine's rounded rectangle geometry says.
    /// </summary>
    public const string UiVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 fragShape;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            if (vertexNormal.z < 0.0)
            {
                fragShape = vec4(vertexNormal.x / -vertexNormal.z, vertexNormal.y / -vertexNormal.z, vertexPosition.z, 1.0);
                gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
            }
            else
            {
                fragShape = vec4(0.0);
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
        }
        """;

    public const string UiFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragShape;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            if (fragShape.w > 0.5)
            {
                vec2 halfSize = fragShape.xy;
                float blurSteps = floor((fragShape.z + 0.5) / 16384.0);
                float blur = blurSteps * 0.25;
                float radius = min((fragShape.z - blurSteps * 16384.0) * 0.25, min(halfSize.x, halfSize.y));
                vec2 q = abs(fragTexCoord) - halfSize + vec2(radius);
                float d = length(max(q, vec2(0.0))) + min(max(q.x, q.y), 0.0) - radius;
                float pixel = max(length(fwidth(fragTexCoord)) * 0.70710678, 1e-4);
                float coverage = blur > 0.5 * pixel ? 1.0 - smoothstep(-blur, blur, d) : clamp(0.5 - d / pixel, 0.0, 1.0);
                finalColor = vec4(fragColor.rgb, fragColor.a * coverage) * colDiffuse;
            }
            else
            {
                finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            }
        }
        """;
}
