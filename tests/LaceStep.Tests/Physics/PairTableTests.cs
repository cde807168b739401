using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using LaceStep.Engine.Physics;

namespace LaceStep.Tests.Physics;

public class PairTableTests
{
    [Fact]
    public void A_new_world_gets_the_small_pair_table_that_the_library_layout_allows()
    {
        // Fit reaches into Jitter's internals; when a new release moves them it returns false and
        // the game silently falls back to the slow table. This test is what notices.
        using var world = new World();
        int librarySize = world.DynamicTree.HashSetInfo.TotalSize;

        Assert.True(PairTable.Fit(world, 64),
            "Jitter's pair table is no longer DynamicTree.potentialPairs with a Slots array: sizing it needs a new look at the library");
        Assert.Equal((64, 0), world.DynamicTree.HashSetInfo);
        Assert.True(librarySize > PairTable.Slots, $"the library now starts with {librarySize} slots; sizing may not be needed any more");
    }

    [Fact]
    public void A_small_table_grows_by_the_library_rule_and_keeps_every_contact()
    {
        // 40 boxes dropped on one floor make 40 pairs: far past half of 16 slots, so the library
        // must grow the table, and every box must still come to stand on the floor.
        using var world = new World { Gravity = new JVector(0f, -9.81f, 0f) };
        Assert.True(PairTable.Fit(world, 16));
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(200f, 1f, 10f));
        floor.MotionType = MotionType.Static;
        floor.Position = new JVector(0f, -0.5f, 0f);
        var boxes = new List<RigidBody>();
        for (int i = 0; i < 40; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(0.5f, 0.3f, 1f));
            b.Position = new JVector((i * 2f) - 40f, 0.3f, 0f);
            boxes.Add(b);
        }

        int slots = 0, pairs = 0;
        for (int i = 0; i < 30 && pairs < 40; i++)
        {
            world.Step(1f / 50f, multiThread: false);
            (slots, pairs) = world.DynamicTree.HashSetInfo;
        }

        Assert.True(pairs >= 40, $"the floor should pair with every box, found {pairs} pairs");
        Assert.True(slots >= 2 * pairs, $"the table of {slots} slots should have grown past {pairs} pairs");

        // Resting bodies fall asleep and their pairs are pruned; they must have landed first.
        for (int i = 0; i < 120; i++)
        {
            world.Step(1f / 50f, multiThread: false);
        }

        Assert.All(boxes, b => Assert.InRange(b.Position.Y, 0.1f, 0.2f));

        // Asleep, the boxes' pairs are pruned; the grown table goes back to its small size.
        var grown = world.DynamicTree.HashSetInfo;
        Assert.True(PairTable.Trim(world, 16), $"the table should shrink, holds {grown}");
        var trimmed = world.DynamicTree.HashSetInfo;
        Assert.Equal(grown.Count, trimmed.Count);
        Assert.InRange(trimmed.TotalSize, Math.Max(16, grown.Count * 4), Math.Max(32, grown.Count * 8));
        for (int i = 0; i < 30; i++)
        {
            world.Step(1f / 50f, multiThread: false);
        }

        Assert.All(boxes, b => Assert.InRange(b.Position.Y, 0.1f, 0.2f));
    }

    [Fact]
    public void The_size_must_be_a_power_of_two()
    {
        using var world = new World();
        Assert.Throws<ArgumentOutOfRangeException>(() => PairTable.Fit(world, 1000));
    }
}
