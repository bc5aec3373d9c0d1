/*
 * Holds GLSL text that is compiled in two pairs: the mesh stages together, and the blit vertex
 * stage with the blur stage. Within a pair, the outputs of the vertex stage must match the inputs
 * of the fragment stage by name and type, or the program does not link. Uniforms are also looked
 * up by name, so renaming one here means renaming it where it is set.
 */
namespace Encore.Engine.Raylib;

/// <summary>GLSL 330 sources of the 3D shaders: one for meshes (unlit or lit) and one blur pass.</summary>
internal static class Shaders3D
{
    /// <summary>
    /// The scale in uvTransform.zw and the offset in uvTransform.xy apply before the vertical flip,
    /// so they count from the top row. With scale 1 and offset 0.5, v = 0.25 becomes 0.75 and then
    /// 0.25.
    /// </summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec2 uv = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            // Engine pictures are stored from the top row down; texture coordinates start at the bottom.
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir points from the light towards the surface, hence the minus, and must arrive at unit
    /// length because only the normal is normalized here. Surfaces facing away get d = 0 and keep
    /// just the ambient part; alpha is never lit.
    /// </summary>
    public const string MeshFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse;
            if (lit == 1)
            {
                float d = max(dot(normalize(fragNormal), -lightDir), 0.0);
                c.rgb *= ambient + lightColor * d;
            }
            finalColor = c;
        }
        """;

    /// <summary>
    /// Passes coordinates on without the flip of the mesh stage. The vertex colour multiplies the
    /// blurred sum, whose weights add up to about 1 (0.227027 + 2 × 0.3864862), so white keeps the
    /// brightness.
    /// </summary>
    public const string BlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Nine taps of a Gaussian along <c>direction</c> (in texture units per tap).</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
            vec4 sum = texture(texture0, fragTexCoord) * w[0];
            for (int i = 1; i < 5; i++)
            {
                sum += texture(texture0, fragTexCoord + direction * float(i)) * w[i];
                sum += texture(texture0, fragTexCoord - direction * float(i)) * w[i];
            }
            finalColor = sum * fragColor;
        }
        """;
}
