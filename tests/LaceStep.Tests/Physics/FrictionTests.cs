/*
 * Measures sliding friction by shoving a settled box along a long static floor and reading how
 * fast it slows. SlidingBox builds the scene and leaves the box moving at 8 along X; Deceleration
 * then steps that same fixture and returns the speed lost per second. On a level floor that loss
 * is friction times gravity, so dividing by 9.81 gives the combined coefficient the tests compare.
 * The last test steps nothing and checks only how materials are shared between colliders.
 */
using System.Numerics;
using LaceStep.Engine.Physics;

namespace LaceStep.Tests.Physics;

public class FrictionTests
{
    /// <summary>
    /// Only the box's combine mode is set; the ground keeps its default, so the cases rely on the
    /// box's choice deciding the pair.
    /// </summary>
    private static (PhysicsFixture F, Rigidbody Box, BoxCollider Ground) SlidingBox(
        float boxFriction, float groundFriction, FrictionCombine boxCombine)
    {
        var f = new PhysicsFixture();
        var ground = f.Platform(top: 0f, size: new Vector3(200f, 1f, 10f)).GetComponent<BoxCollider>()!;
        ground.Material.DynamicFriction = groundFriction;
        var box = f.Box(new Vector3(0f, 0f, 0f));
        box.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        var material = box.GetComponent<BoxCollider>()!.Material;
        material.DynamicFriction = boxFriction;
        material.FrictionCombine = boxCombine;
        // One second of steps lets the box come to rest on the floor before it is pushed, so the
        // slide starts from a standing contact.
        f.Steps(50);
        box.Velocity = new Vector3(8f, 0f, 0f);
        return (f, box, ground);
    }

    /// <summary>
    /// The box must still be sliding at the end, or the average comes out too low. At friction 0.6,
    /// 20 steps last 0.4 s and take about 2.4 off the starting 8.
    /// </summary>
    private static float Deceleration(PhysicsFixture f, Rigidbody box, int steps)
    {
        f.Steps(2);
        float v0 = box.Velocity.X;
        f.Steps(steps);
        return (v0 - box.Velocity.X) / (steps * 0.02f);
    }

    [Theory]
    [InlineData(0f, 1f, FrictionCombine.Average, 0.5f)]
    [InlineData(0.2f, 0.6f, FrictionCombine.Average, 0.4f)]
    [InlineData(0f, 1f, FrictionCombine.Minimum, 0f)]
    [InlineData(0.5f, 0.8f, FrictionCombine.Multiply, 0.4f)]
    [InlineData(0.1f, 0.6f, FrictionCombine.Maximum, 0.6f)]
    public void Touching_frictions_combine_as_the_materials_ask(float boxFriction, float groundFriction, FrictionCombine combine, float expected)
    {
        var (f, box, _) = SlidingBox(boxFriction, groundFriction, combine);

        float measured = Deceleration(f, box, 20) / 9.81f;

        Assert.InRange(measured, expected - 0.02f, expected + 0.02f);
    }

    [Fact]
    public void Changing_a_material_acts_on_a_contact_that_already_exists()
    {
        var (f, box, _) = SlidingBox(1f, 1f, FrictionCombine.Average);
        f.Steps(5);
        Assert.True(box.Velocity.X is > 0f and < 8f, "the box should be slowing down");

        // The ground stays at 1, so the average drops from 1 to (0 + 1) / 2 = 0.5.
        box.GetComponent<BoxCollider>()!.Material.DynamicFriction = 0f;
        Assert.InRange(Deceleration(f, box, 10) / 9.81f, 0.48f, 0.52f);
    }

    [Fact]
    public void Moves_and_material_changes_count_in_their_own_runtime_only()
    {
        var (a, box, _) = SlidingBox(1f, 1f, FrictionCombine.Average);
        a.Steps(5);
        var other = new PhysicsFixture();
        other.Platform(top: 0f);
        // Stepped before the counters are read, so setup changes are already in the baseline.
        other.Steps(2);
        var runtimeA = a.Host.Runtime;
        var runtimeB = other.Host.Runtime;
        (int Poses, int Materials) before = (runtimeB.PoseChanges, runtimeB.MaterialChanges);
        int materialsA = runtimeA.MaterialChanges;

        // The second runtime is current, but the box and its material belong to the first.
        box.Transform.Position += new Vector3(0f, 0.001f, 0f);
        box.GetComponent<BoxCollider>()!.Material.DynamicFriction = 0f;

        Assert.Equal(before, (runtimeB.PoseChanges, runtimeB.MaterialChanges));
        Assert.True(runtimeA.MaterialChanges > materialsA);
        Assert.InRange(Deceleration(a, box, 10) / 9.81f, 0.48f, 0.52f);
    }

    [Fact]
    public void A_collider_material_is_a_private_copy_of_its_shared_material()
    {
        var f = new PhysicsFixture();
        var shared = new PhysicMaterial { DynamicFriction = 0.3f };
        var a = f.Box(Vector3.Zero, name: "a").GetComponent<BoxCollider>()!;
        var b = f.Box(new Vector3(5f, 0f, 0f), name: "b").GetComponent<BoxCollider>()!;
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Written through one collider only; the shared material and the second collider must both
        // still read 0.3.
        a.Material.DynamicFriction = 0f;

        Assert.Equal(0.3f, shared.DynamicFriction);
        Assert.Equal(0.3f, b.Material.DynamicFriction);
        Assert.NotSame(a.Material, b.Material);
    }
}
