using System.Numerics;
using Jitter2.Dynamics;
using LaceStep.Engine.Core;

namespace LaceStep.Engine.Physics;

/// <summary>
/// One Jitter body in a world: the body of a <see cref="Rigidbody"/>, or the static body that holds
/// the colliders of one object without a rigid body. Jitter cannot take back a body once it was
/// removed, so an object that leaves the simulation while it lives on keeps its home, parked in the
/// world without shapes, and takes it again when it comes back.
/// </summary>
internal sealed class BodyHome
{
    public BodyHome(PhysicsWorld world, RigidBody body, Transform transform, Rigidbody? owner)
    {
        World = world;
        Body = body;
        Transform = transform;
        Owner = owner;
    }

    public PhysicsWorld World { get; }

    public RigidBody Body { get; }

    /// <summary>The transform the body follows and, for a rigid body, writes back.</summary>
    public Transform Transform { get; }

    /// <summary>The rigid body component; null for a static home.</summary>
    public Rigidbody? Owner { get; }

    public bool IsStatic => Owner is null;

    public List<ColliderShape> Shapes { get; } = [];

    /// <summary>Transform version that the body's pose was last taken from or written to.</summary>
    public int TransformVersion { get; set; }

    /// <summary>Lossy scale the shapes were built with.</summary>
    public Vector3 Scale { get; set; }

    /// <summary>Centre of mass in the body's frame (the pivot's frame without scale).</summary>
    public Vector3 CenterOfMass { get; set; }

    /// <summary>Taken out of the world; the Jitter body must not be touched any more.</summary>
    public bool Removed { get; set; }

    public int TriggerCount { get; set; }

    /// <summary>Counts the home's stays in the simulation; trigger contacts of an earlier stay are over.</summary>
    public int Stay { get; set; }

    /// <summary>Taken again asleep: Jitter wakes it at the start of the next step, and until then it counts as awake.</summary>
    public bool WakePending { get; set; }

    /// <summary>Awake now, or about to wake at the start of the next step.</summary>
    public bool IsAwake => Body.IsActive || WakePending;

    /// <summary>The rigid body's time to fall asleep, kept while it is parked (parked, it never sleeps).</summary>
    public TimeSpan ParkedDeactivationTime { get; set; }

    /// <summary>Awake when the last step began; a body asleep then was not looked at by the narrow phase.</summary>
    public bool ActiveBeforeStep { get; set; }

    /// <summary>World position of the body's pivot (its transform's origin).</summary>
    public Vector3 PivotPosition
    {
        get
        {
            var q = Body.Orientation.ToNumerics();
            return Body.Position.ToNumerics() - Vector3.Transform(CenterOfMass, q);
        }
    }

    public void SetPose(Vector3 pivot, Quaternion rotation)
    {
        Body.Orientation = rotation.ToJitter();
        Body.Position = (pivot + Vector3.Transform(CenterOfMass, rotation)).ToJitter();
    }

    public override string ToString() => $"body of {Transform.GameObject}";
}
