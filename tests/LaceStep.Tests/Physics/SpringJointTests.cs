/*
 * Checks the spring joint's range, anchors, damper and mass scales, with gravity switched off so
 * that the spring alone causes motion. Pair ties two boxes together along z, while the damper test
 * ties a single body to a fixed point. Velocities and distances after some steps show which way
 * the spring acted.
 */
using System.Numerics;
using LaceStep.Engine.Physics;

namespace LaceStep.Tests.Physics;

public class SpringJointTests
{
    /// <summary>
    /// ConnectedAnchor is set after ConnectedBody because assigning the body computes a new anchor,
    /// which would overwrite the zero.
    /// </summary>
    private static (PhysicsFixture F, Rigidbody A, Rigidbody B, SpringJoint Joint) Pair(float distance, float min, float max)
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var a = f.Box(Vector3.Zero, name: "a");
        var b = f.Box(new Vector3(0f, 0f, distance), name: "b");
        var joint = a.GameObject.AddComponent<SpringJoint>();
        joint.ConnectedBody = b;
        joint.ConnectedAnchor = Vector3.Zero;
        joint.MinDistance = min;
        joint.MaxDistance = max;
        joint.Spring = 3f;
        return (f, a, b, joint);
    }

    /// <summary>
    /// The last value is the sign of the change in distance. With a range of 0 to 3, nothing may
    /// move at 2 or 3, and 4 must shrink; 1 lies below the minimum of 2 and must grow.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 3f, 0)]
    [InlineData(3f, 0f, 3f, 0)]
    [InlineData(4f, 0f, 3f, -1)]
    [InlineData(1f, 2f, 3f, 1)]
    public void The_spring_acts_only_outside_its_range_and_pushes_back_toward_it(float distance, float min, float max, int direction)
    {
        var (f, a, b, _) = Pair(distance, min, max);
        f.Steps(5);

        float now = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        if (direction == 0)
        {
            Assert.Equal(Vector3.Zero, a.Transform.Position);
            Assert.Equal(Vector3.Zero, a.Velocity);
            Assert.Equal(Vector3.Zero, b.Velocity);
        }
        else
        {
            Assert.Equal(direction, Math.Sign(now - distance));

            // Equal masses and scales: both ends give way alike.
            Assert.Equal(-a.Velocity.Z, b.Velocity.Z, 4);
        }
    }

    [Fact]
    public void Assigning_the_connected_body_makes_both_anchors_meet()
    {
        var (_, a, b, joint) = Pair(2f, 0f, 3f);
        joint.Anchor = new Vector3(0f, 0.5f, 0.5f);
        // b is already connected, and assigning it again must still recompute: a's anchor at (0,
        // 0.5, 0.5) becomes (0, 0.5, -1.5) in b, which stands at z = 2.
        joint.ConnectedBody = b;
        Assert.Equal(a.Transform.TransformPoint(joint.Anchor), b.Transform.TransformPoint(joint.ConnectedAnchor));
    }

    [Fact]
    public void The_damper_takes_energy_out_of_the_swing()
    {
        float Swing(float damper)
        {
            // A body tied to a fixed point, starting 1 beyond the range: its next excursion past the
            // range on the far side shows how much the swing kept.
            var f = new PhysicsFixture();
            f.World.Gravity = Vector3.Zero;
            var body = f.Box(new Vector3(0f, 0f, 2f));
            var joint = body.GameObject.AddComponent<SpringJoint>();
            joint.ConnectedBody = null;
            joint.ConnectedAnchor = Vector3.Zero;
            joint.MaxDistance = 1f;
            joint.Spring = 10f;
            joint.Damper = damper;
            float farthest = 0f;
            for (int i = 0; i < 150; i++)
            {
                f.Steps(1);
                farthest = Math.Max(farthest, -body.Transform.Position.Z);
            }

            // Subtracts the free range of 1, so an undamped swing gives nearly the 1 it started
            // with.
            return farthest - 1f;
        }

        float free = Swing(0f);
        float damped = Swing(3f);
        Assert.InRange(free, 0.7f, 1.01f);
        Assert.True(damped < free * 0.6f, $"damped excess {damped} should be well below the undamped {free}");
    }

    [Fact]
    public void Mass_scales_share_the_pull_between_the_ends()
    {
        var (f, a, b, joint) = Pair(4f, 0f, 3f);
        joint.MassScale = 1f;
        joint.ConnectedMassScale = 0f;
        f.Steps(3);
        // A scale of 0 shields b fully, so a alone is drawn toward +z, where b stands.
        Assert.Equal(Vector3.Zero, b.Velocity);
        Assert.True(a.Velocity.Z > 0f);
    }
}
