using System.Numerics;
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

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Home is not null || _disposed)
        {
            return;
        }

        var t = rb.Transform;
        var body = Jitter.CreateRigidBody();
        var home = new BodyHome(this, body, t, rb);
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
        body.Tag = home;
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
            home.Body.ClearShapes(MassInertiaUpdateMode.Preserve);
            world.Jitter.Remove(home.Body);
        }

        home.Removed = true;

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
        var shape = MakeShape(collider, home);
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
    internal void DropParked(GameObject go)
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

    private ColliderShape MakeShape(Collider collider, BodyHome home)
    {
        var geometry = collider.ComputeGeometry(home.Transform);
        var translation = (geometry.Center - home.CenterOfMass).ToJitter();
        if (collider.CachedShape is { Home: null, RigidBody: null } cached && cached.Geometry == geometry && cached.Translation == translation)
        {
            cached.IsTrigger = collider.IsTrigger;
            return cached;
        }

        if (home.IsStatic && collider.CachedShape is { Home: null, RigidBody: null, OriginalShape: BoxShape box } resized
            && resized.Geometry.Rotation == geometry.Rotation)
        {
            // A static box given a new size (the death trigger fits each level's length) takes its
            // kept box at the new size instead of a new one, as a scaled static object does.
            box.Size = geometry.Size.ToJitter();
            resized.Translation = translation;
            resized.Geometry = geometry;
            resized.IsTrigger = collider.IsTrigger;
            return resized;
        }

        var rotation = JMatrix.CreateFromQuaternion(geometry.Rotation.ToJitter());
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
        _shapesById[shape.ShapeId] = shape;
        if (shape.IsTrigger)
        {
            home.TriggerCount++;
        }
    }

    private void Unregister(ColliderShape shape)
    {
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

                var shape = MakeShape(c, home);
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

        home.Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        home.Shapes.Clear();
        BuildShapes(home, colliders, keepAttachIds: true);
        colliders.Clear();
    }
}
