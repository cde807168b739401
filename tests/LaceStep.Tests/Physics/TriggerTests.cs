/*
 * Checks when bodies enter and leave trigger volumes and who is told about it. TriggerLog
 * components on the body, and in several tests on the trigger too, record messages with the other
 * object's name, so comparing the lists proves both order and count. RestingInside builds the
 * shared case of a box lying within a trigger on a platform; the other tests lay out their own
 * scene.
 */
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Physics;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Ways to end a contact without moving the body out of the trigger; the first three act on the
    /// body's side, the last two on the trigger's.
    /// </summary>
    public enum Leaving
    {
        DisableCollider,
        DeactivateBody,
        DestroyBody,
        DisableTrigger,
        DestroyTrigger,
    }

    /// <summary>
    /// The trigger spans -1 to 1 in height and the sole starts at 3. In 150 steps, or 3 s, the body
    /// falls far past it, so both messages are due.
    /// </summary>
    [Fact]
    public void A_body_falling_through_a_trigger_enters_and_leaves_it_once()
    {
        var f = new PhysicsFixture();
        var trigger = f.Trigger(Vector3.Zero, new Vector3(2f, 2f, 2f), "food");
        var box = f.Box(new Vector3(0f, 3f, 0f), name: "sneaker");
        var bodyLog = box.GameObject.AddComponent<TriggerLog>();
        var triggerLog = trigger.GameObject.AddComponent<TriggerLog>();

        f.Steps(150);

        Assert.Equal(["enter food", "exit food"], bodyLog.Events);
        Assert.Equal(["enter sneaker", "exit sneaker"], triggerLog.Events);
        Assert.True(box.Transform.Position.Y < -5f, "a trigger must not hold the body up");
    }

    [Fact]
    public void A_body_resting_inside_a_trigger_for_many_seconds_gets_one_enter_and_no_exit()
    {
        var (f, box, _, bodyLog, _) = RestingInside();

        f.Steps(500);

        // Sleep is asserted first because it is the case at risk: a sleeping body's contact must
        // not be taken for an ended one.
        Assert.True(box.IsSleeping, "the body should have fallen asleep");
        Assert.Equal(["enter finish"], bodyLog.Events);
    }

    [Theory]
    [InlineData(Leaving.DisableCollider)]
    [InlineData(Leaving.DeactivateBody)]
    [InlineData(Leaving.DestroyBody)]
    [InlineData(Leaving.DisableTrigger)]
    [InlineData(Leaving.DestroyTrigger)]
    public void Taking_either_side_out_of_play_ends_the_contact(Leaving how)
    {
        var (f, box, trigger, bodyLog, triggerLog) = RestingInside();
        f.Steps(200);

        switch (how)
        {
            case Leaving.DisableCollider: box.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Leaving.DeactivateBody: box.GameObject.SetActive(false); break;
            case Leaving.DestroyBody: GameObject.Destroy(box.GameObject); break;
            case Leaving.DisableTrigger: trigger.Enabled = false; break;
            case Leaving.DestroyTrigger: GameObject.Destroy(trigger.GameObject); break;
        }

        f.Steps(20);

        // A destroyed object's own components hear nothing more; everyone else hears the exit.
        if (how != Leaving.DestroyBody)
        {
            Assert.Equal(["enter finish", "exit finish"], bodyLog.Events);
        }

        if (how != Leaving.DestroyTrigger)
        {
            Assert.Equal(["enter sneaker", "exit sneaker"], triggerLog.Events);
        }
    }

    [Fact]
    public void Two_colliders_of_one_body_in_one_trigger_count_as_one_contact_even_while_switching()
    {
        var f = new PhysicsFixture();
        f.Platform(top: 0f);
        var trigger = f.Trigger(new Vector3(0f, 0.5f, 0f), new Vector3(4f, 2f, 4f), "finish");
        var box = f.Box(new Vector3(0f, 0.3f, 0f), name: "sneaker");
        var full = box.GetComponent<BoxCollider>()!;
        var second = box.GameObject.AddComponent<BoxCollider>();
        second.Size = new Vector3(0.3f, 0.2f, 0.8f);
        second.Center = new Vector3(0.1f, 0.1f, 0f);
        var bodyLog = box.GameObject.AddComponent<TriggerLog>();
        var triggerLog = trigger.GameObject.AddComponent<TriggerLog>();
        f.Steps(100);

        for (int i = 0; i < 4; i++)
        {
            // The second collider stays enabled throughout, so the body keeps touching the trigger
            // whichever state this one is in; counting by collider would log extra messages.
            full.Enabled = i % 2 != 0;
            f.Steps(5);
        }

        Assert.Equal(["enter finish"], bodyLog.Events);
        Assert.Equal(["enter sneaker"], triggerLog.Events);
    }

    [Fact]
    public void A_trigger_just_beside_a_resting_body_is_not_entered()
    {
        var f = new PhysicsFixture();
        f.Platform(top: 0f);
        // The box reaches to x = 0.25 and the trigger begins at 0.26, so a gap of 0.01 must be
        // enough to keep them apart.
        var trigger = f.Trigger(new Vector3(0.26f + 0.5f, 0.5f, 0f), new Vector3(1f, 1f, 1f), "finish");
        var box = f.Box(new Vector3(0f, 0.05f, 0f), name: "sneaker");
        var log = box.GameObject.AddComponent<TriggerLog>();

        f.Steps(100);

        Assert.Empty(log.Events);
        _ = trigger;
    }

    [Fact]
    public void A_moved_trigger_ends_the_contact_of_a_sleeping_body()
    {
        var (f, box, trigger, bodyLog, _) = RestingInside();
        f.Steps(300);
        Assert.True(box.IsSleeping);

        // The test does not wake the body; moving the trigger must be enough to end the contact
        // within two steps.
        trigger.Transform.Position = new Vector3(100f, 0f, 0f);
        f.Steps(2);

        Assert.Equal(["enter finish", "exit finish"], bodyLog.Events);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_of_the_contact()
    {
        var f = new PhysicsFixture();
        var trigger = f.Trigger(Vector3.Zero, new Vector3(2f, 2f, 2f), "food");
        var box = f.Box(new Vector3(0f, 1.5f, 0f), name: "sneaker");
        box.GameObject.AddComponent<Throwing>();
        var log = box.GameObject.AddComponent<TriggerLog>();
        // In 20 steps the sole falls about 0.8 from 1.5, past the trigger's top at 1 but not out
        // of its bottom, so only the enter is due.
        f.Steps(20);

        Assert.Equal(["enter food"], log.Events);
        Assert.Contains(f.Host.Log.Entries, e => e.Message.Contains("Throwing") && e.Message.Contains("trigger"));
        _ = trigger;
    }

    /// <summary>
    /// The trigger spans -2 to 2 in x and z and -0.5 to 1.5 in y, so the box is inside from the
    /// start and still inside once it lands.
    /// </summary>
    private static (PhysicsFixture F, Rigidbody Box, BoxCollider Trigger, TriggerLog BodyLog, TriggerLog TriggerLog) RestingInside()
    {
        var f = new PhysicsFixture();
        f.Platform(top: 0f);
        var trigger = f.Trigger(new Vector3(0f, 0.5f, 0f), new Vector3(4f, 2f, 4f), "finish");
        var box = f.Box(new Vector3(0f, 0.3f, 0f), name: "sneaker");
        var bodyLog = box.GameObject.AddComponent<TriggerLog>();
        var triggerLog = trigger.GameObject.AddComponent<TriggerLog>();
        return (f, box, trigger, bodyLog, triggerLog);
    }

    [Fact]
    public void A_static_trigger_that_grows_and_shrinks_by_scale_reaches_a_resting_body_without_allocating()
    {
        var f = new PhysicsFixture();
        f.Platform(top: 0f);
        var box = f.Box(new Vector3(2f, 0f, 0f), name: "sneaker");
        var bodyLog = box.GameObject.AddComponent<TriggerLog>();
        var trigger = f.Trigger(new Vector3(0f, 0.5f, 0f), Vector3.One, "apple");
        f.Steps(100);
        Assert.Empty(bodyLog.Events);

        // A static trigger that moves onto a sleeping body goes unnoticed until the body wakes.
        box.WakeUp();
        // The box covers x from 1.75 to 2.25; the trigger reaches only 0.5 at scale 1 but 3 at
        // scale 6.
        trigger.Transform.LocalScale = new Vector3(6f, 1f, 1f);
        f.Steps(5);
        Assert.Equal(["enter apple"], bodyLog.Events);

        box.WakeUp();
        trigger.Transform.LocalScale = Vector3.One;
        f.Steps(5);
        Assert.Equal(["enter apple", "exit apple"], bodyLog.Events);

        // A pulse of the scale every frame, as food does, costs nothing once warm.
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 150; i++)
            {
                // The scale stays within 0.9 to 1.1, so the trigger never reaches the box and no
                // log text is built, which would itself allocate.
                trigger.Transform.LocalScale = new Vector3(1f + 0.1f * MathF.Sin(i * 0.2f), 1f, 1f);
                f.Steps(1);
            }
        }));
    }

    /// <summary>
    /// The failing handler test looks for this type's name in the log, so renaming it means
    /// changing the expected text.
    /// </summary>
    private sealed class Throwing : Component
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
