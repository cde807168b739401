using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Physics;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Physics;

public class DeterminismTests
{
    [Fact]
    public void The_same_scripted_run_gives_bit_identical_positions()
    {
        ulong first = ScriptedRun(out var endFirst);
        ulong second = ScriptedRun(out var endSecond);

        Assert.Equal(first, second);
        Assert.Equal(endFirst, endSecond);
        Assert.True(endFirst.X > 1f, $"the pair should have moved forward, ended at {endFirst}");
    }

    /// <summary>
    /// Hash of the scripted walk as this code computes it today. It moves when a change to the
    /// bridge, the step order or the physics library changes results; such a change must be meant,
    /// and then this constant is replaced by the hash the failing test reports.
    /// </summary>
    private const ulong ScriptedWalkHash = 0x1170BDD72C4D3C44UL;

    [Fact]
    public void The_scripted_run_gives_the_stored_hash()
    {
        ulong hash = ScriptedRun(out var end);

        Assert.True(hash == ScriptedWalkHash,
            $"the scripted walk hashed to 0x{hash:X16} (ending at {end}), not the stored 0x{ScriptedWalkHash:X16}; "
            + "if the change of results is meant, store the new hash");
    }

    [Fact]
    public void A_level_sized_world_steps_without_allocating()
    {
        // The first walk along the stretch meets every platform for the first time, and Jitter
        // allocates once for each new pair of bodies; walking it again must allocate nothing.
        var level = LevelWorld.Build();
        Walk(level, 800);
        int messages = 0;
        long allocated = Allocations.Of(
            () =>
            {
                level.Restart();
                messages = level.Messages.Count;
            },
            () => Walk(level, 800));

        Assert.Equal(0, allocated);
        Assert.True(level.Messages.Count > messages, "the walk should have passed through triggers");
        Assert.True(level.Bodies[0].Transform.Position.X > 3f, $"the pair should have walked on, ended at {level.Bodies[0].Transform.Position}");
    }

    private static void Walk(LevelWorld level, int steps)
    {
        var world = level.Fixture.World;
        for (int i = 0; i < steps; i++)
        {
            level.Script(i);
            world.Step(Runtime.FixedStep);
            world.DeliverTriggerMessages();
        }
    }

    private static ulong ScriptedRun(out Vector3 end)
    {
        var level = LevelWorld.Build();
        ulong hash = 14695981039346656037UL;
        for (int i = 0; i < 600; i++)
        {
            level.Script(i);
            level.Fixture.Steps(1);
            foreach (var body in level.Bodies)
            {
                var p = body.Transform.Position;
                hash = Mix(Mix(Mix(hash, p.X), p.Y), p.Z);
            }
        }

        end = level.Bodies[0].Transform.Position;
        return hash;
    }

    private static ulong Mix(ulong hash, float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        for (int i = 0; i < 4; i++)
        {
            hash ^= (bits >> (i * 8)) & 0xFF;
            hash *= 1099511628211UL;
        }

        return hash;
    }
}

/// <summary>60 platforms, 40 food triggers, two bodies tied by springs, walked by a fixed script.</summary>
internal sealed class LevelWorld
{
    private LevelWorld(PhysicsFixture fixture, Rigidbody[] bodies, TriggerCounter messages)
    {
        Fixture = fixture;
        Bodies = bodies;
        Messages = messages;
    }

    public PhysicsFixture Fixture { get; }

    public Rigidbody[] Bodies { get; }

    public TriggerCounter Messages { get; }

    public static LevelWorld Build()
    {
        var f = new PhysicsFixture();
        for (int i = 0; i < 60; i++)
        {
            f.Platform(top: (i % 3) * 0.2f, x: i * 1.5f, size: new Vector3(1.4f, 1f, 3f));
        }

        for (int i = 0; i < 40; i++)
        {
            f.Trigger(new Vector3(i * 2.2f, 0.5f + ((i % 3) * 0.2f), 0f), new Vector3(0.5f, 0.5f, 0.5f), "apple");
        }

        var left = f.Box(new Vector3(0f, 0.5f, 0.5f), name: "left");
        var right = f.Box(new Vector3(0f, 0.5f, -0.5f), name: "right");
        foreach (var (body, other, z) in new[] { (left, right, -0.5f), (right, left, 0.5f) })
        {
            body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
            var joint = body.GameObject.AddComponent<SpringJoint>();
            joint.Anchor = new Vector3(0f, 0.5f, z);
            joint.ConnectedBody = other;
            joint.MaxDistance = 3f;
            joint.Spring = 3f;
        }

        var messages = left.GameObject.AddComponent<TriggerCounter>();
        return new LevelWorld(f, [left, right], messages);
    }

    /// <summary>Both bodies back at the start of the stretch, at rest.</summary>
    public void Restart()
    {
        Bodies[0].Position = new Vector3(0f, 0.5f, 0.5f);
        Bodies[1].Position = new Vector3(0f, 0.5f, -0.5f);
        Bodies[0].Velocity = Vector3.Zero;
        Bodies[1].Velocity = Vector3.Zero;
    }

    /// <summary>Every 40 steps the rear body jumps, is sent down after 15 and stopped after 30.</summary>
    public void Script(int step)
    {
        int phase = step % 40;
        var rear = Bodies[0].Transform.Position.X <= Bodies[1].Transform.Position.X ? Bodies[0] : Bodies[1];
        var front = ReferenceEquals(rear, Bodies[0]) ? Bodies[1] : Bodies[0];
        if (phase == 0)
        {
            rear.Mass = 1f;
            front.Mass = 5f;
            rear.Velocity = new Vector3(0.4f, 0.6f, 0f) * 5f;
        }
        else if (phase == 15)
        {
            rear.Velocity = new Vector3(0f, -8f, 0f);
        }
        else if (phase == 30)
        {
            rear.Velocity = Vector3.Zero;
        }
    }
}
