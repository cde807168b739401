using System.Numerics;
using LaceStep.Engine.Mathematics;

namespace LaceStep.Engine.Rendering;

/// <summary>
/// Puts a <see cref="MeshData"/> together from simple solids, each placed by a matrix and given a
/// vertex colour. Triangles are wound by their normals, so every face is front-facing seen from
/// outside in the game's left-handed world, whatever order a shape lists its corners in.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];

    internal int VertexCount => _positions.Count;

    internal int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>A triangle of three added vertices, turned to face the way their normals point.</summary>
    internal void AddTriangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        var normal = _normals[a] + _normals[b] + _normals[c];

        // In a left-handed world a face seen counter-clockwise from outside has its
        // right-handed cross product pointing inwards.
        if (Vector3.Dot(face, normal) > 0f)
        {
            (b, c) = (c, b);
        }

        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A box of one unit per axis centred on the origin, through <paramref name="place"/>.</summary>
    public MeshBuilder Box(Matrix4x4 place, Color color)
    {
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var centre = n * 0.5f;
            int first = -1;
            for (int k = 0; k < 4; k++)
            {
                float su = k is 0 or 3 ? -0.5f : 0.5f;
                float sv = k < 2 ? -0.5f : 0.5f;
                int i = AddVertex(Point(place, centre + u * su + v * sv), Normal(place, n), color);
                first = k == 0 ? i : first;
            }

            AddTriangle(first, first + 1, first + 2);
            AddTriangle(first, first + 2, first + 3);
        }

        return this;
    }

    /// <summary>
    /// A sphere of diameter one centred on the origin, through <paramref name="place"/>; a
    /// <paramref name="shape"/> may push points along their directions (bumps, a dent at the top).
    /// </summary>
    public MeshBuilder Sphere(Matrix4x4 place, Color color, int slices = 20, int stacks = 14, Func<Vector3, float>? shape = null)
    {
        int start = VertexCount;
        for (int s = 0; s <= stacks; s++)
        {
            float phi = MathF.PI * s / stacks;
            for (int l = 0; l <= slices; l++)
            {
                float theta = MathF.Tau * l / slices;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                float radius = 0.5f * (shape?.Invoke(dir) ?? 1f);
                AddVertex(Point(place, dir * radius), Normal(place, dir), color);
            }
        }

        if (shape is not null)
        {
            SmoothNormals(start, slices, stacks);
        }

        for (int s = 0; s < stacks; s++)
        {
            for (int l = 0; l < slices; l++)
            {
                int a = start + s * (slices + 1) + l;
                int b = a + slices + 1;
                if (s > 0)
                {
                    AddTriangle(a, b, a + 1);
                }

                if (s < stacks - 1)
                {
                    AddTriangle(a + 1, b, b + 1);
                }
            }
        }

        return this;
    }

    /// <summary>A cylinder of diameter and height one centred on the origin, through <paramref name="place"/>.</summary>
    public MeshBuilder Cylinder(Matrix4x4 place, Color color, int sides = 20)
    {
        int ring = VertexCount;
        for (int i = 0; i <= sides; i++)
        {
            float a = MathF.Tau * i / sides;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            AddVertex(Point(place, n * 0.5f + new Vector3(0f, -0.5f, 0f)), Normal(place, n), color);
            AddVertex(Point(place, n * 0.5f + new Vector3(0f, 0.5f, 0f)), Normal(place, n), color);
        }

        for (int i = 0; i < sides; i++)
        {
            int a = ring + i * 2;
            AddTriangle(a, a + 1, a + 2);
            AddTriangle(a + 1, a + 3, a + 2);
        }

        Disc(place, color, sides, 0.5f, Vector3.UnitY);
        Disc(place, color, sides, -0.5f, -Vector3.UnitY);
        return this;
    }

    /// <summary>A flat square of one unit in x and z facing up, through <paramref name="place"/>.</summary>
    internal MeshBuilder Plane(Matrix4x4 place, Color color)
    {
        var n = Normal(place, Vector3.UnitY);
        int a = AddVertex(Point(place, new Vector3(-0.5f, 0f, -0.5f)), n, color);
        int b = AddVertex(Point(place, new Vector3(0.5f, 0f, -0.5f)), n, color);
        int c = AddVertex(Point(place, new Vector3(0.5f, 0f, 0.5f)), n, color);
        int d = AddVertex(Point(place, new Vector3(-0.5f, 0f, 0.5f)), n, color);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
        return this;
    }

    /// <summary>
    /// A flat disc of diameter one facing up whose colour fades from <paramref name="centre"/> to
    /// <paramref name="rim"/> (a soft shadow when the rim is clear).
    /// </summary>
    public MeshBuilder SoftDisc(Matrix4x4 place, Color centre, Color rim, int sides = 24)
    {
        var n = Normal(place, Vector3.UnitY);
        int middle = AddVertex(Point(place, Vector3.Zero), n, centre);
        int inner = VertexCount;
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            AddVertex(Point(place, d * 0.25f), n, Color.Lerp(centre, rim, 0.25f));
            AddVertex(Point(place, d * 0.5f), n, rim);
        }

        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            int a = inner + i * 2;
            int b = inner + j * 2;
            AddTriangle(middle, a, b);
            AddTriangle(a, a + 1, b + 1);
            AddTriangle(a, b + 1, b);
        }

        return this;
    }

    /// <summary>
    /// Drops every triangle whose three corners are all <paramref name="hidden"/>, say deep inside
    /// another solid of the same mesh, where no view can ever see it, and then the vertices no
    /// triangle uses any more. Software GL pays for every triangle it rasterises, even one the depth
    /// test throws away whole. Meant for a finished mesh: call it after the last solid.
    /// </summary>
    public MeshBuilder DropTriangles(Func<Vector3, bool> hidden)
    {
        var isHidden = new bool[_positions.Count];
        for (int i = 0; i < isHidden.Length; i++)
        {
            isHidden[i] = hidden(_positions[i]);
        }

        var kept = new List<int>(_indices.Count);
        for (int t = 0; t < _indices.Count; t += 3)
        {
            if (!(isHidden[_indices[t]] && isHidden[_indices[t + 1]] && isHidden[_indices[t + 2]]))
            {
                kept.AddRange([_indices[t], _indices[t + 1], _indices[t + 2]]);
            }
        }

        var newIndex = new int[_positions.Count];
        Array.Fill(newIndex, -1);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        _indices.Clear();
        foreach (int old in kept)
        {
            if (newIndex[old] < 0)
            {
                newIndex[old] = positions.Count;
                positions.Add(_positions[old]);
                normals.Add(_normals[old]);
                colors.Add(_colors[old]);
            }

            _indices.Add(newIndex[old]);
        }

        _positions.Clear();
        _positions.AddRange(positions);
        _normals.Clear();
        _normals.AddRange(normals);
        _colors.Clear();
        _colors.AddRange(colors);
        return this;
    }

    public MeshData Build(string name) => new(name, [.. _positions], [.. _normals], [.. _indices], [.. _colors]);

    private void Disc(Matrix4x4 place, Color color, int sides, float y, Vector3 normal)
    {
        var n = Normal(place, normal);
        int centre = AddVertex(Point(place, new Vector3(0f, y, 0f)), n, color);
        for (int i = 0; i <= sides; i++)
        {
            float a = MathF.Tau * i / sides;
            AddVertex(Point(place, new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f)), n, color);
        }

        for (int i = 0; i < sides; i++)
        {
            AddTriangle(centre, centre + 1 + i, centre + 2 + i);
        }
    }

    /// <summary>Normals of a reshaped sphere from its neighbouring points, so bumps catch the light.</summary>
    private void SmoothNormals(int start, int slices, int stacks)
    {
        for (int s = 1; s < stacks; s++)
        {
            for (int l = 0; l <= slices; l++)
            {
                int i = start + s * (slices + 1) + l;
                int left = start + s * (slices + 1) + (l == 0 ? slices - 1 : l - 1);
                int right = start + s * (slices + 1) + (l == slices ? 1 : l + 1);
                var along = _positions[right] - _positions[left];
                var across = _positions[i + slices + 1] - _positions[i - slices - 1];
                var n = Vector3.Cross(along, across);
                if (Vector3.Dot(n, _normals[i]) < 0f)
                {
                    n = -n;
                }

                if (n.LengthSquared() > 1e-12f)
                {
                    _normals[i] = Vector3.Normalize(n);
                }
            }
        }
    }

    private static Vector3 Point(in Matrix4x4 place, Vector3 p) => Vector3.Transform(p, place);

    private static Vector3 Normal(in Matrix4x4 place, Vector3 n)
    {
        // Normals go through the inverse transpose, so a squashed solid keeps them square to its faces.
        if (!Matrix4x4.Invert(place, out var inverse))
        {
            return n;
        }

        var t = Vector3.TransformNormal(n, Matrix4x4.Transpose(inverse));
        return t.LengthSquared() > 0f ? Vector3.Normalize(t) : n;
    }
}
