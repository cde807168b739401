/*
 * Keeps a line's points in one array whose length is set through PositionCount, which must come
 * first because the position setters only overwrite existing slots.
 */
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;

namespace LaceStep.Engine.Rendering;

/// <summary>A polyline through world-space points.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _points = [];

    public int PositionCount
    {
        get => _points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != _points.Length)
            {
                // Growing keeps the old points and adds zero vectors; a span taken earlier from
                // Points still views the old array.
                Array.Resize(ref _points, value);
            }
        }
    }

    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    public ReadOnlySpan<Vector3> Points => _points;

    internal Vector3 GetPosition(int index) => _points[index];

    internal void SetPosition(int index, Vector3 point) => _points[index] = point;

    /// <summary>Copies as many points as the line holds; allocates nothing.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        // Given 2 points, a line of 3 keeps its old third; given 5, it takes the first 3.
        int n = Math.Min(points.Length, _points.Length);
        points[..n].CopyTo(_points);
    }
}
