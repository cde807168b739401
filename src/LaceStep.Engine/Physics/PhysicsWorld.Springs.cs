/*
 * Keeps the list of spring joints and turns each one stretched or squeezed beyond its range into
 * impulses at its two anchors. Step calls ApplySprings after the transforms are synced and before
 * Jitter advances, so anchors read from transforms match velocities read from bodies. ApplySpring
 * measures the excess length, solves for the speed along the line at the end of the step, and
 * applies the impulse that leads to it.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace LaceStep.Engine.Physics;

// Spring joints, applied as impulses at their anchors before each Jitter step.
internal sealed partial class PhysicsWorld
{
    internal void AddSpring(SpringJoint joint)
    {
        if (!_springs.Contains(joint))
        {
            _springs.Add(joint);
        }
    }

    internal void RemoveSpring(SpringJoint joint) => _springs.Remove(joint);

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
            // ConnectedAnchor is local to the connected body, so while that body is out of the
            // simulation the spring rests instead of reading the anchor as a world point.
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
        // Signed: with a range of 1 to 2, a distance of 3 gives 1 (pull), 0.5 gives -0.5 (push)
        // and 1.5 gives 0.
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
        // Solves m(v' - v) = -dt(k(excess + dt v') + c v') for v'. With m 1, k 10, c 0.2, dt 0.02,
        // excess 1 and v 0, v' is -0.2 / 1.008, about -0.198.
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

    /// <summary>
    /// Zero marks an end that the spring cannot move, such as a kinematic body; ApplySpring then
    /// gives it no impulse.
    /// </summary>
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
}
