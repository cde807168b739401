using Raylib_cs;
using static Raylib_cs.Raylib;

namespace LaceStep.Desktop;

/// <summary>
/// The one lit, fogged shader every mesh is drawn with, instanced: a draw call takes a whole batch
/// of one mesh and one material. Uniform locations are looked up once, at load. The material that
/// draws with it unloads it.
/// </summary>
internal sealed class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    // Lambert light from one direction, ambient light that is stronger on faces turned up (so the
    // sides of a platform read darker than its top), then linear fog by distance from the eye.
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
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
            float sky = 0.5 + 0.5 * n.y;
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            vec3 lit = base * (ambientColor * (0.35 + 0.65 * sky) + lightColor * lambert * (0.45 + 0.35 * max(n.y, 0.0)));
            float distance = length(fragPosition - eyePosition);
            float fog = clamp((distance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) * fogParams.z;
            finalColor = vec4(mix(min(lit, vec3(1.0)), fogColor, fog), colDiffuse.a * fragColor.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _eye;
    private readonly int _fogColor;
    private readonly int _fogParams;

    public unsafe LitShader()
    {
        Shader = LoadShaderFromMemory(Vertex, Fragment);
        IsValid = IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid)
        {
            return;
        }

        // The instanced draw of this library version feeds the per-instance matrices to the
        // attribute found at the model matrix's location.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.VertexColor] = GetShaderLocationAttrib(Shader, "vertexColor");
        _lightDirection = GetShaderLocation(Shader, "lightDirection");
        _lightColor = GetShaderLocation(Shader, "lightColor");
        _ambient = GetShaderLocation(Shader, "ambientColor");
        _eye = GetShaderLocation(Shader, "eyePosition");
        _fogColor = GetShaderLocation(Shader, "fogColor");
        _fogParams = GetShaderLocation(Shader, "fogParams");
    }

    public Shader Shader;

    public bool IsValid { get; }

    public void SetFrame(in FrameLook look)
    {
        if (!IsValid)
        {
            return;
        }

        Set(_lightDirection, look.LightDirection);
        Set(_lightColor, look.LightColor);
        Set(_ambient, look.Ambient);
        Set(_eye, look.Eye);
        Set(_fogColor, new System.Numerics.Vector3(look.FogColor.R, look.FogColor.G, look.FogColor.B));
        Set(_fogParams, new System.Numerics.Vector3(look.FogStart, look.FogEnd, look.FogOn ? 1f : 0f));
    }

    private void Set(int location, System.Numerics.Vector3 value)
    {
        if (location >= 0)
        {
            SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
        }
    }
}
