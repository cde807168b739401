using System.Numerics;
using Jitter2;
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
internal sealed partial class PhysicsWorld
{
    private readonly List<BodyHome> _dynamic = [];
    private readonly List<BodyHome> _static = [];
    private readonly Dictionary<GameObject, BodyHome> _staticByObject = [];
    private readonly Dictionary<ulong, ColliderShape> _shapesById = [];
    private readonly List<SpringJoint> _springs = [];
    private readonly Action<Arbiter> _onBeginCollide;
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _seenMaterialChanges;
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _onBeginCollide = OnBeginCollide;
        _rayFilter = proxy => proxy is ColliderShape { IsTrigger: false, Home: not null } s
            && (_rayMask & (1 << s.Collider.GameObject.Layer)) != 0;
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

    /// <summary>Static bodies kept for objects that are inactive now.</summary>
    internal int ParkedStaticCount => _parkedStatic.Count;

    /// <summary>Slots of the broad phase's pair table and the pairs in it; zeros before the world exists.</summary>
    internal (int Slots, int Pairs) PairTableUse =>
        _world is null ? (0, 0) : (_world.DynamicTree.HashSetInfo.TotalSize, _world.DynamicTree.HashSetInfo.Count);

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
                if (PairTable.Enabled)
                {
                    PairTable.Fit(_world);
                }

                _seenMaterialChanges = Scene.Runtime.MaterialChanges;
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
            _dynamic[i].ActiveBeforeStep = _dynamic[i].IsAwake;
        }

        _world.Step(dt, multiThread: false);
        for (int i = 0; i < _dynamic.Count; i++)
        {
            _dynamic[i].WakePending = false;
        }

        if (PairTable.Enabled)
        {
            PairTable.Trim(_world);
        }

        StillSleepers();
        WriteBack();
        UpdateTriggerContacts();
    }

    /// <summary>
    /// A body the step put to sleep is at rest: the library keeps the small velocity it had when it
    /// fell asleep (below the threshold of sleep, up to about 0.3 units a second), which would read
    /// as motion for as long as it sleeps, though it does not move, and would carry it off again
    /// when it wakes. Setting a zero velocity does not wake it.
    /// </summary>
    private void StillSleepers()
    {
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var home = _dynamic[i];
            var body = home.Body;
            if (home.ActiveBeforeStep && !body.IsActive && body.MotionType == MotionType.Dynamic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }
    }

    internal void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Others may still hold these homes; the springs and trigger checks read Removed before
        // they touch a body. Events still queued are dropped below, and no exits are sent.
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
}
