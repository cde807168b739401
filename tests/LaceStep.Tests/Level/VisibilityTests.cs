using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Physics;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Presentation;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Level;

public class VisibilityTests
{
    private static LevelWorld StartLevel(int slots = 5)
    {
        var world = LevelWorld.Start([new ComplexityChance(slots, 100, 0, 0)]);
        LevelWorld.Generate();
        return world;
    }

    private static void CameraAtX(float x)
    {
        var p = LevelWorld.Camera.Position;
        LevelWorld.Camera.Position = p with { X = x };
    }

    // delta = camera x - item x: food is shown while it lies less than 30 behind and less than 40 ahead.
    [Theory]
    [InlineData(true, 29.9f, true)]
    [InlineData(true, 30f, false)]
    [InlineData(true, -39.9f, true)]
    [InlineData(true, -40f, false)]
    [InlineData(false, 29.9f, true)]
    [InlineData(false, 30f, false)]
    [InlineData(false, -39.9f, true)]
    [InlineData(false, -40f, false)]
    public void Food_is_active_only_inside_the_window_around_the_camera(bool apple, float behind, bool active)
    {
        var world = StartLevel();
        FoodItem item = apple ? VisibleController.Apples[0] : VisibleController.Shits[0];
        // The item is moved away from its platform to a round number, so the camera's offset is
        // the delta itself: 29.9 puts the camera at 129.9 and the item stays active, 30 hides it.
        item.Transform.Position = item.Transform.Position with { X = 100f };
        CameraAtX(100f + behind);
        world.Step();
        Assert.Equal(active, item.GameObject.ActiveSelf);

        // Back inside the window it shows again.
        CameraAtX(100f);
        // This also shows that a hidden item is still looked at in each step; otherwise it could
        // not come back.
        world.Step();
        Assert.True(item.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(39.9f, true)]
    [InlineData(40f, false)]
    [InlineData(-39.9f, true)]
    [InlineData(-40f, false)]
    public void A_chunk_is_active_only_while_its_origin_lies_inside_the_window(float behind, bool active)
    {
        var world = StartLevel();
        var chunk = LevelGenerator.Chunks[2];
        CameraAtX(chunk.Transform.Position.X + behind);
        world.Step();
        Assert.Equal(active, chunk.GameObject.ActiveSelf);
        Assert.All(chunk.Platforms, p => Assert.Equal(active, p.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void Visible_foods_meshes_take_the_bouncers_scale_its_trigger_stays_and_food_being_eaten_is_left_alone()
    {
        var world = StartLevel();
        var bouncing = VisibleController.Apples[0];
        var eaten = VisibleController.Apples[1];
        var far = VisibleController.Shits[^1];
        LevelWorld.EatUp(eaten, returnNow: false);
        eaten.Look.LocalScale = new Vector3(1.5f, 0.1f, 1.5f);
        eaten.Transform.Position = eaten.Transform.Position with { X = 500f };
        CameraAtX(0f);

        var seen = new List<(Vector3 Bounce, Vector3 Item)>();
        var roots = new HashSet<Vector3>();
        ApplicationObserver.MonoFixedUpdate.Add(_ =>
        {
            seen.Add((EatBouncer.GetScale, bouncing.Look.LocalScale));
            roots.Add(bouncing.Transform.LocalScale);
        });
        for (int i = 0; i < 20; i++)
        {
            world.Step();
        }

        Assert.All(seen, s => Assert.Equal(s.Bounce, s.Item));
        Assert.True(seen.Select(s => s.Bounce).Distinct().Count() > 1, "the bouncer should have moved during the steps");
        Assert.Equal([Vector3.One], roots);
        Assert.NotSame(bouncing.Transform, bouncing.Look);
        Assert.NotNull(bouncing.GetComponent<BoxCollider>());
        Assert.True(eaten.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1.5f, 0.1f, 1.5f), eaten.Look.LocalScale);
        Assert.False(far.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_step_allocates_nothing()
    {
        var world = StartLevel(slots: 8);
        for (int i = 0; i < 300; i++)
        {
            var apple = PoolObjects.Get<Apple>(ApplicationObserver.EatContainer)!;
            // The apples stand at 0.25, 0.75 and so on up to 149.75. The camera moves from 20 to
            // 20.19, which takes the front edge from 60 to 60.19, between the apples at 59.75 and
            // 60.25.
            apple.Transform.Position = new Vector3(i * 0.5f + 0.25f, 0.5f, 0f);
        }

        // Showing or hiding an object hands its colliders to the physics world, which is that
        // world's own cost; the camera therefore moves within a stretch where no food item and no
        // chunk origin crosses an edge of the window, and every item is tested each step.
        CameraAtX(20f);
        // This step settles what is shown and hidden, so the measured loop starts with no object
        // left to switch.
        world.Step();
        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 2000; i++)
            {
                CameraAtX(20f + (i % 20) * 0.01f);
                // The controller is called directly, so the count covers its work alone and not
                // that of a whole frame.
                VisibleController.MonoFixedUpdate(0.02f);
            }
        });

        Assert.Equal(0, allocated);
        Assert.All(VisibleController.Apples, a => Assert.Equal(a.Transform.Position.X < 60f, a.GameObject.ActiveSelf));
    }
}

public class EatenFoodLeavesThePhysicsTests
{
    [Fact]
    public void The_bodies_of_a_long_level_stay_flat_as_every_food_item_is_eaten()
    {
        // The camera walks a 64-slot level; at each stop all food in view is eaten the way a sole
        // eats it (trigger, squash, back to the pool). Food parked in the pool used to stay active,
        // so every eaten item kept its trigger body in the world and the world grew all level long.
        var world = LevelWorld.Start([new LaceStep.Level.ComplexityChance(64, 100, 0, 0)]);
        LevelWorld.Generate();
        var physics = world.Runtime.ActiveScene.Physics;
        float end = LevelGenerator.Chunks[^1].Transform.Position.X;
        var counts = new List<int>();
        int eaten = 0;
        for (float x = 0f; x <= end; x += 10f)
        {
            var p = LevelWorld.Camera.Position;
            LevelWorld.Camera.Position = p with { X = x };
            world.Step();
            foreach (var item in VisibleController.Apples.Cast<FoodItem>().Concat(VisibleController.Shits).ToList())
            {
                if (item.GameObject.ActiveSelf && !item.WaitDestroy)
                {
                    var trigger = item.GetComponent<BoxCollider>()!;
                    if (item is Apple)
                    {
                        CollisionController.AppleTriggerEnter(trigger);
                    }
                    else
                    {
                        CollisionController.ShitTriggerEnter(trigger);
                    }

                    eaten++;
                }
            }

            for (int i = 0; i < 40; i++)
            {
                world.Step();
            }

            counts.Add(physics.StaticBodyCount + physics.BodyCount);
        }

        Assert.True(eaten > 100, $"a 64-slot level should carry well over 100 food items, ate {eaten}");
        Assert.Empty(VisibleController.Apples);
        Assert.Empty(VisibleController.Shits);
        Assert.All(PoolObjects.Pool[typeof(Apple)], a => Assert.False(a.GameObject.ActiveSelf));
        Assert.True(counts.Max() <= counts[0] + 8, $"the world grew as food was eaten: {string.Join(", ", counts)}");
    }
}
