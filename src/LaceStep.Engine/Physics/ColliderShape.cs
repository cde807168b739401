using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace LaceStep.Engine.Physics;

/// <summary>A collider's box in its body's frame, tagged with the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, JMatrix rotation,
        in ShapeGeometry geometry)
        : base(primitive, translation, rotation)
    {
        Collider = collider;
        Geometry = geometry;
    }

    public Collider Collider { get; }

    public ShapeGeometry Geometry { get; set; }

    public BodyHome? Home { get; set; }

    public bool IsTrigger { get; set; }

    /// <summary>Tells one attachment from the next; a trigger left and entered again is a new contact.</summary>
    public int AttachId { get; set; }
}
