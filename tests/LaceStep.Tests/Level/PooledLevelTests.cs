using System.Numerics;
using LaceStep.Engine.Physics;
using LaceStep.Engine.Storage;
using LaceStep.Game;
using LaceStep.Level;

namespace LaceStep.Tests.Level;

/// <summary>
/// A level built from the pieces of earlier levels (chunks, platforms, food, the start and finish
/// platforms, the death trigger) must be the level a fresh build makes, in the scene and in the
/// physics world alike.
/// </summary>
public class PooledLevelTests
{
    private static readonly ComplexityChance[] Rows = [new(5, 40, 40, 20), new(4, 20, 40, 40)];

    [Fact]
    public void Level_A_built_again_after_B_from_pooled_pieces_matches_a_fresh_build_of_A()
    {
        var fresh = LevelWorld.Start(Rows, seed: 7);
        var stateA = Rng.State;
        Generate(fresh, Vector3.Zero);
        var expected = Snapshot();

        var pooled = LevelWorld.Start(Rows, seed: 7);
        Assert.Equal(stateA, Rng.State);
        int rowA = PlayerData.CurrentIndexGenerator;

        // Level A, played a little: an apple eaten and given back, bad food eaten and still
        // squashing at the teardown, the far chunks hidden by the camera, one chunk seen from far.
        Generate(pooled, new Vector3(60f, 11f, -25f));
        LevelWorld.EatUp(LevelWorld.Platforms(Eat.Apple)[0].Food!);
        var squashing = LevelWorld.Platforms(Eat.Shit)[1].Food!;
        LevelWorld.EatUp(squashing, returnNow: false);
        Steps(pooled, 20);
        var firstShape = LevelWorld.Shape;
        GameController.DestroyLevel();
        LevelWorld.GiveBack(squashing);

        // Level B, from other chunks in other slots, its food partly eaten.
        Generate(pooled, new Vector3(20f, 11f, -25f));
        Assert.NotEqual(firstShape, LevelWorld.Shape);
        foreach (var platform in LevelWorld.Platforms(Eat.Apple).Take(3))
        {
            LevelWorld.EatUp(platform.Food!);
        }

        Steps(pooled, 20);
        GameController.DestroyLevel();
        Assert.True(ChunkPool.IdleCount >= 5);

        // Level A again, from the pools.
        Rng.Restore(stateA);
        PlayerData.CurrentIndexGenerator = rowA;
        Generate(pooled, Vector3.Zero);

        Assert.Equal(firstShape, LevelWorld.Shape);
        Assert.Equal(expected, Snapshot());
    }

    // Builds the level with the camera at its start, then moves the camera and lets the
    // visibility manager show and hide what it sees from there.
    private static void Generate(LevelWorld world, Vector3 cameraAt)
    {
        LevelWorld.Camera.Position = new Vector3(0f, 11f, -25f);
        LevelWorld.Generate();
        if (cameraAt != Vector3.Zero)
        {
            LevelWorld.Camera.Position = cameraAt;
        }

        Steps(world, 3);
    }

    private static void Steps(LevelWorld world, int count)
    {
        for (int i = 0; i < count; i++)
        {
            world.Step();
        }
    }

    // Everything a player or the physics could tell apart between two builds; the food's pulse is
    // compared with the shared bounce, whose phase follows the time played.
    private static List<string> Snapshot()
    {
        var lines = new List<string>();
        foreach (var chunk in LevelGenerator.Chunks)
        {
            var t = chunk.Transform;
            lines.Add($"chunk {chunk.GameObject.Name} at {t.Position} {t.Rotation} {t.LossyScale} active {chunk.GameObject.ActiveInHierarchy} under {t.Parent?.GameObject.Name}");
            foreach (var p in chunk.Platforms)
            {
                var box = p.GameObject.GetComponent<BoxCollider>()!;
                var food = p.Food;
                string item = food is null
                    ? "no food"
                    : $"{food.GetType().Name} at {food.Transform.Position} scale {food.Transform.LocalScale} bounces {food.Look.LocalScale == LaceStep.Presentation.EatBouncer.GetScale} "
                      + $"in pool {food.InPool} eaten {food.WaitDestroy} own {food.Owner == p} active {food.GameObject.ActiveInHierarchy} "
                      + $"in the world {food.GetComponent<BoxCollider>()?.Shape is not null}";
                var top = p.GetPosition + new Vector3(0f, p.GetScaleY * 0.5f + 0.5f, 0f);
                bool ground = LaceStep.Engine.Physics.Physics.Raycast(top, -Vector3.UnitY, 0.6f, 1 << LaceStep.Content.LevelTemplates.PlatformLayer);
                lines.Add($"  {p.GameObject.Name} at {p.GetPosition} scale {p.Transform.LocalScale} {p.Eat} active {p.GameObject.ActiveInHierarchy} "
                          + $"collider {box.Enabled} {box.Size} in the world {box.Shape is not null} ground {ground}; {item}");
            }
        }

        var start = LevelGenerator.StartPlatform!;
        var finish = LevelGenerator.FinishPlatform!;
        var dead = LevelGenerator.DeadCollider!;
        lines.Add($"start at {start.GetPosition} scale {start.Transform.LocalScale}; finish at {finish.GetPosition} scale {finish.Transform.LocalScale} fireworks {finish.IsSalutShown}");
        lines.Add($"death trigger at {dead.Transform.Position} size {dead.BoxColliderSize}");
        lines.Add($"visible food {VisibleController.Apples.Count} apples, {VisibleController.Shits.Count} bad");
        var physics = LaceStep.Engine.Core.Runtime.Require().ActiveScene.Physics;
        lines.Add($"static bodies {physics.StaticBodyCount}, bodies {physics.BodyCount}");
        return lines;
    }
}
