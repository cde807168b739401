using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using LaceStep.Engine.Core;

namespace LaceStep.Engine.Physics;

/// <summary>
/// Puts its object under the physics simulation: gravity, contacts and joints move it, and after
/// every physics step its pose is written to the transform. The colliders on the object and on its
/// children (unless a child has a rigid body of its own) form its shape. Moving the transform from
/// code moves the body there, keeping its velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal BodyHome? Home { get; set; }

    /// <summary>The Jitter body kept while the object is out of the simulation, taken again when it comes back.</summary>
    internal BodyHome? ParkedHome { get; set; }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Home is { } h ? h.Body.Velocity.ToNumerics() : _velocity;
        set
        {
            RequireFinite(value, nameof(Velocity));
            _velocity = value;
            if (Home is { } h && !_isKinematic)
            {
                h.Body.Velocity = value.ToJitter();
            }
        }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    internal Vector3 AngularVelocity
    {
        get => Home is { } h ? h.Body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            RequireFinite(value, nameof(AngularVelocity));
            _angularVelocity = value;
            if (Home is { } h && !_isKinematic)
            {
                h.Body.AngularVelocity = value.ToJitter();
            }
        }
    }

    /// <summary>Mass; the frozen axes stay frozen when it changes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"the mass of the rigid body on {GameObject} must be a finite number above 0");
            }

            float old = _mass;
            _mass = value;
            if (Home is { } h && old != value)
            {
                // Scale the inertia with the mass so that its shape, taken from the colliders when the
                // body was built, is kept whichever collider is switched on now.
                var inverse = h.Body.InverseInertia;
                var scaled = JSymmetricMatrix.Multiply(in inverse, old / value);
                h.Body.SetMassInertia(in scaled, 1f / value, setAsInverse: true);
            }
        }
    }

    /// <summary>Loss of linear velocity per second (0 keeps a thrown body on its parabola).</summary>
    internal float Drag
    {
        get => _drag;
        set
        {
            RequireDrag(value, nameof(Drag));
            _drag = value;
            ApplyDamping();
        }
    }

    /// <summary>Loss of angular velocity per second.</summary>
    internal float AngularDrag
    {
        get => _angularDrag;
        set
        {
            RequireDrag(value, nameof(AngularDrag));
            _angularDrag = value;
            ApplyDamping();
        }
    }

    internal bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Home is { } h)
            {
                h.Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body is moved only by code; it pushes dynamic bodies but nothing pushes it.</summary>
    internal bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Home is { } h)
            {
                h.Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    h.Body.Velocity = JVector.Zero;
                    h.Body.AngularVelocity = JVector.Zero;
                }
            }
        }
    }

    /// <summary>Frozen axes of position and rotation, in world space.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (((int)value & ~(int)RigidbodyConstraints.FreezeAll) != 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"unknown constraint flags for the rigid body on {GameObject}");
            }

            _constraints = value;
            if (Home is { } h)
            {
                h.Body.AllowedMotion = ConstraintAxes.ToAllowedMotion(value);
            }
        }
    }

    /// <summary>World position of the body's pivot (its transform's origin).</summary>
    internal Vector3 Position
    {
        get => Home is { } h ? h.PivotPosition : Transform.Position;
        set
        {
            RequireFinite(value, nameof(Position));
            Transform.Position = value;
            Home?.World.SyncFromTransform(Home);
        }
    }

    internal Quaternion Rotation
    {
        get => Home is { } h ? h.Body.Orientation.ToNumerics() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Home?.World.SyncFromTransform(Home);
        }
    }

    /// <summary>Centre of mass in world space.</summary>
    internal Vector3 WorldCenterOfMass => Home is { } h ? h.Body.Position.ToNumerics() : Transform.Position;

    /// <summary>Asleep: at rest and skipped by the simulation until something wakes it.</summary>
    internal bool IsSleeping => Home is { } h && !h.IsAwake;

    /// <summary>Moves the body to a position; the body arrives there before the next physics step.</summary>
    internal void MovePosition(Vector3 position) => Position = position;

    internal void MoveRotation(Quaternion rotation) => Rotation = rotation;

    internal void Sleep() => Home?.Body.SetActivationState(false);

    internal void WakeUp() => Home?.Body.SetActivationState(true);

    internal void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        RequireFinite(force, nameof(force));
        if (Home is not { } h || _isKinematic)
        {
            return;
        }

        var body = h.Body;
        switch (mode)
        {
            case ForceMode.Force:
                var f = force.ToJitter();
                body.AddForce(in f, true);
                break;
            case ForceMode.Acceleration:
                var a = (force * _mass).ToJitter();
                body.AddForce(in a, true);
                break;
            case ForceMode.Impulse:
                var i = force.ToJitter();
                body.ApplyImpulse(in i, true);
                break;
            case ForceMode.VelocityChange:
                body.Velocity = (body.Velocity.ToNumerics() + force).ToJitter();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
    }

    protected override void OnEnable() => GameObject.Scene.Physics.AddRigidbody(this);

    protected override void OnDisable() => RemoveFromSimulation(GameObject.Scene.Physics);

    protected override void OnDestroy() => PhysicsWorld.DropParked(this);

    internal override void OnMovedToScene(Scene previous, Scene scene)
    {
        RemoveFromSimulation(previous.Physics);
        PhysicsWorld.DropParked(this);
        if (IsLive)
        {
            scene.Physics.AddRigidbody(this);
        }
    }

    /// <summary>Settings kept while out of the simulation, put onto a newly made body.</summary>
    internal void ConfigureBody(RigidBody body)
    {
        body.AffectedByGravity = _useGravity;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AllowedMotion = ConstraintAxes.ToAllowedMotion(_constraints);
        body.Damping = (DampingPerStep(_drag), DampingPerStep(_angularDrag));
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJitter();
            body.AngularVelocity = _angularVelocity.ToJitter();
        }
    }

    private void RemoveFromSimulation(PhysicsWorld world)
    {
        if (Home is not null)
        {
            // A body coming back into the simulation starts at rest, unless code gives it a
            // velocity while it is out: a pooled object does not carry its last motion along.
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            world.RemoveRigidbody(this);
        }
    }

    private void ApplyDamping()
    {
        if (Home is { } h)
        {
            h.Body.Damping = (DampingPerStep(_drag), DampingPerStep(_angularDrag));
        }
    }

    // Jitter damps by a factor per step; drag is per second, as v' = v / (1 + drag * dt).
    private static float DampingPerStep(float drag) => drag == 0f ? 0f : 1f - (1f / (1f + (drag * Runtime.FixedStep)));

    private void RequireFinite(Vector3 v, string what)
    {
        if (!JitterMath.IsFinite(v))
        {
            throw new ArgumentOutOfRangeException(what, v, $"{what} of the rigid body on {GameObject} must be finite");
        }
    }

    private void RequireDrag(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentOutOfRangeException(what, value, $"{what} of the rigid body on {GameObject} must be a finite number of 0 or more");
        }
    }
}
