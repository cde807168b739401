/*
 * Times one fixed step of the engine's physics against a plain Jitter world, plus two short
 * downward rays. Setup builds both worlds from the same size and position helpers, then runs each
 * for 200 steps before anything is measured. Each step benchmark advances its own counter and
 * hands it to the matching Script overload, so both worlds get the same pushes at the same step
 * numbers. The bare world has no springs and delivers no trigger messages, so the gap between the
 * two includes that work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Physics;
using PhysicsQueries = LaceStep.Engine.Physics.Physics;

namespace LaceStep.Bench.Physics;

/// <summary>
/// One physics step of a level-sized world (60 platforms, 40 food triggers, two bodies tied by
/// springs and walking by a fixed script) through the engine, against a bare Jitter world holding
/// the same bodies; and the sneakers' ground ray.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const int Platforms = 60;
    private const int Triggers = 40;
    /// <summary>
    /// Bit 8, which is 256, selects the layer that Setup gives the platforms; change the two
    /// together or the rays find no platform.
    /// </summary>
    private const int PlatformMask = 1 << 8;

    private HeadlessHost _host = null!;
    private PhysicsWorld _world = null!;
    private Rigidbody[] _bodies = null!;
    private World _bare = null!;
    private RigidBody[] _bareBodies = null!;
    private Vector3 _standingPivot;
    /// <summary>
    /// One counter per world, because a script's phase follows from the number of steps its own
    /// world has taken.
    /// </summary>
    private int _step;
    private int _bareStep;

    [GlobalSetup]
    public void Setup()
    {
        // The host comes first, since its runtime's active scene supplies the physics world that
        // BridgeStep drives.
        _host = new HeadlessHost(new RuntimeOptions { Log = new GameLog { EchoToStandardError = false } });
        _world = _host.Runtime.ActiveScene.Physics;
        for (int i = 0; i < Platforms; i++)
        {
            var p = GameObject.CreatePrimitiveBox("platform", PlatformCenter(i), PlatformSize);
            p.Layer = 8;
            p.AddComponent<BoxCollider>();
        }

        for (int i = 0; i < Triggers; i++)
        {
            var t = GameObject.CreatePrimitiveBox("apple", TriggerCenter(i), TriggerSize);
            t.AddComponent<BoxCollider>().IsTrigger = true;
        }

        _bodies = [Sneaker(0.5f), Sneaker(-0.5f)];
        for (int i = 0; i < 2; i++)
        {
            var joint = _bodies[i].GameObject.AddComponent<SpringJoint>();
            // The anchor's z cancels the body's starting z (0.5 - 0.5 and -0.5 + 0.5), so both
            // anchors lie over the middle line of the track.
            joint.Anchor = new Vector3(0f, 0.5f, i == 0 ? -0.5f : 0.5f);
            // 1 - i picks the other body, so the pair is tied by two springs, one from each side.
            joint.ConnectedBody = _bodies[1 - i];
            joint.MaxDistance = 3f;
            joint.Spring = 3f;
        }

        _bare = BuildBare(out _bareBodies);
        // 200 steps are five whole 40-step strides, so both counters enter the measurement at
        // phase 0 with the bodies already moving.
        for (int i = 0; i < 200; i++)
        {
            BridgeStep();
            BareJitterStep();
        }

        // Platform 10 is centred at x = 15 with its top at 0.2, so this point lies at y = 0.19,
        // just below the surface.
        _standingPivot = new Vector3(PlatformCenter(10).X, PlatformTop(10) - 0.01f, 0.5f);
    }

    [GlobalCleanup]
    public void Cleanup() => _bare.Dispose();

    [Benchmark(Baseline = true)]
    public void BareJitterStep()
    {
        Script(_bareStep++, _bareBodies[0], _bareBodies[1]);
        _bare.Step(Runtime.FixedStep, false);
    }

    [Benchmark]
    public void BridgeStep()
    {
        // The script sets velocities before the step that is to use them, and the counter moves on
        // once per call.
        Script(_step++, _bodies[0], _bodies[1]);
        _world.Step(Runtime.FixedStep);
        _world.DeliverTriggerMessages();
    }

    [Benchmark]
    public bool GroundRayHit() => PhysicsQueries.Raycast(_standingPivot, -Vector3.UnitY, 0.04f, PlatformMask);

    /// <summary>
    /// Raised by 0.06 the ray starts at y = 0.25 and ends at 0.21, which is 0.01 short of the
    /// platform's top.
    /// </summary>
    [Benchmark]
    public bool GroundRayMiss() => PhysicsQueries.Raycast(_standingPivot + new Vector3(0f, 0.06f, 0f), -Vector3.UnitY, 0.04f, PlatformMask);

    private static readonly Vector3 PlatformSize = new(1.4f, 1f, 3f);
    private static readonly Vector3 TriggerSize = new(0.5f, 0.5f, 0.5f);
    private static readonly Vector3 SneakerSize = new(0.5f, 0.3f, 1f);

    /// <summary>
    /// Tops repeat as 0, 0.2 and 0.4, which gives the bodies small steps to climb and drop from.
    /// </summary>
    private static float PlatformTop(int i) => (i % 3) * 0.2f;

    /// <summary>
    /// The centre is half of the platform's height of 1 below its top. A spacing of 1.5 against a
    /// width of 1.4 leaves gaps of 0.1.
    /// </summary>
    private static Vector3 PlatformCenter(int i) => new(i * 1.5f, PlatformTop(i) - 0.5f, 0f);

    private static Vector3 TriggerCenter(int i) => new(i * 2.2f, 0.5f + ((i % 3) * 0.2f), 0f);

    private static Rigidbody Sneaker(float z)
    {
        var go = new GameObject("sneaker");
        go.Transform.Position = new Vector3(0f, 0.5f, z);
        var c = go.AddComponent<BoxCollider>();
        c.Size = SneakerSize;
        // Lifting the box by half its height puts the object's position at the sole: at y = 0.5
        // the box spans 0.5 to 0.8.
        c.Center = new Vector3(0f, SneakerSize.Y * 0.5f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        return rb;
    }

    /// <summary>
    /// Drives a 40-step stride: the rear body is thrown forward and up at phase 0, driven down at
    /// 15 and stopped at 30. The rear body is picked anew on each call, so a body that has
    /// overtaken the other by phase 15 is no longer the one acted on. On equal x it is the first
    /// body.
    /// </summary>
    private static void Script(int step, Rigidbody a, Rigidbody b)
    {
        int phase = step % 40;
        var rear = a.Transform.Position.X <= b.Transform.Position.X ? a : b;
        if (phase == 0)
        {
            rear.Velocity = new Vector3(2f, 3f, 0f);
        }
        else if (phase == 15)
        {
            rear.Velocity = new Vector3(0f, -8f, 0f);
        }
        else if (phase == 30)
        {
            rear.Velocity = Vector3.Zero;
        }

        // True at steps 399, 799 and so on, the last step of every tenth stride. Only positions
        // are put back; velocities stay as they are.
        if (step % 400 == 399)
        {
            // Walk the same stretch of the level again.
            a.Position = new Vector3(0f, 0.5f, 0.5f);
            b.Position = new Vector3(0f, 0.5f, -0.5f);
        }
    }

    /// <summary>
    /// The same stride for Jitter's own bodies; phases, speeds and the restart must match the other
    /// overload or the two benchmarks measure different motion.
    /// </summary>
    private static void Script(int step, RigidBody a, RigidBody b)
    {
        int phase = step % 40;
        var rear = a.Position.X <= b.Position.X ? a : b;
        if (phase == 0)
        {
            rear.Velocity = new JVector(2f, 3f, 0f);
        }
        else if (phase == 15)
        {
            rear.Velocity = new JVector(0f, -8f, 0f);
        }
        else if (phase == 30)
        {
            rear.Velocity = JVector.Zero;
        }

        if (step % 400 == 399)
        {
            // A Jitter position is the centre of the box, hence 0.65: the sole height 0.5 plus
            // half of the sneaker's 0.3.
            a.Position = new JVector(0f, 0.65f, 0.5f);
            b.Position = new JVector(0f, 0.65f, -0.5f);
        }
    }

    private static World BuildBare(out RigidBody[] bodies)
    {
        var world = new World { Gravity = new JVector(0f, -9.81f, 0f), NarrowPhaseFilter = new RefuseTriggers() };
        for (int i = 0; i < Platforms; i++)
        {
            var p = world.CreateRigidBody();
            p.AddShape(new BoxShape(PlatformSize.X, PlatformSize.Y, PlatformSize.Z));
            p.MotionType = MotionType.Static;
            var c = PlatformCenter(i);
            p.Position = new JVector(c.X, c.Y, c.Z);
        }

        for (int i = 0; i < Triggers; i++)
        {
            var t = world.CreateRigidBody();
            t.AddShape(new TriggerBox(TriggerSize));
            t.MotionType = MotionType.Static;
            var c = TriggerCenter(i);
            t.Position = new JVector(c.X, c.Y, c.Z);
        }

        bodies = new RigidBody[2];
        for (int i = 0; i < 2; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(SneakerSize.X, SneakerSize.Y, SneakerSize.Z));
            // Set after the shape is added, because adding a shape works out mass and inertia
            // again from the shapes.
            b.SetMassInertia(1f);
            b.Damping = (0f, 0.001f);
            // Matches the frozen z position and rotation of the engine's sneakers.
            b.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearY;
            b.Position = new JVector(0f, 0.65f, i == 0 ? 0.5f : -0.5f);
            bodies[i] = b;
        }

        return world;
    }

    /// <summary>
    /// A box with no offset; its type is what marks it as a trigger for the filter below.
    /// </summary>
    private sealed class TriggerBox(Vector3 size) : TransformedShape(new BoxShape(size.X, size.Y, size.Z), JVector.Zero);

    /// <summary>
    /// Returning false drops the contact, so bodies pass through triggers. The filter receives a
    /// finished contact, so the cost of finding the overlap stays in the measurement.
    /// </summary>
    private sealed class RefuseTriggers : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal,
            ref float penetration) => shapeA is not TriggerBox && shapeB is not TriggerBox;
    }
}
