using Raylib_cs;
using static Raylib_cs.Raylib;

namespace LaceStep.Desktop;

/// <summary>
/// The lit, fogged shaders, instanced: a draw call takes a whole batch of one mesh and one
/// material. <see cref="ForMeshes"/> works out colour, light and fog at every pixel;
/// <see cref="ForScenery"/> lights every pixel the same way but takes the colour and the fog from
/// the vertices, blended across each triangle: on the scenery's small triangles they change too
/// little to tell, and in software GL, which pays for every value a pixel is given and every
/// sum it does, a pixel of the scenery costs about a fifth less. <see cref="ForDistantScenery"/>
/// lights at the vertices as well, for the far islands and the clouds only: on the near islands
/// the bands of shade along the rims would go soft, behind the fog nothing tells. Uniform
/// locations are looked up once, at load. The material that draws with the mesh shader unloads
/// it; the renderer unloads the scenery's two.
/// </summary>
internal sealed class LitShader
{
    // What every vertex shader here is given: the mesh's vertices and each instance's placement.
    private const string VertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;

        """;

    public const string Vertex = VertexInputs + """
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
    // sides of a platform read darker than its top).
    private const string Light = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        vec3 light(vec3 normal, vec3 base)
        {
            vec3 n = normalize(normal);
            float lambert = max(dot(n, -lightDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            return min(base * (ambientColor * (0.35 + 0.65 * sky) + lightColor * lambert * (0.45 + 0.35 * max(n.y, 0.0))), vec3(1.0));
        }
        """;

    // Linear fog by distance from the eye: how much of the fog colour a point takes.
    private const string Fog = """
        uniform vec3 eyePosition;
        uniform vec3 fogParams;
        float fogAmount(vec3 position)
        {
            float distance = length(position - eyePosition);
            return clamp((distance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) * fogParams.z;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;

        """ + Light + Fog + """

        void main()
        {
            vec3 lit = light(fragNormal, colDiffuse.rgb * fragColor.rgb);
            finalColor = vec4(mix(lit, fogColor, fogAmount(fragPosition)), colDiffuse.a * fragColor.a);
        }
        """;

    // The scenery is opaque, and its colour and fog change slowly across a triangle: both are
    // worked out at the vertices and come to the pixel in one value.
    public const string SceneryVertex = VertexInputs + """
        uniform vec4 colDiffuse;
        out vec3 fragNormal;
        out vec4 fragBaseAndFog;

        """ + Fog + """

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragBaseAndFog = vec4(colDiffuse.rgb * vertexColor.rgb, fogAmount(world.xyz));
            gl_Position = mvp * world;
        }
        """;

    public const string SceneryFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragBaseAndFog;
        uniform vec3 fogColor;
        out vec4 finalColor;

        """ + Light + """

        void main()
        {
            finalColor = vec4(mix(light(fragNormal, fragBaseAndFog.rgb), fogColor, fragBaseAndFog.a), 1.0);
        }
        """;

    // The far islands and the clouds: lit at the vertices too. Seen through the fog and at a
    // distance, their shade changes too little across a triangle to tell; a pixel of them is then
    // only a colour passed on.
    public const string DistantVertex = VertexInputs + """
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec3 fragLit;

        """ + Light + Fog + """

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 normal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragLit = mix(light(normal, colDiffuse.rgb * vertexColor.rgb), fogColor, fogAmount(world.xyz));
            gl_Position = mvp * world;
        }
        """;

    public const string DistantFragment = """
        #version 330
        in vec3 fragLit;
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(fragLit, 1.0);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _eye;
    private readonly int _fogColor;
    private readonly int _fogParams;

    private unsafe LitShader(string vertex, string fragment)
    {
        Shader = LoadShaderFromMemory(vertex, fragment);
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

    public static LitShader ForMeshes() => new(Vertex, Fragment);

    public static LitShader ForScenery() => new(SceneryVertex, SceneryFragment);

    public static LitShader ForDistantScenery() => new(DistantVertex, DistantFragment);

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
