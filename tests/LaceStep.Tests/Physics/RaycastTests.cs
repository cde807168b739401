/*
 * Checks downward ray queries against static boxes laid out by PhysicsFixture, using a short ray
 * and a mask that holds the platform layer. A test builds a fresh fixture, places platforms or a
 * falling box, and casts from points near a top face. The cases cover which surfaces answer and
 * from what depth, a body that shares the platform layer, a platform moved by code, and the memory
 * cost of casting.
 */
using System.Numerics;
using LaceStep.Engine.Physics;
using LaceStep.Tests.Support;
using PhysicsQueries = LaceStep.Engine.Physics.Physics;

namespace LaceStep.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Longest distance at which ground counts: an origin 0.03 above a top face hits, one 0.05
    /// above it does not.
    /// </summary>
    private const float GroundRay = 0.04f;

    public enum Surface
    {
        Platform,
        PlatformOnOtherLayer,
        /// <summary>
        /// Passes the layer mask, so its trigger flag alone must keep the ray from hitting it.
        /// </summary>
        TriggerOnPlatformLayer,
        DisabledPlatform,
    }

    /// <summary>
    /// The platform's top is at 0 and the ray starts at height below, so negative values start
    /// under the top. Starts 0.03 deep still hit, with distance 0, while 0.04 and deeper miss, as
    /// does -1.01, which lies under the box's bottom face at -1.
    /// </summary>
    [Theory]
    [InlineData(Surface.Platform, 0.03f, true)]
    [InlineData(Surface.Platform, 0.05f, false)]
    [InlineData(Surface.Platform, 0f, true)]
    [InlineData(Surface.Platform, -0.01f, true)]
    [InlineData(Surface.Platform, -0.025f, true)]
    [InlineData(Surface.Platform, -0.03f, true)]
    [InlineData(Surface.Platform, -0.04f, false)]
    [InlineData(Surface.Platform, -0.5f, false)]
    [InlineData(Surface.Platform, -1.01f, false)]
    [InlineData(Surface.PlatformOnOtherLayer, 0.03f, false)]
    [InlineData(Surface.PlatformOnOtherLayer, -0.3f, false)]
    [InlineData(Surface.TriggerOnPlatformLayer, 0.03f, false)]
    [InlineData(Surface.TriggerOnPlatformLayer, -0.3f, false)]
    [InlineData(Surface.DisabledPlatform, 0.03f, false)]
    public void The_ground_ray_finds_only_solid_platform_layer_surfaces_just_below_the_origin(Surface surface, float below, bool expected)
    {
        var f = new PhysicsFixture();
        var platform = f.Platform(top: 0f, layer: surface == Surface.PlatformOnOtherLayer ? 3 : PhysicsFixture.PlatformLayer);
        var collider = platform.GetComponent<BoxCollider>()!;
        collider.IsTrigger = surface == Surface.TriggerOnPlatformLayer;
        collider.Enabled = surface != Surface.DisabledPlatform;

        bool hit = PhysicsQueries.Raycast(new Vector3(1f, below, 0f), -Vector3.UnitY, out var info, GroundRay, PhysicsFixture.PlatformMask);

        Assert.Equal(expected, hit);
        if (hit)
        {
            Assert.Same(collider, info.Collider);
            Assert.Equal(Math.Max(0f, below), info.Distance, 4);
        }
    }

    [Fact]
    public void A_body_resting_on_a_platform_stands_on_it_and_its_own_collider_is_never_ground()
    {
        var f = new PhysicsFixture();
        f.Platform(top: 0f);
        var box = f.Box(new Vector3(0f, 0.3f, 0f));
        box.GameObject.Layer = PhysicsFixture.PlatformLayer;

        bool Standing()
        {
            var pivot = box.Transform.Position;
            return PhysicsQueries.Raycast(pivot, -Vector3.UnitY, out var hit, GroundRay, PhysicsFixture.PlatformMask)
                && hit.Collider.AttachedRigidbody is null;
        }

        // The box is on the platform layer too, so its own collider passes the mask; 0.3 above the
        // platform the ray must report neither.
        Assert.False(PhysicsQueries.Raycast(box.Transform.Position, -Vector3.UnitY, GroundRay, PhysicsFixture.PlatformMask));
        f.Steps(100);
        Assert.True(Standing());
        Assert.InRange(box.Transform.Position.Y, -0.02f, 0.001f);
    }

    [Fact]
    public void A_static_collider_follows_its_transform_when_code_moves_it()
    {
        var f = new PhysicsFixture();
        var platform = f.Platform(top: 0f, size: new Vector3(2f, 1f, 2f));
        platform.Transform.Position = new Vector3(50f, 9.5f, 0f);
        platform.Transform.LocalScale = new Vector3(4f, 1f, 2f);

        // No step runs between the move and these casts, so they must already see the new
        // transform. A width of 4 around x = 50 ends at 52: 51.9 hits and 52.1 misses.
        Assert.False(PhysicsQueries.Raycast(new Vector3(0f, 0.02f, 0f), -Vector3.UnitY, GroundRay, PhysicsFixture.PlatformMask));
        Assert.True(PhysicsQueries.Raycast(new Vector3(51.9f, 10.02f, 0f), -Vector3.UnitY, GroundRay, PhysicsFixture.PlatformMask));
        Assert.False(PhysicsQueries.Raycast(new Vector3(52.1f, 10.02f, 0f), -Vector3.UnitY, GroundRay, PhysicsFixture.PlatformMask));

        // A body falls onto it where it now is.
        var box = f.Box(new Vector3(50f, 11f, 0f));
        f.Steps(100);
        Assert.InRange(box.Transform.Position.Y, 9.98f, 10f);
    }

    [Fact]
    public void Rays_allocate_nothing()
    {
        var f = new PhysicsFixture();
        for (int i = 0; i < 60; i++)
        {
            f.Platform(top: 0f, x: i * 3f, size: new Vector3(2f, 1f, 2f));
        }

        f.Steps(2);
        static int Casts(Vector3 origin)
        {
            int hits = 0;
            for (int i = 0; i < 10_000; i++)
            {
                // Hits on top faces, from inside the boxes and misses between them.
                var offset = new Vector3(i % 7, (i % 3) * -0.3f, 0f);
                if (PhysicsQueries.Raycast(origin + offset, -Vector3.UnitY, out _, GroundRay, PhysicsFixture.PlatformMask))
                {
                    hits++;
                }
            }

            return hits;
        }

        var origin = new Vector3(30f, 0.02f, 0f);
        int hits = 0;
        Assert.Equal(0, Allocations.Of(() => hits = Casts(origin)));
        // Keeps the allocation check from passing on rays that all miss.
        Assert.True(hits > 0);
    }
}
