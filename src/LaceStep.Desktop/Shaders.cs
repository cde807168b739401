/*
 * Supplies GLSL 3.30 source for two stages that work as a pair: the vertex stage's outputs are the
 * fragment stage's inputs, so rename them in both. The fragment stage uses lightDirection as
 * given, so callers must pass it at unit length. With fogParams of 10, 30 and 0.5, a point 20 away
 * gets a quarter fog colour.
 */
namespace LaceStep.Desktop;

/// <summary>The lit, fogged shader the meshes are drawn with.</summary>
internal static class Shaders
{
    /// <summary>
    /// A w of 0 keeps the matrix's translation out of the normal. Fog is measured from fragPosition
    /// to eyePosition, so matModel must yield the space eyePosition is given in.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lambert light from one direction plus ambient, then linear fog by distance from the eye.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 eyePosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float lambert = max(dot(n, -lightDirection), 0.0);
            vec3 lit = colDiffuse.rgb * (ambientColor + lightColor * lambert);
            float distance = length(fragPosition - eyePosition);
            float fog = clamp((distance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) * fogParams.z;
            finalColor = vec4(mix(lit, fogColor, fog), colDiffuse.a);
        }
        """;
}
