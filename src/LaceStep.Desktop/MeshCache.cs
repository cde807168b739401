using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace LaceStep.Desktop;

/// <summary>
/// The GPU copies of the asset library's meshes, uploaded the first time a renderer names them.
/// A name the library does not know, a builder that fails or a mesh that cannot be drawn is
/// reported once and drawn as the built-in cube, so a bad model never stops the game.
/// </summary>
internal sealed unsafe class MeshCache(AssetLibrary assets, GameLog log) : IDisposable
{
    private readonly Dictionary<string, GpuMesh> _meshes = new(StringComparer.Ordinal);
    private readonly List<GpuMesh> _uploaded = [];

    public int Count => _uploaded.Count;

    public GpuMesh Get(string? name)
    {
        name ??= Engine.Rendering.Mesh.Cube;
        if (_meshes.TryGetValue(name, out var mesh))
        {
            return mesh;
        }

        string? problem;
        MeshData? data = null;
        try
        {
            problem = assets.TryGetMesh(name, out data) ? Problem(data) : "the asset library has no mesh of that name";
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            problem = $"its builder failed: {ex.Message}";
        }

        if (problem is null)
        {
            mesh = Upload(data!);
        }
        else if (name == Engine.Rendering.Mesh.Cube)
        {
            throw new InvalidOperationException($"the built-in cube cannot be drawn: {problem}");
        }
        else
        {
            log.Warning($"mesh '{name}' cannot be drawn ({problem}); drawing a cube in its place");
            mesh = Get(Engine.Rendering.Mesh.Cube);
        }

        _meshes[name] = mesh;
        return mesh;
    }

    /// <summary>What keeps a mesh from being drawn, or null when it can be.</summary>
    public static string? Problem(MeshData data)
    {
        int n = data.Positions.Length;
        if (n == 0 || data.Indices.Length == 0)
        {
            return "it has no triangles";
        }

        if (n > ushort.MaxValue)
        {
            return $"it has {n} vertices; at most {ushort.MaxValue} can be drawn";
        }

        if (data.Indices.Length % 3 != 0)
        {
            return $"its {data.Indices.Length} indices are not whole triangles";
        }

        if (data.Normals.Length != n || (data.Colors is { } colors && colors.Length != n))
        {
            return $"it has {n} positions but {data.Normals.Length} normals and {data.Colors?.Length ?? n} colours";
        }

        for (int i = 0; i < data.Indices.Length; i++)
        {
            if ((uint)data.Indices[i] >= (uint)n)
            {
                return $"index {i} is {data.Indices[i]}, outside its {n} vertices";
            }
        }

        foreach (var p in data.Positions)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                return $"it has a point at {p}";
            }
        }

        return null;
    }

    /// <summary>
    /// Copies a mesh into the drawing library's right-handed space: z of every point and normal is
    /// mirrored, which keeps how each face looks on screen, so the index order stays.
    /// </summary>
    private GpuMesh Upload(MeshData data)
    {
        int n = data.Positions.Length;
        var mesh = new RMesh
        {
            VertexCount = n,
            TriangleCount = data.Indices.Length / 3,
            Vertices = (float*)MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(n * 3 * sizeof(float))),
            Colors = (byte*)MemAlloc((uint)(n * 4)),
            Indices = (ushort*)MemAlloc((uint)(data.Indices.Length * sizeof(ushort))),
        };
        bool translucent = false;
        float reach = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = data.Positions[i];
            reach = MathF.Max(reach, p.Length());
            var q = data.Normals[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = -p.Z;
            mesh.Normals[i * 3] = q.X;
            mesh.Normals[i * 3 + 1] = q.Y;
            mesh.Normals[i * 3 + 2] = -q.Z;
            var c = data.Colors is { } colors ? SceneRenderer.ToRay(colors[i]) : Color.White;
            translucent |= c.A < 255;
            mesh.Colors[i * 4] = c.R;
            mesh.Colors[i * 4 + 1] = c.G;
            mesh.Colors[i * 4 + 2] = c.B;
            mesh.Colors[i * 4 + 3] = c.A;
        }

        for (int i = 0; i < mesh.TriangleCount * 3; i++)
        {
            mesh.Indices[i] = (ushort)data.Indices[i];
        }

        UploadMesh(ref mesh, false);
        var gpu = new GpuMesh(_uploaded.Count, mesh, translucent, reach);
        _uploaded.Add(gpu);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var mesh in _uploaded)
        {
            UnloadMesh(mesh.Mesh);
        }

        _uploaded.Clear();
        _meshes.Clear();
    }
}

/// <summary>
/// A mesh on the GPU; translucent when any of its vertex colours is not opaque. <see cref="Radius"/>
/// is how far its farthest point lies from its origin.
/// </summary>
internal sealed class GpuMesh(int id, RMesh mesh, bool translucent, float radius)
{
    public int Id { get; } = id;

    public RMesh Mesh = mesh;

    public bool Translucent { get; } = translucent;

    public float Radius { get; } = radius;
}
