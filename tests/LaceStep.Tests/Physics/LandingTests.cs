/*
 * Checks that fast bodies land on platforms without sinking in, sticking to walls or hanging on
 * edges, and that the sneakers' ground rays report it in time. Each run builds its own
 * PhysicsFixture, places a body by its sole, gives it a velocity and steps the world. Two helpers,
 * FreeFallTouchdown and Touchdown, run the same motion without the platform under test, so the
 * expected step and place come from the engine's own integration and not from a formula. Heights
 * are those of the sole, which is where the body's transform sits.
 */
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Physics;
using LaceStep.Tests.Support;
using PhysicsQueries = LaceStep.Engine.Physics.Physics;

namespace LaceStep.Tests.Physics;

public class LandingTests
{
    /// <summary>
    /// A sole more than this far above a platform's top is not grounded.
    /// </summary>
    private const float GroundRay = 0.04f;
    /// <summary>
    /// At 0.02 s a step, this speed covers 0.5 units between two steps, almost the whole thickness
    /// of a 0.6 platform.
    /// </summary>
    private const float Descent = -25f;
    private static readonly Vector3 SneakerSize = new(0.8f, 0.3f, 0.35f);

    /// <summary>The sneakers' ground check: rays down from the rear end, the front end and the middle of the sole.</summary>
    private static bool Grounded(Rigidbody body)
    {
        var pivot = body.Transform.Position;
        // The offset turns with the body, so the end rays start from the ends of the sole even
        // when it is tilted.
        var along = Vector3.Transform(new Vector3(SneakerSize.X * 0.5f, 0f, 0f), body.Transform.Rotation);
        return Ray(pivot - along) || Ray(pivot + along) || Ray(pivot);

        static bool Ray(Vector3 origin) => PhysicsQueries.Raycast(origin, -Vector3.UnitY, GroundRay, PhysicsFixture.PlatformMask);
    }

    /// <summary>
    /// Only motion along x and y is left free, so a sneaker stays upright and in its lane.
    /// </summary>
    private static Rigidbody Sneaker(PhysicsFixture f, Vector3 sole, float mass = 1f)
    {
        var body = f.Box(sole, SneakerSize, mass, "sneaker");
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        return body;
    }

    /// <summary>The step, counted from 1, after which the sole of a free fall from this height first reaches the top.</summary>
    private static int FreeFallTouchdown(float startAbove)
    {
        var f = new PhysicsFixture();
        var body = Sneaker(f, new Vector3(0f, startAbove, 0f));
        body.Velocity = new Vector3(0f, Descent, 0f);
        for (int step = 1; step <= 10; step++)
        {
            f.Steps(1);
            if (body.Transform.Position.Y <= 0f)
            {
                return step;
            }
        }

        // The heights passed in are below 0.5, which one step's fall covers, so ten steps are
        // ample and getting here means that the body did not fall.
        throw new InvalidOperationException("the free fall never reached the top");
    }

