using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Rendering;
using LaceStep.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = LaceStep.Engine.Mathematics.Color;
using EngineMesh = LaceStep.Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace LaceStep.Desktop;

/// <summary>
/// Draws the active scene each frame: the gradient background, every live mesh renderer lit by
/// the scene's directional light with ambient light and fog, the line renderers and particles,
/// then the UI on top. The lists it gathers into are kept, so drawing allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Vector3 s_defaultLightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));

    private readonly Runtime _runtime;
    private readonly GameLog _log;
    private readonly UiRenderer _ui;
    private readonly List<MeshRenderer> _meshes = [];
    private readonly List<LineRenderer> _lines = [];
    private readonly List<ParticleSystem> _particles = [];
    private readonly Action<GameObject> _collect;
    private readonly RMesh _cube;
    private readonly RMesh _sphere;
    private readonly RMesh _cylinder;
    private readonly RMesh _plane;
    private readonly bool _lit;
    private RMaterial _material;
    private Shader _shader;
    private int _locLightDirection;
    private int _locLightColor;
    private int _locAmbient;
    private int _locEye;
    private int _locFogColor;
    private int _locFogParams;
    private DirectionalLight? _light;

    // Looks of the frame being drawn, in the drawing library's right-handed space.
    private Vector3 _eye;
    private Vector3 _lightDirection;
    private Vector3 _lightColor;
    private Vector3 _ambient;
    private EngineColor _fogColor;
    private float _fogStart;
    private float _fogEnd;
    private bool _fogOn;

    public SceneRenderer(Runtime runtime)
    {
        _runtime = runtime;
        _log = runtime.Log;
        _ui = new UiRenderer();
        _collect = Collect;

        _cube = GenMeshCube(1f, 1f, 1f);
        _sphere = GenMeshSphere(0.5f, 20, 20);
        _cylinder = GenMeshCylinder(0.5f, 1f, 20);
        _plane = GenMeshPlane(1f, 1f, 1, 1);
        _material = LoadMaterialDefault();

        _shader = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _lit = IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (_lit)
        {
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(_shader, "matModel");
            _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = GetShaderLocation(_shader, "matNormal");
            _locLightDirection = GetShaderLocation(_shader, "lightDirection");
            _locLightColor = GetShaderLocation(_shader, "lightColor");
            _locAmbient = GetShaderLocation(_shader, "ambientColor");
            _locEye = GetShaderLocation(_shader, "eyePosition");
            _locFogColor = GetShaderLocation(_shader, "fogColor");
            _locFogParams = GetShaderLocation(_shader, "fogParams");
            _material.Shader = _shader;
        }
        else
        {
            _log.Warning("the lit shader did not compile; meshes are drawn flat-shaded");
        }
    }

    /// <summary>When set, the next drawn frame is saved there as a PNG image before it is shown.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Result of the last capture: null while none was asked for, else whether it was saved.</summary>
    public bool? CaptureSaved { get; private set; }

    public void Draw()
    {
        BeginDrawing();
        int width = GetScreenWidth();
        int height = GetScreenHeight();
        var scene = _runtime.ActiveScene;
        var settings = scene.RenderSettings;

        ClearBackground(ToRay(settings.BackgroundBottom));
        DrawRectangleGradientV(0, 0, width, height, ToRay(settings.BackgroundTop), ToRay(settings.BackgroundBottom));

        var camera = Camera.Main;
        if (camera is not null)
        {
            Gather(scene);
            DrawWorld(camera, settings);
        }

        _ui.Draw(_runtime.Ui, new Vector2(width, height));

        if (CapturePath is { } path)
        {
            // Whatever is still batched must reach the screen before it is read back.
            Rlgl.DrawRenderBatchActive();
            CapturePath = null;
            CaptureSaved = Capture(path);
        }

        EndDrawing();
    }

    private void Gather(Scene scene)
    {
        _meshes.Clear();
        _lines.Clear();
        _particles.Clear();
        _light = null;
        scene.VisitActive(_collect);
    }

    private void Collect(GameObject go)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer m when m.IsActiveAndEnabled:
                    _meshes.Add(m);
                    break;
                case LineRenderer l when l.IsActiveAndEnabled && l.PositionCount > 1:
                    _lines.Add(l);
                    break;
                case ParticleSystem p when p.IsActiveAndEnabled && p.ParticleCount > 0:
                    _particles.Add(p);
                    break;
                case DirectionalLight d when d.IsActiveAndEnabled && _light is null:
                    _light = d;
                    break;
            }
        }
    }

    private void DrawWorld(Camera camera, Engine.Rendering.RenderSettings settings)
    {
        var t = camera.Transform;
        _eye = Mirror.Point(t.Position);
        var view = new Camera3D(
            _eye,
            _eye + Mirror.Point(t.Forward),
            Mirror.Point(t.Up),
            camera.FieldOfView,
            CameraProjection.Perspective);

        _lightDirection = _light is null ? s_defaultLightDirection : Vector3.Normalize(Mirror.Point(_light.Transform.Forward));
        var lc = _light?.Color ?? EngineColor.White;
        float intensity = _light?.Intensity ?? 1f;
        _lightColor = new Vector3(lc.R, lc.G, lc.B) * intensity;
        var ambient = settings.AmbientLight;
        _ambient = new Vector3(ambient.R, ambient.G, ambient.B);
        _fogOn = settings.FogEnabled;
        _fogColor = settings.FogColor;
        _fogStart = settings.FogStart;
        _fogEnd = settings.FogEnd;

        if (_lit)
        {
            SetVec3(_locLightDirection, _lightDirection);
            SetVec3(_locLightColor, _lightColor);
            SetVec3(_locAmbient, _ambient);
            SetVec3(_locEye, _eye);
            SetVec3(_locFogColor, new Vector3(_fogColor.R, _fogColor.G, _fogColor.B));
            SetVec3(_locFogParams, new Vector3(_fogStart, _fogEnd, _fogOn ? 1f : 0f));
        }

        Rlgl.SetClipPlanes(Math.Max(0.01f, camera.NearClip), Math.Max(camera.NearClip + 1f, camera.FarClip));
        BeginMode3D(view);
        for (int i = 0; i < _meshes.Count; i++)
        {
            DrawRenderer(_meshes[i]);
        }

        for (int i = 0; i < _lines.Count; i++)
        {
            DrawLine(_lines[i]);
        }

        for (int i = 0; i < _particles.Count; i++)
        {
            DrawParticles(_particles[i]);
        }

        EndMode3D();
    }

    /// <summary>
    /// Draws a few meshes alone, seen from <paramref name="eye"/> towards <paramref name="target"/>
    /// (world points), lit by the default light and without fog, into whatever is being drawn to:
    /// the window icon's texture.
    /// </summary>
    internal void DrawParts(IReadOnlyList<IconPart> parts, Vector3 eye, Vector3 target, float fieldOfView)
    {
        _eye = Mirror.Point(eye);
        _lightDirection = s_defaultLightDirection;
        _lightColor = new Vector3(0.75f);
        _ambient = new Vector3(0.45f);
        _fogOn = false;
        if (_lit)
        {
            SetVec3(_locLightDirection, _lightDirection);
            SetVec3(_locLightColor, _lightColor);
            SetVec3(_locAmbient, _ambient);
            SetVec3(_locEye, _eye);
            SetVec3(_locFogParams, new Vector3(0f, 1f, 0f));
        }

        float distance = Vector3.Distance(eye, target);
        Rlgl.SetClipPlanes(distance * 0.05f, distance * 4f);
        BeginMode3D(new Camera3D(_eye, Mirror.Point(target), Vector3.UnitY, fieldOfView, CameraProjection.Perspective));
        foreach (var part in parts)
        {
            DrawPart(part.Mesh, part.World, part.Color);
        }

        EndMode3D();
    }

    private void DrawRenderer(MeshRenderer renderer) =>
        DrawPart(renderer.Mesh, renderer.Transform.LocalToWorld, renderer.SharedMaterial?.Color ?? EngineColor.White);

    private void DrawPart(EngineMesh kind, Matrix4x4 world, EngineColor color)
    {
        ref readonly var mesh = ref MeshFor(kind, ref world);
        var pose = Mirror.Pose(world);
        if (!_lit)
        {
            color = FlatShade(color, pose);
        }

        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRay(color);

        // A mirrored object (a negative scale, as the left sneaker has) turns its triangles' winding
        // round; culling would then drop its front faces. The depth test alone draws a closed mesh right.
        bool mirrored = pose.GetDeterminant() < 0f;
        if (mirrored)
        {
            Rlgl.DisableBackfaceCulling();
        }

        DrawMesh(mesh, _material, Mirror.ForDrawCall(pose));
        if (mirrored)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private ref readonly RMesh MeshFor(EngineMesh mesh, ref Matrix4x4 world)
    {
        switch (mesh)
        {
            case EngineMesh.Sphere:
                return ref _sphere;
            case EngineMesh.Cylinder:
                // The generated cylinder stands on its base; the engine's is centred on its origin.
                world = Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * world;
                return ref _cylinder;
            case EngineMesh.Plane:
                return ref _plane;
            default:
                return ref _cube;
        }
    }

    /// <summary>Without the shader, each mesh gets one colour: lit as its top face would be.</summary>
    private EngineColor FlatShade(EngineColor color, in Matrix4x4 pose)
    {
        var up = Vector3.Normalize(new Vector3(pose.M21, pose.M22, pose.M23));
        float lambert = Math.Max(0f, Vector3.Dot(up, -_lightDirection));
        var lit = new Vector3(color.R, color.G, color.B) * (_ambient + _lightColor * lambert);
        var shaded = new EngineColor(Math.Min(1f, lit.X), Math.Min(1f, lit.Y), Math.Min(1f, lit.Z), color.A);
        return Fogged(shaded, new Vector3(pose.M41, pose.M42, pose.M43));
    }

    private void DrawLine(LineRenderer line)
    {
        var points = line.Points;
        float radius = Math.Max(0.005f, line.Width * 0.5f);
        for (int i = 1; i < points.Length; i++)
        {
            var a = Mirror.Point(points[i - 1]);
            var b = Mirror.Point(points[i]);
            var color = ToRay(Fogged(line.Color, (a + b) * 0.5f));
            DrawCylinderEx(a, b, radius, radius, 6, color);
        }
    }

    private void DrawParticles(ParticleSystem system)
    {
        foreach (ref readonly var p in system.Particles)
        {
            var at = Mirror.Point(p.Position);
            var color = ToRay(Fogged(system.ColorAt(p), at));
            DrawCube(at, p.Size, p.Size, p.Size, color);
        }
    }

    /// <summary>Fog for what the shader does not draw, by the distance from the eye.</summary>
    private EngineColor Fogged(EngineColor color, Vector3 at)
    {
        if (!_fogOn)
        {
            return color;
        }

        float distance = Vector3.Distance(at, _eye);
        float f = Math.Clamp((distance - _fogStart) / Math.Max(_fogEnd - _fogStart, 0.001f), 0f, 1f);
        var mixed = EngineColor.Lerp(color, _fogColor, f);
        return mixed.WithAlpha(color.A);
    }

    private void SetVec3(int location, Vector3 value)
    {
        if (location >= 0)
        {
            SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);
        }
    }

    private bool Capture(string path)
    {
        // The library picks the format from the file's extension, so save under a .png name
        // beside the target and move it into place.
        string full = Path.GetFullPath(path);
        if (Screenshot.Problem(full) is { } problem)
        {
            _log.Error($"cannot save the screenshot to {full}: {problem}");
            return false;
        }

        string temp = full + Screenshot.TemporaryEnding;
        var image = LoadImageFromScreen();
        try
        {
            // The library's own complaint would name the temporary file; ours names the target.
            SetTraceLogLevel(TraceLogLevel.None);
            bool exported = ExportImage(image, temp);
            SetTraceLogLevel(TraceLogLevel.Warning);
            if (!exported)
            {
                _log.Error($"cannot save the screenshot to {full}: the image could not be written (is the disk full?)");
                TryDelete(temp);
                return false;
            }

            File.Move(temp, full, overwrite: true);
            _log.Info($"screenshot saved to {full}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"cannot save the screenshot to {full}: {FileProblem.Describe(ex)}");
            TryDelete(temp);
            return false;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    internal static RColor ToRay(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        _ui.Dispose();
        UnloadMesh(_cube);
        UnloadMesh(_sphere);
        UnloadMesh(_cylinder);
        UnloadMesh(_plane);

        // Frees the maps and, when it is not the built-in one, the shader.
        UnloadMaterial(_material);
    }
}
