using System.Numerics;
using LaceStep.Engine.Mathematics;

namespace LaceStep.Engine.Rendering;

/// <summary>
/// A triangle mesh the game generates: positions and normals per vertex (optional vertex colours
/// multiply the material's colour), three indices per triangle, counter-clockwise seen from
/// outside in the game's left-handed world.
/// </summary>
public sealed class MeshData(string name, Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null)
{
    internal string Name { get; } = name;

    public Vector3[] Positions { get; } = positions;

    public Vector3[] Normals { get; } = normals;

    public int[] Indices { get; } = indices;

    public Color[]? Colors { get; } = colors;
}
