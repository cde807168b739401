using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using LaceStep.Engine.Core;

namespace LaceStep.Engine.Physics;

/// <summary>
/// The physics simulation of one scene, over a Jitter world that is made when the first collider or
/// body appears. Each fixed step it moves bodies that code has moved, applies the springs, advances
/// Jitter, writes the bodies' poses to their transforms and works out which triggers were entered
/// and left.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>
    /// Resting contacts keep up to 0.01 of overlap, so a body standing on a box may have its sole
    /// inside it. Rays start this far behind their origin, so that a surface up to this far above the
    /// origin still counts as hit at distance 0, while a rigid body's box the origin lies deep inside
    /// (the caster's own body) is passed by. An origin inside a static box, no deeper than
    /// <see cref="SunkDepth"/> behind the face the ray came in through, hits it at distance 0.
    /// </summary>
    public const float RaySkin = 0.02f;

    /// <summary>
    /// How deep behind a static box's face a ray's origin may lie and still stand on that face: the
    /// landing clamp's 0.02 of overlap that counts as arrived plus the 0.01 a resting contact keeps.
    /// A sole pressed deeper into a box is in its side (a wall), not on its top.
    /// </summary>
    public const float SunkDepth = 0.03f;

    /// <summary>
    /// A body whose fall this step covers more than this is caught at the surface below it before
    /// Jitter moves it (see <see cref="ClampLandings"/>); a slower one is left to the contacts.
    /// </summary>
    public const float LandingSkin = 0.02f;

    private readonly List<BodyHome> _dynamic = [];
    private readonly List<BodyHome> _static = [];
    private readonly Dictionary<GameObject, BodyHome> _staticByObject = [];
    private readonly Dictionary<ulong, ColliderShape> _shapesById = [];
    private readonly List<SpringJoint> _springs = [];
    private readonly List<TriggerHit> _hits = [];
    private readonly List<Collider> _gathered = [];
    private readonly List<Collider> _released = [];
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.RayCastFilterPost _rayOutsideOnly;
    private readonly DynamicTree.RayCastFilterPost _rayGround;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private List<TriggerEvent> _events = [];
    private List<TriggerEvent> _delivering = [];
    private List<TriggerContact> _touching = [];
    private List<TriggerContact> _next = [];
    private Dictionary<ContactKey, int> _touchingIndex = [];
    private Dictionary<ContactKey, int> _nextIndex = [];
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _attachCounter;
    private int _seenPoseChanges = int.MinValue;
    private int _seenMaterialChanges;
    private int _rayMask;
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;
    private LandingProbe[] _probes = new LandingProbe[10];
    private JBoundingBox _probeBounds;
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _onBeginCollide = OnBeginCollide;
        _rayFilter = proxy => proxy is ColliderShape { IsTrigger: false, Home: not null } s
            && (_rayMask & (1 << s.Collider.GameObject.Layer)) != 0;
        _rayOutsideOnly = static result => result.Lambda > 0f;
        _rayGround = result => result.Lambda > 0f
            || (result.Entity is ColliderShape { Home.IsStatic: true } s && IsSunkIn(s, _rayOrigin, _rayDirection));
    }

    public Scene Scene { get; }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "gravity must be finite");
            }

            _gravity = value;
            if (_world is not null)
            {
                _world.Gravity = value.ToJitter();
            }
        }
    }

    /// <summary>Rigid bodies in the simulation.</summary>
    public int BodyCount => _dynamic.Count;

    /// <summary>Objects with static colliders in the simulation.</summary>
    public int StaticBodyCount => _static.Count;

    private World Jitter
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_world is null)
            {
                _world = new World
                {
                    Gravity = _gravity.ToJitter(),
                    NarrowPhaseFilter = new TriggerFilter(this),
                };
                _seenMaterialChanges = PhysicMaterial.Changes;
            }

            return _world;
        }
    }

    internal void Step(float dt)
    {
        if (_world is null || _disposed)
        {
            return;
        }

        SyncTransforms();
        RefreshFriction();
        ApplySprings(dt);
        ClampLandings(dt);
        _hits.Clear();
        for (int i = 0; i < _dynamic.Count; i++)
        {
            _dynamic[i].ActiveBeforeStep = _dynamic[i].Body.IsActive;
        }

        _world.Step(dt, multiThread: false);
        WriteBack();
        UpdateTriggerContacts();
    }

    internal void DeliverTriggerMessages()
    {
        if (_events.Count == 0)
        {
            return;
        }

        // Handlers may disable colliders or destroy objects; what that changes is found by the next
        // step and gathered in the other list, so the one being delivered stays as it is.
        var delivering = _events;
        _events = _delivering;
        _delivering = delivering;
        for (int i = 0; i < delivering.Count; i++)
        {
            var e = delivering[i];
            Send(e.Body.GameObject, e.Trigger, e.IsEnter);
            Send(e.Trigger.GameObject, e.BodyCollider, e.IsEnter);
        }

        delivering.Clear();
    }

    internal void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var h in _dynamic)
        {
            h.Removed = true;
        }

        foreach (var h in _static)
        {
            h.Removed = true;
        }

        _world?.Dispose();
        _world = null;
        _events.Clear();
        _touching.Clear();
        _touchingIndex.Clear();
        _hits.Clear();
    }

    // ---- ray casts ----

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (_world is null || _disposed || !(length > 0f) || !float.IsFinite(length) || !JitterMath.IsFinite(origin)
            || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        SyncTransforms();
        var dir = direction / length;
        var start = origin - (dir * RaySkin);
        _rayMask = layerMask;
        _rayOrigin = origin;
        _rayDirection = dir;
        if (!_world.DynamicTree.RayCast(start.ToJitter(), dir.ToJitter(), maxDistance + RaySkin, _rayFilter, _rayGround,
                out var proxy, out var normal, out float lambda))
        {
            return false;
        }

        if (proxy is not ColliderShape shape)
        {
            return false;
        }

        float distance = Math.Max(0f, lambda - RaySkin);

        // Started inside a static box: the origin lies in it, and the ray meets it at once, facing back.
        var n = lambda > 0f ? normal.ToNumerics() : -dir;
        hit = new RaycastHit(origin + (dir * distance), n, distance, shape.Collider);
        return true;
    }

    /// <summary>
    /// Whether a world point lies inside or on the box of a collider, at most <see cref="SunkDepth"/>
    /// behind the face a ray along <paramref name="direction"/> enters it through: measured back
    /// along the ray, the point leaves the box within that depth.
    /// </summary>
    private static bool IsSunkIn(ColliderShape shape, Vector3 point, Vector3 direction)
    {
        var body = shape.Home!.Body;
        var bodyRotation = body.Orientation.ToNumerics();
        var center = body.Position.ToNumerics() + Vector3.Transform(shape.Translation.ToNumerics(), bodyRotation);
        var toLocal = Quaternion.Conjugate(bodyRotation * shape.Geometry.Rotation);
        var local = Vector3.Transform(point - center, toLocal);
        var back = -Vector3.Transform(direction, toLocal);
        var half = shape.Geometry.Size * 0.5f;
        const float tolerance = 1e-5f;
        var outside = Vector3.Abs(local) - half;
        if (outside.X > tolerance || outside.Y > tolerance || outside.Z > tolerance)
        {
            return false;
        }

        // Distance back along the ray to the first face it leaves the box through.
        float exit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float b = back[axis];
            if (MathF.Abs(b) > 1e-6f)
            {
                exit = MathF.Min(exit, ((MathF.CopySign(half[axis], b)) - local[axis]) / b);
            }
        }

        return exit <= SunkDepth + tolerance;
    }

    // ---- landings ----

    /// <summary>
    /// One step at landing speed carries a body up to half a unit into a platform; Jitter pushes it
    /// out slowly, or out of the bottom of a thin one. So before each step every awake dynamic body
    /// falling further than <see cref="LandingSkin"/> this step looks straight down from the bottom
    /// face of each of its solid boxes (four corners and the centre, where the step's horizontal
    /// motion takes them) for static solid colliders within its fall. If one is nearer than the
    /// fall, the body's downward speed is lowered for this step so that it arrives on that surface;
    /// the contact takes over from there. The speed lost is not given back (the landing is
    /// inelastic), the horizontal speed is kept, and the clamp never makes a body rise.
    /// </summary>
    private void ClampLandings(float dt)
    {
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var home = _dynamic[i];
            var body = home.Body;
            if (!body.IsActive || body.MotionType != MotionType.Dynamic || home.Owner is not { IsKinematic: false }
                || (body.AllowedMotion & MotionAxes.LinearY) == 0)
            {
                continue;
            }

            // The step adds gravity and the forces to the velocity before it moves the body.
            float accelerationY = (body.AffectedByGravity ? _gravity.Y : 0f) + (body.Force.Y / body.Mass);
            var velocity = body.Velocity.ToNumerics();
            float stepVelocityY = velocity.Y + (accelerationY * dt);
            if (-stepVelocityY * dt <= LandingSkin)
            {
                continue;
            }

            var stepVelocity = velocity with { Y = stepVelocityY };
            int count = GatherProbes(home, stepVelocity, dt);
            float slowdown = count == 0 ? 0f : Slowdown(count, dt);
            if (slowdown > 0f)
            {
                float landed = Math.Min(stepVelocityY + slowdown, Math.Max(stepVelocityY, 0f));
                body.Velocity = new JVector(velocity.X, landed - (accelerationY * dt), velocity.Z);
            }
        }
    }

    /// <summary>
    /// Fills <see cref="_probes"/> with the points of the body's bottom faces that fall further than
    /// the skin this step, each placed where the step's horizontal motion takes it and raised by the
    /// skin, and <see cref="_probeBounds"/> with the box their downward reach sweeps.
    /// </summary>
    private int GatherProbes(BodyHome home, Vector3 stepVelocity, float dt)
    {
        var body = home.Body;
        var bodyRotation = body.Orientation.ToNumerics();
        var position = body.Position.ToNumerics();
        var angular = body.AngularVelocity.ToNumerics();
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        int count = 0;
        foreach (var shape in home.Shapes)
        {
            if (shape.IsTrigger)
            {
                continue;
            }

            var rotation = bodyRotation * shape.Geometry.Rotation;
            var center = position + Vector3.Transform(shape.Translation.ToNumerics(), bodyRotation);
            var half = shape.Geometry.Size * 0.5f;
            var rx = Vector3.Transform(Vector3.UnitX, rotation);
            var ry = Vector3.Transform(Vector3.UnitY, rotation);
            var rz = Vector3.Transform(Vector3.UnitZ, rotation);

            // The face that looks most downward, spanned by the other two half axes.
            Vector3 down, u, w;
            if (Math.Abs(ry.Y) >= Math.Abs(rx.Y) && Math.Abs(ry.Y) >= Math.Abs(rz.Y))
            {
                (down, u, w) = (ry * half.Y, rx * half.X, rz * half.Z);
            }
            else if (Math.Abs(rx.Y) >= Math.Abs(rz.Y))
            {
                (down, u, w) = (rx * half.X, ry * half.Y, rz * half.Z);
            }
            else
            {
                (down, u, w) = (rz * half.Z, rx * half.X, ry * half.Y);
            }

            var face = center - (down.Y > 0f ? down : -down);
            for (int k = 0; k < 5; k++)
            {
                var point = k switch
                {
                    0 => face,
                    1 => face + u + w,
                    2 => face + u - w,
                    3 => face - u + w,
                    _ => face - u - w,
                };
                var pointVelocity = stepVelocity + Vector3.Cross(angular, point - position);
                float fall = -pointVelocity.Y * dt;
                if (fall <= LandingSkin)
                {
                    continue;
                }

                // Looked at from a skin above, a surface the point already touches is found too.
                var start = new Vector3(point.X + (pointVelocity.X * dt), point.Y + LandingSkin, point.Z + (pointVelocity.Z * dt));
                if (count == _probes.Length)
                {
                    Array.Resize(ref _probes, count * 2);
                }

                _probes[count++] = new LandingProbe(start, fall);
                low = Vector3.Min(low, start - new Vector3(0f, fall + LandingSkin, 0f));
                high = Vector3.Max(high, start);
            }
        }

        _probeBounds = new JBoundingBox(low.ToJitter(), high.ToJitter());
        return count;
    }

    /// <summary>
    /// How much slower, in units per second, the body must fall this step for every probe to stop
    /// on or above the static surface below it; 0 when none has one within reach.
    /// </summary>
    private float Slowdown(int count, float dt)
    {
        _candidates.Clear();
        _world!.DynamicTree.Query(_candidates, in _probeBounds);
        float slowdown = 0f;
        foreach (var proxy in _candidates)
        {
            if (proxy is not ColliderShape { IsTrigger: false, Home: { IsStatic: true } home } shape)
            {
                continue;
            }

            var bodyRotation = home.Body.Orientation.ToNumerics();
            var center = home.Body.Position.ToNumerics() + Vector3.Transform(shape.Translation.ToNumerics(), bodyRotation);
            var inverse = Quaternion.Conjugate(bodyRotation * shape.Geometry.Rotation);
            var half = shape.Geometry.Size * 0.5f;
            var direction = Vector3.Transform(-Vector3.UnitY, inverse);
            for (int k = 0; k < count; k++)
            {
                var probe = _probes[k];
                float reach = probe.Fall + LandingSkin;
                float at = DistanceDown(Vector3.Transform(probe.Start - center, inverse), direction, half, reach);
                if (at < reach)
                {
                    slowdown = Math.Max(slowdown, (probe.Fall - Math.Max(0f, at - LandingSkin)) / dt);
                }
            }
        }

        _candidates.Clear();
        return slowdown;
    }

    /// <summary>
    /// Where a ray from <paramref name="start"/> along <paramref name="direction"/> (both in a box's
    /// frame) enters the box of half size <paramref name="half"/>; <paramref name="reach"/> when it
    /// does not before it, and also when it starts inside: that box is a wall the body moves into,
    /// which the contacts handle.
    /// </summary>
    private static float DistanceDown(Vector3 start, Vector3 direction, Vector3 half, float reach)
    {
        float enter = float.NegativeInfinity;
        float leave = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = start[axis];
            float d = direction[axis];
            float h = half[axis];
            if (Math.Abs(d) < 1e-7f)
            {
                if (Math.Abs(o) > h)
                {
                    return reach;
                }

                continue;
            }

            float t1 = (-h - o) / d;
            float t2 = (h - o) / d;
            enter = Math.Max(enter, Math.Min(t1, t2));
            leave = Math.Min(leave, Math.Max(t1, t2));
        }

        return enter >= 0f && enter <= leave ? Math.Min(enter, reach) : reach;
    }

    private readonly record struct LandingProbe(Vector3 Start, float Fall);

    // ---- bodies and colliders ----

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
        if (!_staticByObject.TryGetValue(go, out var home))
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
            world._static.Remove(home);
            world._staticByObject.Remove(home.Transform.GameObject);
            world.Jitter.Remove(home.Body);
            home.Removed = true;
        }
    }

    internal void AddSpring(SpringJoint joint)
    {
        if (!_springs.Contains(joint))
        {
            _springs.Add(joint);
        }
    }

    internal void RemoveSpring(SpringJoint joint) => _springs.Remove(joint);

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
        int changes = Transform.PoseChanges;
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

        _seenPoseChanges = Transform.PoseChanges;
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

        _seenPoseChanges = Transform.PoseChanges;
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

    // ---- friction ----

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (_shapesById.TryGetValue(data.Key.Key1, out var a) && _shapesById.TryGetValue(data.Key.Key2, out var b))
        {
            data.Friction = PhysicMaterial.CombineFriction(a.Collider.EffectiveMaterial, b.Collider.EffectiveMaterial);
        }
    }

    /// <summary>A contact keeps the friction it began with; after a material change, existing ones are updated.</summary>
    private void RefreshFriction()
    {
        if (PhysicMaterial.Changes == _seenMaterialChanges)
        {
            return;
        }

        _seenMaterialChanges = PhysicMaterial.Changes;
        foreach (var h in _dynamic)
        {
            foreach (var arbiter in h.Body.Contacts)
            {
                OnBeginCollide(arbiter);
            }
        }
    }

    // ---- springs ----

    private void ApplySprings(float dt)
    {
        for (int i = 0; i < _springs.Count; i++)
        {
            var joint = _springs[i];
            if (joint.IsLive && joint.GameObject.GetComponent<Rigidbody>() is { Home: { Removed: false } a } own)
            {
                ApplySpring(joint, own, a, dt);
            }
        }
    }

    private static void ApplySpring(SpringJoint joint, Rigidbody own, BodyHome a, float dt)
    {
        var connected = joint.ConnectedBody;
        BodyHome? b = null;
        if (connected is not null)
        {
            if (connected.IsDestroyed || connected.Home is not { Removed: false } home)
            {
                return;
            }

            b = home;
        }

        var pa = own.Transform.TransformPoint(joint.Anchor);
        var pb = b is null ? joint.ConnectedAnchor : b.Transform.TransformPoint(joint.ConnectedAnchor);
        var d = pb - pa;
        float distance = d.Length();
        float excess = distance > joint.MaxDistance ? distance - joint.MaxDistance
            : distance < joint.MinDistance ? distance - joint.MinDistance
            : 0f;
        if (excess == 0f || distance < 1e-6f)
        {
            return;
        }

        var n = d / distance;
        float wa = InverseMass(a) * joint.MassScale;
        float wb = b is null ? 0f : InverseMass(b) * joint.ConnectedMassScale;
        if (wa + wb <= 0f)
        {
            return;
        }

        // Implicit spring and damper along the line: stable for any stiffness at this step length.
        float speed = Vector3.Dot(PointVelocity(b, pb) - PointVelocity(a, pa), n);
        float m = 1f / (wa + wb);
        float k = joint.Spring;
        float c = joint.Damper;
        float newSpeed = (speed - (dt * k * excess / m)) / (1f + (((dt * dt * k) + (dt * c)) / m));
        float impulse = m * (newSpeed - speed);
        if (impulse == 0f || !float.IsFinite(impulse))
        {
            return;
        }

        if (wa > 0f)
        {
            var ja = (n * (-impulse * joint.MassScale)).ToJitter();
            var at = pa.ToJitter();
            a.Body.ApplyImpulse(in ja, in at, true);
        }

        if (b is not null && wb > 0f)
        {
            var jb = (n * (impulse * joint.ConnectedMassScale)).ToJitter();
            var at = pb.ToJitter();
            b.Body.ApplyImpulse(in jb, in at, true);
        }
    }

    private static float InverseMass(BodyHome h) =>
        h.Owner is { IsKinematic: false } owner && h.Body.MotionType == MotionType.Dynamic ? 1f / owner.Mass : 0f;

    private static Vector3 PointVelocity(BodyHome? h, Vector3 point)
    {
        if (h is null)
        {
            return Vector3.Zero;
        }

        var body = h.Body;
        return body.Velocity.ToNumerics() + Vector3.Cross(body.AngularVelocity.ToNumerics(), point - body.Position.ToNumerics());
    }

    // ---- triggers ----

    private bool FilterContact(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        if (shapeA is not ColliderShape a || shapeB is not ColliderShape b || (!a.IsTrigger && !b.IsTrigger))
        {
            return true;
        }

        if (a.IsTrigger && b.IsTrigger)
        {
            return false;
        }

        var trigger = a.IsTrigger ? a : b;
        var other = a.IsTrigger ? b : a;
        if (other.Home is { IsStatic: false } home && !other.Collider.IsDestroyed && !trigger.Collider.IsDestroyed)
        {
            _hits.Add(new TriggerHit(home, trigger, other.Collider));
        }

        return false;
    }

    private void UpdateTriggerContacts()
    {
        if (_hits.Count == 0 && _touching.Count == 0)
        {
            return;
        }

        _next.Clear();
        _nextIndex.Clear();
        foreach (var hit in _hits)
        {
            var key = new ContactKey(hit.Body, hit.Trigger, hit.Trigger.AttachId);
            if (_nextIndex.TryGetValue(key, out int i))
            {
                // Keep naming the collider that entered first while it still touches.
                var known = _next[i];
                if (ReferenceEquals(hit.Collider, known.PreviousFirst))
                {
                    _next[i] = known with { First = hit.Collider };
                }

                continue;
            }

            var previousFirst = _touchingIndex.TryGetValue(key, out int j) ? _touching[j].First : null;
            _nextIndex.Add(key, _next.Count);
            _next.Add(new TriggerContact(key, hit.Collider, previousFirst));
        }

        foreach (var contact in _touching)
        {
            if (_nextIndex.ContainsKey(contact.Key))
            {
                continue;
            }

            var kept = contact;
            if (CanCarryOver(ref kept))
            {
                _nextIndex.Add(kept.Key, _next.Count);
                _next.Add(kept);
            }
            else
            {
                _events.Add(new TriggerEvent(false, contact.Key.Body.Owner!, contact.First, contact.Key.Trigger.Collider));
            }
        }

        foreach (var contact in _next)
        {
            if (!_touchingIndex.ContainsKey(contact.Key))
            {
                _events.Add(new TriggerEvent(true, contact.Key.Body.Owner!, contact.First, contact.Key.Trigger.Collider));
            }
        }

        (_touching, _next) = (_next, _touching);
        (_touchingIndex, _nextIndex) = (_nextIndex, _touchingIndex);
    }

    /// <summary>
    /// The narrow phase skips a sleeping body that touches nothing awake, so its trigger contacts are
    /// not reported; for a body that slept during the step they are tested here directly. The
    /// collider that is still inside becomes the one the contact names.
    /// </summary>
    private static bool CanCarryOver(ref TriggerContact contact)
    {
        var body = contact.Key.Body;
        var trigger = contact.Key.Trigger;
        if (body.Removed || (body.ActiveBeforeStep && body.Body.IsActive)
            || trigger.Home is not { Removed: false } triggerHome || trigger.AttachId != contact.Key.TriggerAttachId)
        {
            return false;
        }

        if (contact.First.Shape is { } first && ReferenceEquals(first.Home, body) && Overlaps(first, trigger))
        {
            return true;
        }

        foreach (var shape in body.Shapes)
        {
            if (!shape.IsTrigger && !shape.Collider.IsDestroyed && Overlaps(shape, trigger))
            {
                contact = contact with { First = shape.Collider };
                return true;
            }
        }

        return false;
    }

    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        var bodyA = a.Home!.Body;
        var bodyB = b.Home!.Body;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        return NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB);
    }

    private void WakeBodiesTouching(BodyHome triggerHome)
    {
        foreach (var contact in _touching)
        {
            if (ReferenceEquals(contact.Key.Trigger.Home, triggerHome) && !contact.Key.Body.Removed)
            {
                contact.Key.Body.Body.SetActivationState(true);
            }
        }
    }

    private void Send(GameObject target, Collider other, bool enter)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    c.CallTriggerEnter(other);
                }
                else
                {
                    c.CallTriggerExit(other);
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // One faulty handler must not keep the others from hearing of the contact.
                Scene.Runtime.Log.Error($"{c.GetType().Name} on {target} failed in a trigger message: {ex}");
            }
        }
    }

    private readonly record struct TriggerHit(BodyHome Body, ColliderShape Trigger, Collider Collider);

    private readonly record struct ContactKey(BodyHome Body, ColliderShape Trigger, int TriggerAttachId);

    private readonly record struct TriggerContact(ContactKey Key, Collider First, Collider? PreviousFirst);

    private readonly record struct TriggerEvent(bool IsEnter, Rigidbody Body, Collider BodyCollider, Collider Trigger);

    private sealed class TriggerFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
            ref JVector normal, ref float penetration) => owner.FilterContact(shapeA, shapeB);
    }
}
