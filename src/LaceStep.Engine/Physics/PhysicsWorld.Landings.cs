using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace LaceStep.Engine.Physics;

// Fast falling bodies caught at the surface below them before Jitter moves them.
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// A body whose fall this step covers more than this is caught at the surface below it before
    /// Jitter moves it (see <see cref="ClampLandings"/>); a slower one is left to the contacts.
    /// </summary>
    public const float LandingSkin = 0.02f;

    private readonly List<IDynamicTreeProxy> _candidates = [];
    private LandingProbe[] _probes = new LandingProbe[10];
    private JBoundingBox _probeBounds;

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
            if (!home.IsAwake || body.MotionType != MotionType.Dynamic || home.Owner is not { IsKinematic: false }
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
}
