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
    /// rounded shapes, told apart by the normal (a shape's points away from the viewer, z below 0). A shape's
    /// vertices carry their position relative to the shape's centre as the texture coordinate. On a flat
    /// screen that position is in pixels, the half size rides in the normal's direction (x : y : −1, which
    /// survives the window library normalising it) and the corner radius and blur in the position's z, in
    /// quarter pixels. On a canvas in the world (x below 0) the position is in units of the half height, the
    /// normal is (−aspect : radius and blur in hundredths : −1), and z stays the vertex's own. Each pixel is
    /// covered as the engine's rounded rectangle geometry says, its size taken from how fast the position moves.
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
        flat out float fragIsShape;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragShape = vec4(0.0);
            fragIsShape = 0.0;
            vec3 position = vertexPosition;
            if (vertexNormal.z < 0.0)
            {
                fragIsShape = 1.0;
                vec2 ratio = vertexNormal.xy / -vertexNormal.z;
                if (ratio.x > 0.0)
                {
                    float blurSteps = floor((position.z + 0.5) / 16384.0);
                    fragShape = vec4(ratio, (position.z - blurSteps * 16384.0) * 0.25, blurSteps * 0.25);
                    position.z = 0.0;
                }
                else
                {
                    float bits = floor(ratio.y + 0.5);
                    float blurSteps = floor(bits / 100.0);
                    fragShape = vec4(-ratio.x, 1.0, (bits - blurSteps * 100.0) * 0.01, blurSteps * 0.01);
                }
            }
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    public const string UiFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragShape;
        flat in float fragIsShape;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            if (fragIsShape > 0.5)
            {
                vec2 halfSize = fragShape.xy;
                float blur = fragShape.w;
                float radius = min(fragShape.z, min(halfSize.x, halfSize.y));
                vec2 q = abs(fragTexCoord) - halfSize + vec2(radius);
                float d = length(max(q, vec2(0.0))) + min(max(q.x, q.y), 0.0) - radius;
                float pixel = max(length(fwidth(fragTexCoord)) * 0.70710678, 1e-6);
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
