using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using LaceStep.Engine.Core;

namespace LaceStep.Engine.Physics;

// Rigid bodies and colliders: adding, removing, following transforms, writing poses back, shapes.
internal sealed partial class PhysicsWorld
{
    private readonly List<Collider> _gathered = [];
    private readonly List<Collider> _released = [];

    // Static bodies of objects whose colliders all left the simulation while the object lives on
    // (deactivated: a chunk out of view, a pooled piece). They stay in Jitter without shapes and
    // are taken again when the object's colliders come back, instead of a new body each time.
    private readonly Dictionary<GameObject, BodyHome> _parkedStatic = [];
    private int _attachCounter;
    private int _seenPoseChanges = int.MinValue;

    /// <summary>
    /// Rigid bodies of objects that are deactivated keep their Jitter body for their next activation
    /// (see <see cref="Park"/>); off, every activation makes a new one. Tests compare the two.
    /// </summary>
    internal static bool ParksBodies { get; set; } = true;

    /// <summary>A collider's kept box is refitted to a new geometry (see <see cref="MakeShape"/>); off, a new one is made.</summary>
    internal static bool RefitsShapes { get; set; } = true;

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Home is not null || _disposed)
        {
            return;
        }

        var t = rb.Transform;
        var home = TakeParked(rb);
        bool reused = home is not null;
        if (home is null)
        {
            var created = Jitter.CreateRigidBody();
            home = new BodyHome(this, created, t, rb);
            created.Tag = home;
        }

        var body = home.Body;
        rb.Home = home;

        _gathered.Clear();
        rb.GameObject.GetComponentsInChildren(_gathered);
        for (int i = _gathered.Count - 1; i >= 0; i--)
        {
            var c = _gathered[i];
            if (!c.WantsSimulation || !ReferenceEquals(c.FindOwner(), rb))
            {
                _gathered.RemoveAt(i);
                continue;
            }

            DetachCollider(c);
        }

        BuildShapes(home, _gathered, keepAttachIds: false);
        _gathered.Clear();
        rb.ConfigureBody(body);
        home.SetPose(t.Position, t.Rotation);
        home.TransformVersion = t.Version;
        if (reused)
        {
            // A body that fell asleep while parked wakes at the start of the next step; until then
            // it counts as awake, as a new body is from the moment it is made.
            body.SetActivationState(true);
            home.WakePending = !body.IsActive;
        }

        body.BeginCollide += _onBeginCollide;
        _dynamic.Add(home);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Home is not { } home)
        {
            return;
        }

        rb.Home = null;
        var world = home.World;
        world._dynamic.Remove(home);
        var released = world._released;
        released.Clear();
        foreach (var s in home.Shapes)
        {
            released.Add(s.Collider);
            world.Unregister(s);
        }

        home.Shapes.Clear();
        if (!home.Removed && !world._disposed)
        {
            home.Body.BeginCollide -= world._onBeginCollide;
            if (ParksBodies && !rb.IsDestroyed && !rb.GameObject.IsDestroyed)
            {
                Park(rb, home);
            }
            else
            {
                home.Body.ClearShapes(MassInertiaUpdateMode.Preserve);
                world.Jitter.Remove(home.Body);
            }
        }

        home.Removed = true;
        home.WakePending = false;

        // Colliders that stay in play without their body become static where they are.
        for (int i = 0; i < released.Count; i++)
        {
            var c = released[i];
            if (c.WantsSimulation && c.Shape is null)
            {
                c.Reattach();
            }
        }

        released.Clear();
    }

    /// <summary>Takes the Jitter body a rigid body kept out of the world for good.</summary>
    internal static void DropParked(Rigidbody rb)
    {
        if (rb.ParkedHome is not { } home)
        {
            return;
        }

        rb.ParkedHome = null;
        if (!home.World._disposed)
        {
            home.World.Jitter.Remove(home.Body);
        }
    }

    /// <summary>
    /// Keeps the body of a rigid body whose object lives on (a pooled sneaker) in Jitter, without
    /// shapes and at rest, so that the next activation takes it again instead of making a new one.
    /// It stays where it is: no gravity, no motion, and awake, so that it is not asleep when it is
    /// taken again (a sleeping body only wakes at the start of a step).
    /// </summary>
    private static void Park(Rigidbody rb, BodyHome home)
    {
        var body = home.Body;

        RemoveShapes(body);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.Force = JVector.Zero;
        body.Torque = JVector.Zero;
        body.AffectedByGravity = false;
        home.ParkedDeactivationTime = body.DeactivationTime;
        body.DeactivationTime = TimeSpan.MaxValue;
        rb.ParkedHome = home;
    }

    /// <summary>
    /// Takes all shapes off a body one at a time, the last first, as clearing them does, without the
    /// set of shape ids that clearing makes each time.
    /// </summary>
    private static void RemoveShapes(RigidBody body)
    {
        for (int i = body.Shapes.Count - 1; i >= 0; i--)
        {
            body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>The parked body of <paramref name="rb"/> made ready for the simulation again, or null when it has none here.</summary>
    private BodyHome? TakeParked(Rigidbody rb)
    {
        if (rb.ParkedHome is not { } home)
        {
            return null;
        }

        if (!ReferenceEquals(home.World, this))
        {
            DropParked(rb);
            return null;
        }

        rb.ParkedHome = null;
        var body = home.Body;

        // Through static and back: Jitter then takes the body up as it takes a new one, which it
        // first moves a step after it was made, whether or not a step passed while it was parked.
        body.MotionType = MotionType.Static;
        body.MotionType = MotionType.Dynamic;
        body.DeactivationTime = home.ParkedDeactivationTime;
        body.Force = JVector.Zero;
        body.Torque = JVector.Zero;
        home.Removed = false;

        // Contacts of the body's last stay are over: a trigger it touched then hears it leave and
        // enter again, as it would of a new body.
        home.Stay++;

        // A new body would take an id from Jitter's counter, which shapes share; taking one keeps
        // the ids of every shape and body made later the same as they would be.
        World.RequestId();
        return home;
    }

    internal void AttachStatic(Collider collider)
    {
        if (_disposed)
        {
            return;
        }

        var go = collider.GameObject;
        if (!_staticByObject.TryGetValue(go, out var home) && _parkedStatic.Remove(go, out home))
        {
            var t = go.Transform;
            home.Scale = t.LossyScale;
            home.TransformVersion = t.Version;
            home.SetPose(t.Position, t.Rotation);
            _staticByObject.Add(go, home);
            _static.Add(home);
        }
        else if (home is null)
        {
            var t = go.Transform;
            var body = Jitter.CreateRigidBody();
            body.MotionType = MotionType.Static;
            home = new BodyHome(this, body, t, null)
            {
                Scale = t.LossyScale,
                TransformVersion = t.Version,
            };
            home.SetPose(t.Position, t.Rotation);
            body.Tag = home;
            _staticByObject.Add(go, home);
            _static.Add(home);
        }

        AttachCollider(collider, home);
    }

    internal void AttachCollider(Collider collider, BodyHome home)
    {
        if (collider.Shape is { } current && ReferenceEquals(current.Home, home))
        {
            return;
        }

        DetachCollider(collider);
        var shape = MakeShape(collider, home, newContact: true);
        home.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        Register(shape, home, ++_attachCounter);
        if (!home.IsStatic)
        {
            home.Body.SetActivationState(true);
        }
    }

    /// <summary>Takes the collider out of whatever body holds it.</summary>
    internal void DetachCollider(Collider collider)
    {
        if (collider.Shape is not { Home: { } home } shape)
        {
            collider.Shape = null;
            return;
        }

        var world = home.World;
        world.Unregister(shape);
        home.Shapes.Remove(shape);
        if (home.Removed || world._disposed)
        {
            return;
        }

        home.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        if (!home.IsStatic)
        {
            // A sleeping body is not looked at by the narrow phase; waking it lets the next step
            // tell whether its other colliders still touch what this one touched.
            home.Body.SetActivationState(true);
        }
        else if (home.Shapes.Count == 0)
        {
            var go = home.Transform.GameObject;
            world._static.Remove(home);
            world._staticByObject.Remove(go);
            if (go.IsDestroyed)
            {
                world.Jitter.Remove(home.Body);
                home.Removed = true;
            }
            else
            {
                world._parkedStatic[go] = home;
            }
        }
    }

    /// <summary>Takes the static body an object kept while its colliders were out of the world out of Jitter for good.</summary>
    internal void DropParkedStatic(GameObject go)
    {
        if (_parkedStatic.Remove(go, out var home) && !home.Removed && !_disposed)
        {
            Jitter.Remove(home.Body);
            home.Removed = true;
        }
    }

    /// <summary>Moves a rigid body to where its transform now is.</summary>
    internal void SyncFromTransform(BodyHome home)
    {
        if (home.Removed)
        {
            return;
        }

        var t = home.Transform;
        // Shapes come before the pose, because a rebuild can move the centre of mass that SetPose
        // uses. Static homes try the cheaper resize first; rigid bodies are rebuilt, as their mass
        // distribution may change.
        if (t.LossyScale != home.Scale && !(home.IsStatic && TryResizeInPlace(home)))
        {
            RebuildShapes(home);
        }

        var velocity = home.Body.Velocity;
        var angular = home.Body.AngularVelocity;
        home.SetPose(t.Position, t.Rotation);
        if (!home.IsStatic && home.Body.MotionType == MotionType.Dynamic)
        {
            // Setting the pose keeps the motion; a teleported body goes on as it went.
            home.Body.Velocity = velocity;
            home.Body.AngularVelocity = angular;
        }

        home.TransformVersion = t.Version;
    }

    private void SyncTransforms()
    {
        int changes = Scene.Runtime.PoseChanges;
        if (changes == _seenPoseChanges)
        {
            return;
        }

        for (int i = 0; i < _dynamic.Count; i++)
        {
            var h = _dynamic[i];
            if (h.Transform.Version != h.TransformVersion)
            {
                SyncFromTransform(h);
            }
        }

        for (int i = 0; i < _static.Count; i++)
        {
            var h = _static[i];
            if (h.Transform.Version != h.TransformVersion)
            {
                SyncFromTransform(h);
                if (h.TriggerCount > 0)
                {
                    WakeBodiesTouching(h);
                }
            }
        }

        _seenPoseChanges = Scene.Runtime.PoseChanges;
    }

    private void WriteBack()
    {
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var h = _dynamic[i];
            var body = h.Body;
            if (!body.IsActive || body.MotionType != MotionType.Dynamic)
            {
                continue;
            }

            h.Transform.SetPositionAndRotation(h.PivotPosition, body.Orientation.ToNumerics());
            h.TransformVersion = h.Transform.Version;
        }

        _seenPoseChanges = Scene.Runtime.PoseChanges;
    }

    /// <param name="newContact">The shape gets a new attach id, so what a trigger touches sees a new contact whatever the box.</param>
    private ColliderShape MakeShape(Collider collider, BodyHome home, bool newContact)
    {
        var geometry = collider.ComputeGeometry(home.Transform);
        var translation = (geometry.Center - home.CenterOfMass).ToJitter();
        var cached = collider.CachedShape is { Home: null, RigidBody: null } free ? free : null;
        if (cached is not null && cached.Geometry == geometry && cached.Translation == translation)
        {
            cached.IsTrigger = collider.IsTrigger;
            return cached;
        }

        var rotation = JMatrix.CreateFromQuaternion(geometry.Rotation.ToJitter());

        // A box that changed (a sneaker's scale shaken by a tween, step by step; a level's death
        // zone sized to the level) is refitted while it is out of its body, instead of a new one
        // each time. A trigger rebuilt under its old attach id gets a new box: the new shape is a
        // new contact for what it touches, as it always was. The ids a new box and its frame would
        // have taken are drawn all the same, so every shape and body made later gets the id it
        // always had.
        if (RefitsShapes && cached?.OriginalShape is BoxShape box && (newContact || (!collider.IsTrigger && !cached.IsTrigger)))
        {
            box.Size = geometry.Size.ToJitter();
            cached.Transformation = rotation;
            cached.Translation = translation;
            cached.Geometry = geometry;
            cached.IsTrigger = collider.IsTrigger;
            World.RequestId();
            World.RequestId();
            return cached;
        }

        var shape = new ColliderShape(collider, collider.CreatePrimitive(geometry), translation, rotation, geometry)
        {
            IsTrigger = collider.IsTrigger,
        };
        collider.CachedShape = shape;
        return shape;
    }

    private void Register(ColliderShape shape, BodyHome home, int attachId)
    {
        shape.Home = home;
        shape.AttachId = attachId;
        shape.Collider.Shape = shape;
        home.Shapes.Add(shape);
        // Contacts name their shapes by id; OnBeginCollide finds the colliders through this entry.
        _shapesById[shape.ShapeId] = shape;
        if (shape.IsTrigger)
        {
            home.TriggerCount++;
        }
    }

    /// <summary>
    /// Leaves home.Shapes alone, because RemoveRigidbody calls this while looping over that list;
    /// callers clear it themselves.
    /// </summary>
    private void Unregister(ColliderShape shape)
    {
        // Goes by the shape's flag, not the collider's: the collider's may already have changed,
        // and the count must drop by what Register added.
        if (shape.Home is { } home && shape.IsTrigger)
        {
            home.TriggerCount--;
        }

        shape.Home = null;
        shape.Collider.Shape = null;
        _shapesById.Remove(shape.ShapeId);
    }

    /// <summary>
    /// Puts the colliders into a body: the centre of mass is the volume-weighted centre of the solid
    /// boxes, the inertia follows their shape, and triggers add no mass.
    /// </summary>
    private void BuildShapes(BodyHome home, List<Collider> colliders, bool keepAttachIds)
    {
        var t = home.Transform;
        home.Scale = t.LossyScale;
        if (home.Owner is not null)
        {
            Vector3 sum = Vector3.Zero;
            float volume = 0f;
            foreach (var c in colliders)
            {
                if (!c.IsTrigger)
                {
                    var g = c.ComputeGeometry(t);
                    float w = Math.Max(g.Volume, 1e-9f);
                    sum += g.Center * w;
                    volume += w;
                }
            }

            home.CenterOfMass = volume > 0f ? sum / volume : Vector3.Zero;
        }

        for (int pass = 0; pass < 2; pass++)
        {
            bool triggers = pass == 1;
            foreach (var c in colliders)
            {
                if (c.IsTrigger != triggers)
                {
                    continue;
                }

                int attachId = keepAttachIds && c.Shape is { } old ? old.AttachId : ++_attachCounter;
                if (c.Shape is not null)
                {
                    Unregister(c.Shape);
                }

                var shape = MakeShape(c, home, newContact: !keepAttachIds);
                home.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                Register(shape, home, attachId);
            }

            if (!triggers && home.Owner is { } owner)
            {
                home.Body.SetMassInertia(owner.Mass);
            }
        }
    }

    /// <summary>
    /// Follows a scale change of a static object by resizing its boxes where they are. Food pulses
    /// by scale every frame; rebuilding its shapes each step would allocate all through play.
    /// </summary>
    private static bool TryResizeInPlace(BodyHome home)
    {
        // Checks all shapes before changing one, so a false result leaves the home untouched for a
        // full rebuild. Rotation must match because the loop below updates size and offset only.
        foreach (var s in home.Shapes)
        {
            if (s.OriginalShape is not BoxShape || s.Collider.ComputeGeometry(home.Transform).Rotation != s.Geometry.Rotation)
            {
                return false;
            }
        }

        foreach (var s in home.Shapes)
        {
            var geometry = s.Collider.ComputeGeometry(home.Transform);
            ((BoxShape)s.OriginalShape).Size = geometry.Size.ToJitter();
            s.Translation = (geometry.Center - home.CenterOfMass).ToJitter();
            s.Geometry = geometry;
        }

        // The caller sets the pose next, which refreshes the boxes' bounds in the broad phase.
        home.Scale = home.Transform.LossyScale;
        return true;
    }

    private void RebuildShapes(BodyHome home)
    {
        var colliders = _released;
        colliders.Clear();
        foreach (var s in home.Shapes)
        {
            colliders.Add(s.Collider);
        }

        RemoveShapes(home.Body);
        home.Shapes.Clear();
        BuildShapes(home, colliders, keepAttachIds: true);
        colliders.Clear();
    }
}
