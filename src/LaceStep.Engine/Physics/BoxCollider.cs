using System.Numerics;
using Jitter2.Collision.Shapes;
using LaceStep.Engine.Core;

namespace LaceStep.Engine.Physics;

/// <summary>A box in its object's local frame, scaled by the object's transform.</summary>
public sealed class BoxCollider : Collider
{
    // Jitter cannot take a box without volume; a flat box keeps this much thickness.
    private const float MinimumExtent = 1e-4f;

    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the object's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"the centre of the box collider on {GameObject} must be finite");
            }

            if (_center == value)
            {
                return;
            }

            _center = value;
            Rebuild();
        }
    }

    /// <summary>Size of the box in the object's local frame, before the transform's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!JitterMath.IsFinite(value) || value.X < 0f || value.Y < 0f || value.Z < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"the size of the box collider on {GameObject} must be finite and not negative");
            }

            if (_size == value)
            {
                return;
            }

            _size = value;
            Rebuild();
        }
    }

    internal override ShapeGeometry ComputeGeometry(Transform bodyFrame)
    {
        var own = Transform;
        var scale = own.LossyScale;
        var size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(MinimumExtent));
        if (ReferenceEquals(own, bodyFrame))
        {
            return new ShapeGeometry(_center * scale, Quaternion.Identity, size);
        }

        // A collider on a child object: its box as seen from the body's pivot, without the body's scale.
        var inverse = Quaternion.Inverse(bodyFrame.Rotation);
        var center = Vector3.Transform(own.TransformPoint(_center) - bodyFrame.Position, inverse);
        var rotation = Quaternion.Normalize(inverse * own.Rotation);
        return new ShapeGeometry(center, rotation, size);
    }

    internal override RigidBodyShape CreatePrimitive(in ShapeGeometry geometry) =>
        new BoxShape(geometry.Size.ToJitter());
}
