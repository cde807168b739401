using System.Numerics;

namespace LaceStep.Engine.Physics;

/// <summary>How the frictions of two touching colliders combine.</summary>
public enum FrictionCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>A collider's own surface material.</summary>
public sealed class PhysicMaterial
{
    public float DynamicFriction { get; set; } = 0.6f;

    public FrictionCombine FrictionCombine { get; set; } = FrictionCombine.Average;
}

/// <summary>A box in its object's local frame, scaled by the object's transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public PhysicMaterial Material { get; set; } = new();
}