    [Theory]
    [InlineData(0.6f, 1f)]
    [InlineData(0.6f, 5f)]
    [InlineData(0.8f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(1f, 5f)]
    public void A_sneaker_sent_down_onto_a_platform_lands_on_its_top_and_is_grounded_at_once(float thickness, float mass)
    {
        for (int i = 0; i < 20; i++)
        {
            // Twenty heights spread over one step's fall, so touchdown comes at every phase of a step.
            float startAbove = 0.005f + (i * 0.025f);
            int touchdown = FreeFallTouchdown(startAbove);
            var f = new PhysicsFixture();
            f.Platform(top: 0f, size: new Vector3(4f, thickness, 4f));
            var body = Sneaker(f, new Vector3(0f, startAbove, 0f), mass);
            body.Velocity = new Vector3(0f, Descent, 0f);
            string run = $"thickness {thickness}, mass {mass}, released {startAbove} above the top";

            // -1 stands for not grounded yet; only the first grounded step is kept, while the loop
            // goes on so that the lowest point also covers the settling.
            int grounded = -1;
            float lowest = float.MaxValue;
            for (int step = 1; step <= 100; step++)
            {
                f.Steps(1);
                lowest = Math.Min(lowest, body.Transform.Position.Y);
                if (grounded < 0 && Grounded(body))
                {
                    grounded = step;
                }
            }

            // Landing may be noticed at most one step after a free fall would have reached the
            // top. The lower bound catches a body that was never grounded.
            Assert.True(grounded >= 1 && grounded <= touchdown + 1, $"{run}: grounded after step {grounded}, touchdown in step {touchdown}");
            Assert.True(lowest > -0.02f, $"{run}: the sole sank to {lowest}");
            float settled = body.Transform.Position.Y;
            // From here the body should be at rest, and 50 more steps measure how far the sole
            // still trembles.
            float low = settled, high = settled;
            for (int step = 0; step < 50; step++)
            {
                f.Steps(1);
                low = Math.Min(low, body.Transform.Position.Y);
                high = Math.Max(high, body.Transform.Position.Y);
            }

            // The range is uneven: resting contact may sink by up to 0.02, but the sole may hover
            // by no more than 0.001.
            Assert.InRange(settled, -0.02f, 0.001f);
            Assert.True(high - low < 1e-4f, $"{run}: the sole moved between {low} and {high} while resting");
        }
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(90f)]
    [InlineData(150f)]
    public void A_tilted_box_with_free_rotation_lands_on_its_lowest_corner_without_going_through(float degrees)
    {
        var f = new PhysicsFixture();
        f.Platform(top: 0f, size: new Vector3(6f, 0.6f, 4f));
        var body = f.Box(new Vector3(0f, 0.6f, 0f), SneakerSize);
        // The box turns about its sole, not its centre, and still starts clear of the platform: at
        // 150 degrees its lowest corner is 0.2 + 0.26 = 0.46 below the pivot, about 0.14 above the
        // top.
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        body.Velocity = new Vector3(0f, Descent, 0f);
        var collider = body.GetComponent<BoxCollider>()!;

        float lowest = float.MaxValue;
        for (int step = 0; step < 150; step++)
        {
            f.Steps(1);
            lowest = Math.Min(lowest, LowestCorner(body.Transform, collider));
        }

        // The impact may press a corner in by up to 0.05; once the box has come to rest the limit
        // is the tighter 0.02.
        Assert.True(lowest > -0.05f, $"a corner reached {lowest} inside the platform");
        Assert.InRange(LowestCorner(body.Transform, collider), -0.02f, 0.001f);
    }

    private static float LowestCorner(Transform t, BoxCollider box)
    {
        float lowest = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the signs of x, y and z, so 0 to 7 visit all corners:
            // 5 is binary 101 and gives +x, -y, +z.
            var corner = box.Center + (box.Size * 0.5f * new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f));
            lowest = Math.Min(lowest, t.TransformPoint(corner).Y);
        }

