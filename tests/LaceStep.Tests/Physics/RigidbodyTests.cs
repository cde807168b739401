/*
 * Runs rigid bodies, colliders and joints through the physics engine in a small fixture world and
 * checks where they end up. A test builds a PhysicsFixture, adds a platform or boxes, advances the
 * world with Steps, then reads the transform, velocity or body counts. One step moves a body by
 * 0.02 seconds of its velocity, so 50 steps are a second. A box's pivot is level with its
 * underside, so a box resting on a platform with top 0 has a Y near 0. Two tests flip static
 * switches on PhysicsWorld to compare a reusing run with a rebuilding one, and put them back in a
 * finally block.
 */
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Physics;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The highest drop, 3 units, takes about 0.78 seconds, or 39 steps, so the 150 steps before
    /// the first reading leave plenty of time to land and settle.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(5f, 0.5f)]
    [InlineData(1f, 3f)]
    public void A_dropped_box_comes_to_rest_on_the_platform_without_sinking_or_jittering(float mass, float dropHeight)
    {
        var f = new PhysicsFixture();
        f.Platform(top: 0f);
        var box = f.Box(new Vector3(0f, dropHeight, 0f), mass: mass);

        f.Steps(150);
        float settled = box.Transform.Position.Y;
        float low = settled, high = settled;
        // The lowest and highest Y are tracked over every one of the 200 steps, because a box that
        // jitters could happen to be back at its first height at the end.
        for (int i = 0; i < 200; i++)
        {
            f.Steps(1);
            low = Math.Min(low, box.Transform.Position.Y);
            high = Math.Max(high, box.Transform.Position.Y);
        }

        // Resting contacts keep up to 0.01 of overlap; a body caught on its way down rests right on the top.
        Assert.InRange(settled, -0.015f, 0.001f);
        Assert.True(high - low < 1e-4f, $"the box moved between {low} and {high} while resting");
        Assert.Equal(0f, box.Velocity.Length(), 3);
    }

    [Fact]
    public void A_jump_by_velocity_follows_the_equations_of_motion()
    {
        var f = new PhysicsFixture();
        var box = f.Box(Vector3.Zero);
        box.Velocity = new Vector3(6.8f, 10.2f, 0f);

        float apex = 0f;
        Vector3 previous = Vector3.Zero;
        // NaN stands for "not landed yet" and ends the loop once replaced. If the box never came
        // down, NaN would remain and fail the range check below.
        float landingX = float.NaN;
        for (int i = 0; i < 200 && float.IsNaN(landingX); i++)
        {
            f.Steps(1);
            var p = box.Transform.Position;
            apex = Math.Max(apex, p.Y);
            // Landing is the step in which Y goes from zero or above to below zero. The first step
            // is left out because the box starts at exactly 0.
            if (p.Y < 0f && previous.Y >= 0f && i > 0)
            {
                // The crossing lies between two steps, so X is interpolated by the share of the
                // drop above zero. With Y going from 0.05 to -0.15, that share is 0.05 / 0.2, a
                // quarter of the way from the previous X.
                landingX = previous.X + ((p.X - previous.X) * previous.Y / (previous.Y - p.Y));
            }

            previous = p;
        }

        // These are the textbook results for a throw: a height of about 5.30 and a distance of
        // about 14.14. The three percent either way leaves room for motion computed in finite
        // steps.
        const float g = 9.81f;
        float height = 10.2f * 10.2f / (2f * g);
        float distance = 2f * 6.8f * 10.2f / g;
        Assert.InRange(apex, height * 0.97f, height * 1.03f);
        Assert.InRange(landingX, distance * 0.97f, distance * 1.03f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation)]
    [InlineData(RigidbodyConstraints.FreezePositionZ)]
    public void Frozen_axes_stay_exact_under_contacts_a_pulling_spring_and_mass_changes(RigidbodyConstraints constraints)
    {
        var f = new PhysicsFixture();
        f.Platform(top: 0f);
        var box = f.Box(new Vector3(0f, 0.2f, 0.25f));
        box.Constraints = constraints;
        var spring = box.GameObject.AddComponent<SpringJoint>();
        spring.Anchor = new Vector3(0.2f, 0.3f, 0.4f);
        // With no connected body the spring pulls towards a fixed point. That point is away from
        // the box along both x and z, so the spring strains against the locked axis all the time
        // while x stays free to move.
        spring.ConnectedBody = null;
        spring.ConnectedAnchor = new Vector3(3f, 1f, 4f);
        spring.Spring = 20f;
        // The velocity also has a part along the frozen z axis, which the lock has to cancel.
        box.Velocity = new Vector3(1f, 2f, 3f);
        // The lock holds the centre of mass; with rotation free the pivot may swing around it.
        float z = box.WorldCenterOfMass.Z;
        var rotation = box.Transform.Rotation;

        for (int i = 0; i < 500; i++)
        {
            // The mass changes halfway through, while the spring is pulling, to show that the lock
            // outlives a change of mass properties.
            if (i == 250)
            {
                box.Mass = 5f;
            }

            f.Steps(1);
            // The comparison has no tolerance on purpose: the locked coordinate may not drift by
            // even one float step.
            Assert.Equal(z, box.WorldCenterOfMass.Z);
            // Only with rotation frozen too do the pivot and the rotation have to stay exact, so
            // these checks skip the second case.
            if ((constraints & RigidbodyConstraints.FreezeRotation) != 0)
            {
                Assert.Equal(0.25f, box.Transform.Position.Z);
                Assert.Equal(rotation, box.Transform.Rotation);
            }
        }

        // This shows that the spring really worked on the box; without it the lock checks could
        // pass on a box nothing was pulling.
        Assert.True(box.Transform.Position.X > 1f, "the spring should have pulled the box along x");
        Assert.Equal(5f, box.Home!.Body.Mass);
    }

    [Fact]
    public void Switching_colliders_keeps_the_mass_and_the_body_on_its_platform()
    {
        var f = new PhysicsFixture();
        f.Platform(top: 0f);
        var box = f.Box(Vector3.Zero, mass: 5f);
        var full = box.GetComponent<BoxCollider>()!;
        var move = box.GameObject.AddComponent<BoxCollider>();
        move.Size = new Vector3(0.3f, 0.2f, 0.8f);
        // With a height of 0.2 and its centre at 0.1, the second box reaches down to 0, level with
        // the pivot, so swapping colliders should neither lift nor drop the body.
        move.Center = new Vector3(0f, 0.1f, 0f);
        move.Enabled = false;
        f.Steps(50);

        for (int i = 0; i < 6; i++)
        {
            // Even rounds switch to the small collider and odd rounds back to the full one. In odd
            // rounds the small one goes off first, so for a moment the body has no enabled
            // collider, and its mass must still be 5 afterwards.
            move.Enabled = i % 2 == 0;
            full.Enabled = i % 2 != 0;
            f.Steps(10);
            Assert.Equal(5f, box.Home!.Body.Mass);
        }

        Assert.InRange(box.Transform.Position.Y, -0.02f, 0.001f);
    }

    [Fact]
    public void A_static_collider_keeps_its_body_while_inactive_and_gives_it_up_when_destroyed()
    {
        var f = new PhysicsFixture();
        var platform = f.Platform(top: 0f);
        var collider = platform.GetComponent<BoxCollider>()!;
        f.Steps(1);
        // The body is remembered here so that the later checks can tell a kept body from an equal
        // new one.
        var body = collider.Shape!.Home!;

        platform.SetActive(false);
        Assert.False(LaceStep.Engine.Physics.Physics.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, 2f));
        // The platform is moved while it is out of the world, so its body can only learn the new
        // place when it comes back. Half a unit below zero keeps its top at 0.
        platform.Transform.Position = new Vector3(50f, -0.5f, 0f);
        platform.SetActive(true);
        f.Steps(1);

        // The same body, where the transform now says, and nothing left where it was.
        Assert.Same(body, collider.Shape!.Home);
        Assert.False(LaceStep.Engine.Physics.Physics.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, 2f));
        Assert.True(LaceStep.Engine.Physics.Physics.Raycast(new Vector3(50f, 1f, 0f), -Vector3.UnitY, 2f));
        Assert.Equal(1, f.World.StaticBodyCount);

        // Going out of the world and back again makes nothing new.
        Assert.Equal(0, Allocations.Of(() =>
        {
            platform.SetActive(false);
            platform.SetActive(true);
        }));

        // Destroying the platform while it is inactive covers the case where its body is held only
        // as a parked one. The parked count must drop from 1 to 0 and the body must be marked as
        // removed.
        platform.SetActive(false);
        Assert.Equal(1, f.World.ParkedStaticCount);
        GameObject.Destroy(platform);
        Assert.True(body.Removed);
        Assert.Equal(0, f.World.ParkedStaticCount);
        Assert.Equal(0, f.World.StaticBodyCount);
    }

    [Fact]
    public void A_box_resting_on_a_static_collider_falls_as_soon_as_the_collider_leaves_and_lands_when_it_returns()
    {
        var f = new PhysicsFixture();
        var platform = f.Platform(top: 0f);
        var box = f.Box(new Vector3(0f, 0f, 0f));
        f.Steps(30);
        Assert.InRange(box.Transform.Position.Y, -0.02f, 0.02f);

        // The platform's kept body holds no contacts while it is out.
        platform.SetActive(false);
        // Ten steps are 0.2 seconds, in which free fall covers about 0.2 units. A contact left
        // over from the platform, or a box left asleep, would keep it above -0.1.
        f.Steps(10);
        Assert.True(box.Transform.Position.Y < -0.1f, $"the box stayed at {box.Transform.Position.Y}");

        // The centre of the platform is half a unit below its top, so -3.5 puts the surface at -3,
        // well below the box, which has fallen only a little so far.
        platform.Transform.Position = new Vector3(0f, -3.5f, 0f);
        platform.SetActive(true);
        f.Steps(120);
        Assert.InRange(box.Transform.Position.Y, -3.02f, -2.98f);
    }

    [Fact]
    public void Deactivated_bodies_leave_the_simulation_and_come_back_where_the_transform_says()
    {
        var f = new PhysicsFixture();
        var box = f.Box(new Vector3(0f, 10f, 0f));
        f.Steps(10);
        Assert.Equal(1, f.World.BodyCount);

        box.GameObject.SetActive(false);
        Assert.Equal(0, f.World.BodyCount);
        box.Transform.Position = new Vector3(5f, 20f, 1f);
        // These steps run with the box inactive, and its position must still be exactly the one
        // just assigned.
        f.Steps(10);
        Assert.Equal(new Vector3(5f, 20f, 1f), box.Transform.Position);

        box.GameObject.SetActive(true);
        Assert.Equal(1, f.World.BodyCount);
        // The ten steps of falling gave the box a speed of nearly 2 units per second, which must
        // be gone once it is active again.
        Assert.Equal(Vector3.Zero, box.Velocity);
        f.Steps(1);
        // One step from rest drops the box by about 9.81 * 0.02 * 0.02 = 0.004. With the old
        // falling speed it would drop about 0.04 and leave the range.
        Assert.InRange(box.Transform.Position.Y, 19.99f, 20f);
        Assert.Equal(5f, box.Transform.Position.X);
    }

    [Fact]
    public void A_body_keeps_its_jitter_body_while_inactive_and_gives_it_up_when_destroyed()
    {
        var f = new PhysicsFixture();
        f.Platform(top: 0f);
        var box = f.Box(new Vector3(0f, 1f, 0f));
        f.Steps(5);
        var home = box.Home!;

        box.GameObject.SetActive(false);
        Assert.Same(home, box.ParkedHome);
        box.GameObject.SetActive(true);
        Assert.Same(home, box.Home);
        Assert.Null(box.ParkedHome);

        // Going out of the world and back again makes nothing new, steps included.
        Assert.Equal(0, Allocations.Of(() =>
        {
            box.GameObject.SetActive(false);
            box.GameObject.SetActive(true);
            f.Steps(2);
        }));

        // An inactive box already counts as no body in the world, so it is the empty ParkedHome
        // that shows the kept body was given up.
        box.GameObject.SetActive(false);
        GameObject.Destroy(box.GameObject);
        f.Steps(1);
        Assert.Null(box.ParkedHome);
        Assert.Equal(0, f.World.BodyCount);
    }

    /// <summary>
    /// A body taken back from its parked state moves, sleeps and meets triggers exactly as a new
    /// body would: it is taken again in the same frame, a step later, two steps later (a sleeping
    /// body would be asleep by then) or much later, after falling or after falling asleep on the
    /// platform inside a trigger.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(150, 0)]
    [InlineData(150, 1)]
    [InlineData(10, 2)]
    [InlineData(150, 100)]
    public void A_body_taken_back_from_its_parked_state_behaves_as_a_new_one(int stepsBefore, int stepsOut)
    {
        var fresh = ParkedRun(parks: false, stepsBefore, stepsOut);
        var parked = ParkedRun(parks: true, stepsBefore, stepsOut);

        Assert.Equal(fresh, parked);
        // Equal traces would prove little if neither run had met the trigger, so both events must
        // appear.
        Assert.Contains("enter trigger", fresh);
        Assert.Contains("exit trigger", fresh);
    }

    /// <summary>
    /// A body whose scale changes from step to step (a sneaker's shaken by a tween) has its box
    /// refitted instead of a new one made each step: it moves exactly as with new boxes, and the
    /// changes allocate nothing.
    /// </summary>
    [Fact]
    public void A_body_whose_scale_changes_every_step_refits_its_box_moving_as_with_new_ones_and_allocating_nothing()
    {
        // Does one whole run with box refitting on or off. It returns the trace of the first 80
        // steps and hands out what the following steps allocated.
        List<string> Run(bool refits, out long allocated)
        {
            PhysicsWorld.RefitsShapes = refits;
            try
            {
                var f = new PhysicsFixture();
                f.Platform(top: 0f);
                var box = f.Box(new Vector3(0f, 0.3f, 0f));
                box.Transform.LocalScale = new Vector3(1f, 1f, -1f);
                var trace = new List<string>();
                // The counter is shared by both calls of Shake, so the sine goes on where the
                // recorded part stopped.
                int step = 0;
                void Shake(int steps, bool record)
                {
                    for (int i = 0; i < steps; i++, step++)
                    {
                        // The factor swings between 0.8 and 1.2, and y shrinks while x and z grow.
                        // At step 1 it is about 1.129, giving a scale of (1.129, 0.871, -1.129);
                        // the negative z keeps the box mirrored throughout.
                        float s = 1f + (0.2f * MathF.Sin(step * 0.7f));
                        box.Transform.LocalScale = new Vector3(s, 2f - s, -s);
                        f.Steps(1);
                        if (record)
                        {
                            var p = box.Transform.Position;
                            var v = box.Velocity;
                            trace.Add($"{Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {Bits(v.X)} {Bits(v.Y)} {Bits(v.Z)} {box.IsSleeping}");
                        }
                    }
                }

                Shake(80, record: true);
                // The measured steps come after 80 others, so anything made only once already
                // exists. They record nothing because building the trace strings would itself
                // allocate.
                allocated = Allocations.Of(() => Shake(20, record: false));
                return trace;
            }
            finally
            {
                // The switch is static and would carry over into other tests, so it is put back
                // even when the run throws.
                PhysicsWorld.RefitsShapes = true;
            }
        }

        var fresh = Run(refits: false, out _);
        var refitted = Run(refits: true, out long allocated);

        Assert.Equal(fresh, refitted);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Drops a box through a trigger onto a platform, takes it out for some steps, brings it back
    /// elsewhere and traces 90 more steps. The two runs differ only in whether the body is parked,
    /// so any difference in the trace comes from that.
    /// </summary>
    private static List<string> ParkedRun(bool parks, int stepsBefore, int stepsOut)
    {
        PhysicsWorld.ParksBodies = parks;
        try
        {
            var f = new PhysicsFixture();
            f.Platform(top: 0f);
            f.Trigger(new Vector3(0f, 0.25f, 0f), new Vector3(3f, 0.5f, 3f));
            var box = f.Box(new Vector3(0f, 0.5f, 0f), mass: 2f);
            var log = box.GameObject.AddComponent<TriggerLog>();
            f.Steps(stepsBefore);
            var trace = new List<string> { $"asleep before {box.IsSleeping}" };

            box.GameObject.SetActive(false);
            f.Steps(stepsOut);
            box.Transform.Position = new Vector3(0.3f, 0.6f, 0f);
            box.GameObject.SetActive(true);
            // The mass goes from 2 to 3 right after the return, so a body taken back must also
            // accept a new mass as a new one does.
            box.Mass = 3f;
            trace.Add($"asleep after {box.IsSleeping}");
            for (int i = 0; i < 90; i++)
            {
                f.Steps(1);
                var p = box.Transform.Position;
                var q = box.Transform.Rotation;
                var v = box.Velocity;
                trace.Add($"{Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)} {Bits(v.X)} {Bits(v.Y)} {Bits(v.Z)} {box.IsSleeping}");
            }

            trace.AddRange(log.Events);
            return trace;
        }
        finally
        {
            PhysicsWorld.ParksBodies = true;
        }
    }

    /// <summary>
    /// Writes the exact bits of a float, so two values that differ only in the last bit, or 0 and
    /// -0, give different text. Ordinary formatting could hide such a difference.
    /// </summary>
    private static string Bits(float value) => BitConverter.SingleToInt32Bits(value).ToString("X8");

    [Fact]
    public void Code_moving_a_body_or_its_parent_moves_the_body_and_keeps_its_velocity()
    {
        var f = new PhysicsFixture();
        var parent = new GameObject("pair");
        var box = f.Box(Vector3.Zero);
        box.Transform.SetParent(parent.Transform, false);
        box.UseGravity = false;
        box.Velocity = new Vector3(1f, 0f, 0f);
        f.Steps(1);

        parent.Transform.Position = new Vector3(0f, 0f, 10f);
        f.Steps(1);

        var p = box.Transform.Position;
        Assert.Equal(10f, p.Z, 4);
        // Two steps of 0.02 seconds at speed 1 give 0.04, so the move of the parent neither cost
        // the box a step nor added to its motion.
        Assert.Equal(0.04f, p.X, 4);
        Assert.Equal(new Vector3(1f, 0f, 0f), box.Velocity);
    }

    [Fact]
    public void A_surviving_object_takes_its_body_into_the_next_scene()
    {
        var f = new PhysicsFixture();
        f.Host.Runtime.RegisterScene("Next", _ => { });
        var box = f.Box(new Vector3(0f, 5f, 0f));
        GameObject.DontDestroyOnLoad(box.GameObject);
        f.Steps(5);

        // The box was marked to survive, so its body must still be counted right after the change
        // of scene and go on falling from where it was.
        f.Host.Runtime.LoadScene("Next");
        Assert.Equal(1, f.World.BodyCount);
        float y = box.Transform.Position.Y;
        f.Steps(5);
        Assert.True(box.Transform.Position.Y < y, "the body should go on falling in the new scene");
    }

    [Fact]
    public void Bad_values_are_refused_with_a_message_naming_the_object()
    {
        var f = new PhysicsFixture();
        var box = f.Box(Vector3.Zero, name: "sneaker");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => box.Mass = 0f);
        Assert.Contains("sneaker", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Velocity = new Vector3(float.NaN, 0f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.GetComponent<BoxCollider>()!.Size = new Vector3(-1f, 1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.GetComponent<BoxCollider>()!.Material.DynamicFriction = -0.1f);
        // A refused value must leave the old one in place, so the mass is still the 1 it had
        // before the failed assignment.
        Assert.Equal(1f, box.Mass);
    }

    /// <summary>
    /// A body falls asleep with the small velocity it still had (below the threshold of sleep, as
    /// a sole held by friction against its spring has); it does not move while it sleeps, and must
    /// neither read as moving nor start off again when it wakes. Here it drifts slowly, without
    /// gravity or a floor, until it falls asleep a second later.
    /// </summary>
    [Fact]
    public void A_body_that_falls_asleep_is_at_rest_and_wakes_at_rest()
    {
        var f = new PhysicsFixture();
        var box = f.Box(Vector3.Zero);
        box.UseGravity = false;
        f.Steps(1);
        box.Velocity = new Vector3(0.2f, 0f, 0f);
        f.Steps(100);

        Assert.True(box.IsSleeping);
        Assert.Equal(Vector3.Zero, box.Velocity);
        var at = box.Transform.Position;
        f.Steps(10);
        Assert.True(box.IsSleeping, "a still velocity woke it");
        box.WakeUp();
        // Had the old velocity survived the sleep, 30 steps at 0.2 would carry the box 0.12 units
        // away, so an unchanged position shows it was really dropped.
        f.Steps(30);
        Assert.Equal(at, box.Transform.Position);
    }
}
