using System.Numerics;

namespace LaceStep.Engine.Physics;

/// <summary>Where a collider's box sits in its body's frame, relative to the pivot.</summary>
internal readonly record struct ShapeGeometry(Vector3 Center, Quaternion Rotation, Vector3 Size)
{
    public float Volume => Size.X * Size.Y * Size.Z;
}