        return lowest;
    }

    public enum Jump
    {
        /// <summary>Sent straight down after this many steps of the jump.</summary>
        SentDown,

        /// <summary>The whole jump, landing at about 10 units per second down and 6.8 forward.</summary>
        Held,
    }

    /// <summary>
    /// A held jump ignores descendAfter, so its rows pass 0. It comes down at about 0.2 units a
    /// step, so tops of 0, -0.07 and -0.14 meet the sole at different phases of a step.
    /// </summary>
    [Theory]
    [InlineData(Jump.SentDown, 16, 0f)]
    [InlineData(Jump.SentDown, 22, 0.3f)]
    [InlineData(Jump.SentDown, 29, 1f)]
    [InlineData(Jump.Held, 0, 0f)]
    [InlineData(Jump.Held, 0, -0.07f)]
    [InlineData(Jump.Held, 0, -0.14f)]
    [InlineData(Jump.Held, 0, -2f)]
    public void A_jumping_sneaker_stops_where_it_touches_down(Jump jump, int descendAfter, float targetTop)
    {
        // The rehearsal comes first because the target is placed around the spot it finds.
        float touchdownX = Touchdown(jump, descendAfter, targetTop, out int touchdownStep, out float targetStart);
        var f = new PhysicsFixture();
        f.Platform(top: 0f, x: -1f, size: new Vector3(2.4f, 0.6f, 4f), name: "start");
        // The platform is 4 long, so a centre 2 beyond targetStart puts its near edge exactly
        // there.
        f.Platform(top: targetTop, x: targetStart + 2f, size: new Vector3(4f, 0.6f, 4f), name: "target");
        var body = Sneaker(f, Vector3.Zero);
        // The rehearsal settles for the same 20 steps; the two runs must begin alike for their
        // steps to be comparable.
        f.Steps(20);
        body.Velocity = new Vector3(6.8f, 10.2f, 0f);

        // A sneaker that finds a platform right under its sole after a step lands there and stops.
        int landed = -1;
        for (int step = 1; step <= 300 && landed < 0; step++)
        {
            // Steps count from 1 and the velocity is set before the step runs, so 16 means that
            // sixteen steps of the jump are done and the seventeenth is the first one down.
            if (step == descendAfter + 1 && jump == Jump.SentDown)
            {
                body.Velocity = new Vector3(0f, Descent, 0f);
            }

            f.Steps(1);
            // The first three steps are left out so that the start platform under the rising
            // sneaker is not taken for the landing.
            if (step > 3 && Grounded(body))
            {
                body.Velocity = Vector3.Zero;
                landed = step;
            }
        }

        // A sneaker that never landed leaves -1, which is below the range because touchdownStep is
        // at least 1.
        Assert.InRange(landed, touchdownStep - 1, touchdownStep + 1);
        f.Steps(50);
        var sole = body.Transform.Position;
        Assert.InRange(sole.Y, targetTop - 0.02f, targetTop + 0.001f);
        // One step at 6.8 units per second covers 0.136, so a landing noticed a step late may lie
        // up to 0.15 too far forward, but hardly any distance back.
        Assert.InRange(sole.X - touchdownX, -0.02f, 0.15f);
    }

    /// <summary>Where and in which step the sole of the same jump, over a gap only, comes down through the height of the target's top.</summary>
    private static float Touchdown(Jump jump, int descendAfter, float targetTop, out int touchdownStep, out float targetStart)
    {
        var f = new PhysicsFixture();
        f.Platform(top: 0f, x: -1f, size: new Vector3(2.4f, 0.6f, 4f), name: "start");
        var body = Sneaker(f, Vector3.Zero);
        f.Steps(20);
        body.Velocity = new Vector3(6.8f, 10.2f, 0f);
        var previous = body.Transform.Position;
        for (int step = 1; step <= 300; step++)
        {
            if (step == descendAfter + 1 && jump == Jump.SentDown)
            {
                body.Velocity = new Vector3(0f, Descent, 0f);
            }

            f.Steps(1);
            var p = body.Transform.Position;
            // The sole must be falling: with a target top of 1 it is below that height on the way
            // up as well. This also keeps the divisor below above zero.
            if (p.Y < previous.Y && p.Y <= targetTop)
            {
                // The crossing is interpolated between two steps. From a height of 0.15 down to
                // -0.05 with the top at 0, the fraction is 0.15 / 0.2 = 0.75, so x lies three
                // quarters of the way from the previous position to the new one.
                float x = previous.X + ((p.X - previous.X) * (previous.Y - targetTop) / (previous.Y - p.Y));
                touchdownStep = step;

                // Sent down onto a platform that begins 2 to 4 units ahead; a whole jump lands 2 units into it.
                targetStart = jump == Jump.SentDown ? Math.Clamp(x - 1f, 2f, 4f) : x - 2f;
                return x;
            }

            previous = p;
        }

        throw new InvalidOperationException("the jump never came down");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(5f)]
    public void A_sneaker_jumping_into_the_side_of_a_higher_platform_is_not_grounded_on_the_wall(float upward)
    {
        var f = new PhysicsFixture();
        f.Platform(top: 0f, x: -1f, size: new Vector3(2.4f, 0.6f, 4f), name: "start");
        // Centred on 3 and 3 long, the wall has its near face at x = 1.5, and its top is at 1.5
        // too. The start platform ends at 0.2, so there is a gap between them.
        var wall = f.Platform(top: 1.5f, x: 3f, size: new Vector3(3f, 3f, 4f), name: "wall").GetComponent<BoxCollider>()!;
        var body = Sneaker(f, Vector3.Zero);
        f.Steps(20);
        // Even the fastest rise, 5, peaks at 25 / (2 * 9.81), about 1.27, so the sole stays below
        // the wall's top and can only meet its side.
        body.Velocity = new Vector3(6.8f, upward, 0f);

        // Ground under the sole counts only near the wall's top face, never on its side.
        int wallSteps = 0;
        float deepest = 0f;
        for (int step = 0; step < 60; step++)
        {
            f.Steps(1);
            var pivot = body.Transform.Position;
            var front = pivot + Vector3.Transform(new Vector3(SneakerSize.X * 0.5f, 0f, 0f), body.Transform.Rotation);
            deepest = Math.Max(deepest, front.X - 1.5f);
            // The ray starts at the front end of the sole, the point that goes into the wall. Hits
            // within 0.1 of the top are left out, so only the side counts.
            if (PhysicsQueries.Raycast(front, -Vector3.UnitY, out var hit, GroundRay, PhysicsFixture.PlatformMask)
                && hit.Collider == wall && front.Y < 1.5f - 0.1f)
            {
                wallSteps++;
            }
        }

        // Without this the zero below would prove little: the ray can only be fooled by the wall
        // if the front end really gets inside it.
        Assert.True(deepest > 0.03f, $"the sneaker only reached {deepest} into the wall");
        Assert.Equal(0, wallSteps);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation)]
    [InlineData(RigidbodyConstraints.FreezePositionZ)]
    public void A_body_sliding_off_a_platform_edge_falls(RigidbodyConstraints constraints)
    {
        var f = new PhysicsFixture();
        var platform = f.Platform(top: 0f, size: new Vector3(4f, 0.6f, 4f));
        platform.GetComponent<BoxCollider>()!.Material.DynamicFriction = 0f;
        var body = f.Box(new Vector3(1f, 0f, 0f), SneakerSize);
        // With only z frozen the box may also tip as it passes the edge; with rotation frozen it
        // has to drop flat. Neither may hang there.
        body.Constraints = constraints;
        body.GetComponent<BoxCollider>()!.Material.DynamicFriction = 0f;
        f.Steps(10);
        body.Velocity = new Vector3(2f, 0f, 0f);

        // The sole leaves the edge at x = 2 + 0.4 after about 0.7 s; a free fall from there takes
        // 0.45 s to drop a unit.
        f.Steps(75);
        // The 75 steps last 1.5 s, more than the 0.7 + 0.45 s needed, which leaves room for the
        // fall to start late.
        Assert.True(body.Transform.Position.Y < -1f, $"the body is still at {body.Transform.Position}");
        Assert.True(body.Velocity.Y < -4f, $"the body falls at only {body.Velocity.Y}");
    }

    [Fact]
    public void A_body_sent_down_beside_a_platform_edge_passes_it()
    {
        var f = new PhysicsFixture();
        f.Platform(top: 0f, size: new Vector3(4f, 0.6f, 4f));
        // The platform ends at x = 2 and half the sneaker is 0.4, so the gap between them is only
        // 0.01.
        var body = Sneaker(f, new Vector3(2f + 0.41f, 0.3f, 0f));
        body.Velocity = new Vector3(0f, Descent, 0f);

        f.Steps(5);

        // Five steps at 25 units per second cover at least 2.5, so an unhindered body gets from
        // 0.3 to below -2.2.
        Assert.True(body.Transform.Position.Y < -2f, $"the body was held up at {body.Transform.Position}");
    }

    [Fact]
    public void Landings_allocate_nothing_per_step()
    {
        var f = new PhysicsFixture();
        f.Platform(top: 0f, size: new Vector3(40f, 0.6f, 4f));
        var bodies = new Rigidbody[8];
        for (int i = 0; i < bodies.Length; i++)
        {
            // The bodies stand 2 apart and are 0.8 long, so they meet the platform but not each
            // other.
            bodies[i] = Sneaker(f, new Vector3((i * 2f) - 8f, 1f, 0f));
        }

        var world = f.World;
        float lowest = float.MaxValue;
        void Drops(int count)
        {
            for (int drop = 0; drop < count; drop++)
            {
                for (int i = 0; i < bodies.Length; i++)
                {
                    // The heights run from 0.1 to 0.55 in ten stages, shifted by one for each
                    // body, so the bodies do not all touch down at the same phase. The longest of
                    // these falls takes about two of the six steps.
                    bodies[i].Position = new Vector3((i * 2f) - 8f, 0.1f + (((drop + i) % 10) * 0.05f), 0f);
                    bodies[i].Velocity = new Vector3(0f, Descent, 0f);
                }

                for (int step = 0; step < 6; step++)
                {
                    // The world is stepped directly, without the fixture in between, so that the
                    // count concerns the physics step.
                    world.Step(Runtime.FixedStep);
                    for (int i = 0; i < bodies.Length; i++)
                    {
                        lowest = Math.Min(lowest, bodies[i].Transform.Position.Y);
                    }
                }
            }
        }

        // A warm-up outside the measurement: in 20 drops each body goes through all ten heights
        // twice, so what is allocated only once, at a first contact, is already there when
        // counting begins.
        Drops(20);
        Assert.Equal(0, Allocations.Of(() => Drops(200)));
        Assert.True(lowest > -0.02f, $"a sole sank to {lowest}");
    }
}
