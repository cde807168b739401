using System.Numerics;
using LaceStep.Engine.Mathematics;

namespace LaceStep.Engine.Rendering;

/// <summary>
/// Meshes and sprites by name. The game registers a builder for each; a builder runs the first
/// time its asset is asked for, and the result is kept. The window resolves a renderer's mesh name
/// or an image's sprite name here, once, and keeps its own GPU copy.
/// </summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<string, Func<MeshData>> _meshBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MeshData> _meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<SpriteData>> _spriteBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteData> _sprites = new(StringComparer.Ordinal);

    /// <summary>A library holding the built-in meshes (<see cref="Mesh"/>).</summary>
    internal AssetLibrary()
    {
        AddMesh(Mesh.Cube, () => new MeshBuilder().Box(Matrix4x4.Identity, Color.White).Build(Mesh.Cube));
        AddMesh(Mesh.Sphere, () => new MeshBuilder().Sphere(Matrix4x4.Identity, Color.White, 24, 16).Build(Mesh.Sphere));
        AddMesh(Mesh.Cylinder, () => new MeshBuilder().Cylinder(Matrix4x4.Identity, Color.White, 24).Build(Mesh.Cylinder));
        AddMesh(Mesh.Plane, () => new MeshBuilder().Plane(Matrix4x4.Identity, Color.White).Build(Mesh.Plane));
    }

    internal IEnumerable<string> MeshNames => _meshBuilders.Keys;

    internal IEnumerable<string> SpriteNames => _spriteBuilders.Keys;

    /// <summary>Registers (or replaces) the builder of a mesh.</summary>
    public void AddMesh(string name, Func<MeshData> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _meshBuilders[name] = build;
        _meshes.Remove(name);
    }

    /// <summary>Registers (or replaces) the builder of a sprite.</summary>
    public void AddSprite(string name, Func<SpriteData> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _spriteBuilders[name] = build;
        _sprites.Remove(name);
    }

    internal bool HasMesh(string name) => _meshBuilders.ContainsKey(name);

    internal bool HasSprite(string name) => _spriteBuilders.ContainsKey(name);

    /// <summary>The mesh of that name, built on first use; false when none is registered.</summary>
    public bool TryGetMesh(string name, out MeshData mesh)
    {
        if (_meshes.TryGetValue(name, out mesh!))
        {
            return true;
        }

        if (!_meshBuilders.TryGetValue(name, out var build))
        {
            return false;
        }

        mesh = build();
        _meshes[name] = mesh;
        return true;
    }

    /// <summary>The sprite of that name, built on first use; false when none is registered.</summary>
    public bool TryGetSprite(string name, out SpriteData sprite)
    {
        if (_sprites.TryGetValue(name, out sprite!))
        {
            return true;
        }

        if (!_spriteBuilders.TryGetValue(name, out var build))
        {
            return false;
        }

        sprite = build();
        _sprites[name] = sprite;
        return true;
    }
}
