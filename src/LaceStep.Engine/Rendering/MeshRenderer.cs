using LaceStep.Engine.Core;

namespace LaceStep.Engine.Rendering;

/// <summary>Draws a mesh, named in the runtime's asset library, with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _shared;
    private Material? _own;

    /// <summary>The name of the mesh in <see cref="Runtime.Assets"/>; a cube by default.</summary>
    public string Mesh { get; set; } = Rendering.Mesh.Cube;

    /// <summary>The material as assigned; changing it changes every renderer that shares it.</summary>
    public Material? SharedMaterial
    {
        get => _own ?? _shared;
        set
        {
            _shared = value;
            _own = null;
        }
    }

    /// <summary>This renderer's own material: a private copy of the shared one, made on first use.</summary>
    public Material Material
    {
        get
        {
            _own ??= _shared is null ? new Material("Default", Mathematics.Color.White) : new Material(_shared);
            return _own;
        }
        set
        {
            _own = value;
        }
    }

    internal bool HasOwnMaterial => _own is not null;
}
