using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Rendering;
using LaceStep.Engine.Storage;
using LaceStep.Presentation;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = LaceStep.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace LaceStep.Desktop;

/// <summary>
/// Draws the active scene each frame, pass by pass: the sky, the opaque meshes batched by mesh and
/// material, the translucent ones (soft shadows), the lace ribbons, the particles, then the UI on
/// top. Meshes are found by name through the mesh cache. What it gathers into is kept from frame to
/// frame, so drawing allocates nothing once the scene has been seen.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Vector3 s_defaultLightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));

    private readonly Runtime _runtime;
    private readonly GameLog _log;
    private readonly UiRenderer _ui;
    private readonly MeshCache _meshCache;
    private readonly MeshPass _opaque = new(translucent: false);
    private readonly MeshPass _translucent = new(translucent: true);
    private readonly MeshPass _icon = new(translucent: false);
    private readonly LacePass _lace = new();
    private readonly ParticlePass _particles;
    private readonly Action<GameObject> _collect;
    private readonly LitShader _shader;
    private readonly LitShader _sceneryShader;
    private readonly LitShader _distantShader;
    private RMaterial _material;
    private readonly SceneryPass _scenery;
    private DirectionalLight? _light;
    private Backdrop? _backdrop;
    private FrameLook _look;
    private readonly SmoothedFrame _smoothed;

    public SceneRenderer(Runtime runtime)
    {
        _runtime = runtime;
        _log = runtime.Log;
        _ui = new UiRenderer(new SpriteCache(runtime.Assets, runtime.Log));
        _meshCache = new MeshCache(runtime.Assets, runtime.Log);
        _particles = new ParticlePass();
        _scenery = new SceneryPass(_meshCache);
        _collect = Collect;
        _smoothed = new SmoothedFrame(runtime.Log);
        _material = LoadMaterialDefault();
        _shader = LitShader.ForMeshes();
        _sceneryShader = LitShader.ForScenery();
        _distantShader = LitShader.ForDistantScenery();
        if (_shader.IsValid)
        {
            _material.Shader = _shader.Shader;
        }
        else
        {
            _log.Warning("the lit shader did not compile; meshes are drawn unlit, one call each");
        }

        if (_shader.IsValid && !_sceneryShader.IsValid)
        {
            _log.Warning("the scenery's shader did not compile; the scenery is drawn with the meshes' shader");
        }
    }

    /// <summary>When set, the next drawn frame is saved there as a PNG image before it is shown.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Result of the last capture: null while none was asked for, else whether it was saved.</summary>
    public bool? CaptureSaved { get; private set; }

    /// <summary>Draw calls of the meshes in the last frame (a batch is one call).</summary>
    public int MeshDrawCalls => _opaque.DrawCalls + _translucent.DrawCalls;

    public int MeshInstances => _opaque.Instances + _translucent.Instances;

    /// <summary>Draw calls of the scenery in the last frame (one a layer).</summary>
    public int SceneryDrawCalls => _scenery.DrawCalls;

    /// <summary>Scenery pieces drawn in the last frame (those that may show in the view).</summary>
    public int SceneryInstances => _scenery.Instances;

    /// <summary>For measuring only: draws every other frame without the scenery and times each (see <see cref="Desktop.SceneryTiming"/>).</summary>
    internal SceneryTiming? SceneryTiming { get; set; }

    /// <summary>Samples a pixel of the last frame had: 0 when it was drawn without edge smoothing.</summary>
    public int Samples => _smoothed.Samples;

    public void Draw()
    {
        var timing = SceneryTiming;
        long started = timing is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        var processorAtStart = timing is null ? TimeSpan.Zero : Environment.CpuUsage.TotalTime;
        BeginDrawing();
        int width = GetScreenWidth();
        int height = GetScreenHeight();
        var scene = _runtime.ActiveScene;
        var settings = scene.RenderSettings;
        var camera = Camera.Main;

        // The player's edge smoothing, followed from one frame to the next.
        bool smoothed = _smoothed.Begin(LaceStep.Core.GameSettings.EdgeSmoothing, GetRenderWidth(), GetRenderHeight());
        SkyPass.Draw(settings, camera, width, height);
        if (camera is not null)
        {
            Gather(scene);
            DrawWorld(camera, settings);
        }

        _ui.Draw(_runtime.Ui, new Vector2(width, height));
        if (smoothed)
        {
            _smoothed.Resolve();
        }

        if (timing is not null)
        {
            GlFinish.Wait();
            timing.FrameDrawn(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds,
                (Environment.CpuUsage.TotalTime - processorAtStart).TotalMilliseconds, camera is not null && _backdrop is not null, _scenery.Instances);
        }

        if (CapturePath is { } path)
        {
            // Whatever is still batched must reach the screen before it is read back.
            Rlgl.DrawRenderBatchActive();
            CapturePath = null;
            CaptureSaved = Capture(path);
        }

        if (CaptureToMemory)
        {
            Rlgl.DrawRenderBatchActive();
            CaptureToMemory = false;
            Captured = ReadScreen();
        }

        EndDrawing();
    }

    /// <summary>When set, the next drawn frame is read back into <see cref="Captured"/> (for the picture checks).</summary>
    internal bool CaptureToMemory { get; set; }

    internal ScreenPixels? Captured { get; private set; }

    private static ScreenPixels ReadScreen()
    {
        var image = LoadImageFromScreen();
        try
        {
            var colors = LoadImageColors(image);
            var pixels = new RColor[image.Width * image.Height];
            new ReadOnlySpan<RColor>(colors, pixels.Length).CopyTo(pixels);
            UnloadImageColors(colors);
            return new ScreenPixels(image.Width, image.Height, pixels);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private void Gather(Scene scene)
    {
        _opaque.Begin();
        _translucent.Begin();
        _lace.Begin();
        _particles.Begin();
        _light = null;
        _backdrop = null;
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
                    AddMesh(m);
                    break;
                case LineRenderer l when l.IsActiveAndEnabled && l.PositionCount > 1:
                    _lace.Add(l);
                    break;
                case ParticleSystem p when p.IsActiveAndEnabled && p.ParticleCount > 0:
                    _particles.Add(p);
                    break;
                case DirectionalLight d when d.IsActiveAndEnabled && _light is null:
                    _light = d;
                    break;
                case Backdrop b when b.IsActiveAndEnabled && _backdrop is null:
                    _backdrop = b;
                    break;
            }
        }
    }

    /// <summary>
    /// Draws a few opaque meshes alone, seen from <paramref name="eye"/> towards <paramref name="target"/>
    /// (world points), lit by the default light and without fog, into whatever is being drawn to:
    /// the window icon's texture.
    /// </summary>
    internal void DrawParts(IReadOnlyList<IconPart> parts, Vector3 eye, Vector3 target, float fieldOfView)
    {
        var from = Mirror.Point(eye);
        var to = Mirror.Point(target);
        var forward = Vector3.Normalize(to - from);
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var look = new FrameLook
        {
            Eye = from,
            Right = right,
            Up = Vector3.Cross(right, forward),
            LightDirection = s_defaultLightDirection,
            LightColor = new Vector3(0.75f),
            Ambient = new Vector3(0.45f),
            FogOn = false,
        };
        _shader.SetFrame(look);
        _icon.Begin();
        foreach (var part in parts)
        {
            var mesh = _meshCache.Get(part.Mesh);
            if (!mesh.Translucent)
            {
                _icon.Add(mesh, part.Material, part.World);
            }
        }

        float distance = Vector3.Distance(eye, target);
        Rlgl.SetClipPlanes(distance * 0.05f, distance * 4f);
        BeginMode3D(new Camera3D(from, to, Vector3.UnitY, fieldOfView, CameraProjection.Perspective));
        _icon.Draw(ref _material, _shader.IsValid, look);
        EndMode3D();
    }

    private void AddMesh(MeshRenderer renderer)
    {
        var mesh = _meshCache.Get(renderer.Mesh);
        var material = renderer.SharedMaterial;
        bool translucent = mesh.Translucent || (material is not null && material.Color.A < 0.999f);
        (translucent ? _translucent : _opaque).Add(mesh, material, renderer.Transform.LocalToWorld);
    }

    private void DrawWorld(Camera camera, RenderSettings settings)
    {
        var frame = new CameraView(camera, GetScreenWidth(), GetScreenHeight());
        var eye = frame.Eye;
        var forward = frame.Forward;
        var up = frame.Up;
        var view = frame.ToDrawing();

        var lc = _light?.Color ?? EngineColor.White;
        float intensity = _light?.Intensity ?? 1f;
        var ambient = settings.AmbientLight;
        float near = Math.Max(0.01f, camera.NearClip);
        _look = new FrameLook
        {
            Eye = eye,
            Right = Vector3.Normalize(Vector3.Cross(forward, up)),
            Up = Vector3.Normalize(up),
            LightDirection = _light is null ? s_defaultLightDirection : Vector3.Normalize(Mirror.Point(_light.Transform.Forward)),
            LightColor = new Vector3(lc.R, lc.G, lc.B) * intensity,
            Ambient = new Vector3(ambient.R, ambient.G, ambient.B),
            FogOn = settings.FogEnabled,
            FogColor = settings.FogColor,
            FogStart = settings.FogStart,
            FogEnd = settings.FogEnd,
        };
        _shader.SetFrame(_look);
        _sceneryShader.SetFrame(_look);
        _distantShader.SetFrame(_look);

        Rlgl.SetClipPlanes(near, Math.Max(camera.NearClip + 1f, camera.FarClip));
        BeginMode3D(view);
        _opaque.Draw(ref _material, _shader.IsValid, _look);

        // After the track, so the depth test spares the pixels it covers.
        _scenery.Draw(SceneryTiming?.DrawsScenery == false ? null : _backdrop, settings, _runtime.Time, new ViewVolume(frame, near), ref _material,
            _shader.IsValid, _sceneryShader.IsValid ? _sceneryShader.Shader : _shader.Shader,
            _distantShader.IsValid ? _distantShader.Shader : _sceneryShader.IsValid ? _sceneryShader.Shader : _shader.Shader, _look);
        _lace.Draw(_look);
        _translucent.Draw(ref _material, _shader.IsValid, _look);
        _particles.Draw(_look);
        EndMode3D();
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
        _smoothed.Dispose();
        _ui.Dispose();
        _particles.Dispose();
        _meshCache.Dispose();

        // Frees the maps and, when it is not the built-in one, the lit shader.
        UnloadMaterial(_material);
        if (_sceneryShader.IsValid)
        {
            UnloadShader(_sceneryShader.Shader);
        }

        if (_distantShader.IsValid)
        {
            UnloadShader(_distantShader.Shader);
        }
    }
}

/// <summary>A frame read back from the screen, top row first.</summary>
internal sealed record ScreenPixels(int Width, int Height, RColor[] Pixels)
{
    public RColor At(int x, int y) => Pixels[y * Width + x];
}
