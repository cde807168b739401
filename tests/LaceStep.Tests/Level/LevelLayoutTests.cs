/*
 * Pins down the geometry, chunk order and reuse of generated levels, using LevelWorld's small
 * chunk sets in place of shipped content. A slot is 18 units wide and the first begins at X -0.5,
 * from which the expected positions follow. Typically a test starts a world with its own
 * difficulty rows, calls Generate, reads LevelGenerator's statics, and calls Destroy before
 * generating again. Shape spells the chunks by set letter, and since picks and order are drawn at
 * random, tests on them repeat over levels or seeds.
 */
using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Storage;
using LaceStep.Game;
using LaceStep.Level;

namespace LaceStep.Tests.Level;

public class LevelLayoutTests
{
    private static ComplexityChance Row(int length, int easy, int middle, int hard) => new(length, easy, middle, hard);

    [Fact]
    public void Five_slots_place_the_chunks_the_platforms_and_the_death_trigger()
    {
        LevelWorld.Start([Row(5, 100, 0, 0)], startScaleX: 3f, finishScaleX: 11f);
        var seen = new List<(string, Vector3)>();
        LevelGenerator.StartPlatformChanged.Add(p => seen.Add(("start", p.GetPosition)));
        LevelGenerator.FinishPlatformChanged.Add(p => seen.Add(("finish", p.GetPosition)));

        LevelWorld.Generate();

        // Chunk origins are 18 apart from 0.5: slot 4 is at 0.5 + 4 * 18 = 72.5.
        Assert.Equal(
            [new(0.5f, -5f, 0f), new(18.5f, -5f, 0f), new(36.5f, -5f, 0f), new(54.5f, -5f, 0f), new(72.5f, -5f, 0f)],
            LevelGenerator.Chunks.Select(c => c.Transform.Position));

        var start = LevelGenerator.StartPlatform!;
        // The right edge must meet slot 0 at -0.5, so a platform 3 wide is centred at -0.5 - 1.5 =
        // -2.
        Assert.Equal(new Vector3(-2f, 0f, 0f), start.GetPosition);
        Assert.Equal(-0.5f, start.GetPosition.X + start.GetScaleX * 0.5f);

        var finish = LevelGenerator.FinishPlatform!;
        // Five slots end at 5 * 18 - 0.5 = 89.5; adding half of the 11 wide platform gives 95.
        Assert.Equal(new Vector3(95f, 0f, 0f), finish.GetPosition);
        Assert.Equal(89.5f, finish.GetPosition.X - finish.GetScaleX * 0.5f);

        var dead = LevelGenerator.DeadCollider!;
        Assert.Equal(new Vector3(48.5f, -5f, 0f), dead.Transform.LocalPosition);
        // Width is the slots plus 10, 5 * 18 + 10 = 100; around 48.5 it reaches from -1.5 to 98.5.
        Assert.Equal(new Vector3(100f, 1f, 40f), dead.BoxColliderSize);

        // Each event follows its placement, so its subscribers read the final position.
        Assert.Equal([("start", new Vector3(-2f, 0f, 0f)), ("finish", new Vector3(95f, 0f, 0f))], seen);
    }

    [Fact]
    public void Teardown_returns_the_pieces_and_the_chunks_and_the_next_level_reuses_them()
    {
        LevelWorld.Start([Row(2, 100, 0, 0)], startScaleX: 3f, finishScaleX: 11f);
        LevelWorld.Generate();
        var start = LevelGenerator.StartPlatform!;
        var finish = LevelGenerator.FinishPlatform!;
        var dead = LevelGenerator.DeadCollider!;
        // A copy, because Destroy empties the list behind LevelGenerator.Chunks.
        var chunks = LevelGenerator.Chunks.ToList();

        LevelGenerator.Destroy();

        Assert.Empty(LevelGenerator.Chunks);
        Assert.Same(ChunkSpawner.LevelList, LevelGenerator.Chunks);
        // The chunks wait inactive in their pool, their colliders out of the physics world.
        Assert.All(chunks, c => Assert.True(c && LevelWorld.IsParked(c) && !c.GameObject.ActiveSelf));
        Assert.All(chunks.SelectMany(c => c.Platforms), p => Assert.Null(p.GameObject.GetComponent<LaceStep.Engine.Physics.BoxCollider>()!.Shape));
        Assert.Equal(2, ChunkPool.IdleCount);
        Assert.Empty(LevelWorld.LiveChunkObjects());
        Assert.All(new Component[] { start, finish, dead }, p => Assert.True(LevelWorld.IsParked(p)));
        Assert.Equal(Vector3.One, start.Transform.LocalScale);
        Assert.Equal(11f, finish.GetScaleX);
        Assert.Equal(Vector3.One, dead.BoxColliderSize);
        Assert.Empty(VisibleController.Apples);
        Assert.Empty(VisibleController.Shits);

        LevelGenerator.Destroy();
        LevelWorld.Generate();

        Assert.Same(start, LevelGenerator.StartPlatform);
        Assert.Same(finish, LevelGenerator.FinishPlatform);
        Assert.Same(dead, LevelGenerator.DeadCollider);
        // The next level draws from three easy names, so it may reuse none, one or both idle
        // chunks. Those reused leave the pool: with one reused, one stays idle.
        int reused = LevelGenerator.Chunks.Count(chunks.Contains);
        Assert.Equal(2 - reused, ChunkPool.IdleCount);
        Assert.All(LevelGenerator.Chunks, c => Assert.True(c.GameObject.ActiveSelf && c.Transform.Parent == LevelWorld.Container));
        // In the pool the start platform had scale one, so standing at -2 again means it was
        // placed with its width of 3 restored.
        Assert.Equal(new Vector3(-2f, 0f, 0f), start.GetPosition);
        Assert.Equal(new Vector3(46f, 1f, 40f), dead.BoxColliderSize);
    }

    // Shapes of a level: the easy chunks in front, then the medium and hard ones in some order,
    // then easy chunks to fill up. The finish always stands behind all the row's slots.
    [Theory]
    [InlineData(5, 50, 30, 20, "EE", "MMH", "")]
    [InlineData(5, 40, 40, 20, "E", "MMH", "E")]
    [InlineData(5, 60, 20, 20, "EE", "MH", "E")]
    [InlineData(5, 20, 20, 20, "E", "MH", "")]
    [InlineData(5, 30, 30, 40, "E", "MMHH", "")]
    [InlineData(3, 0, 100, 0, "", "MMM", "")]
    [InlineData(5, 10, 90, 0, "E", "MMMM", "")] // six chunks for five slots: the last one is trimmed
    public void A_row_gives_its_shape(int length, int easy, int middle, int hard, string front, string mixed, string back)
    {
        LevelWorld.Start([Row(length, easy, middle, hard)]);
        for (int level = 0; level < 12; level++)
        {
            LevelWorld.Generate();
            string shape = LevelWorld.Shape;
            Assert.StartsWith(front, shape);
            Assert.EndsWith(back, shape);
            // What remains between the fixed ends: 'EEMHM' with front 'EE' and an empty back
            // leaves 'MHM'. Sorting both sides then compares the numbers of M and H, whatever
            // their order.
            string middlePart = shape[front.Length..(shape.Length - back.Length)];
            Assert.Equal(mixed.Order(), middlePart.Order());

            // Trimmed chunks are destroyed, not left in the scene.
            Assert.Equal(LevelGenerator.Chunks.Select(c => c.GameObject), LevelWorld.LiveChunkObjects());
            // Counts slots in the row, not chunks built: 20/20/20 of 5 builds three chunks, yet
            // the finish edge stays at 89.5.
            Assert.Equal(length, LevelGenerator.ChunksInLevel);
            var finish = LevelGenerator.FinishPlatform!;
            Assert.Equal(18f * length - 0.5f, finish.GetPosition.X - finish.GetScaleX * 0.5f);
            Assert.Equal(18f * length + 10f, LevelGenerator.DeadCollider!.BoxColliderSize.X);
            LevelGenerator.Destroy();
        }
    }

    [Fact]
    public void Medium_and_hard_chunks_come_in_every_order_over_the_levels()
    {
        LevelWorld.Start([Row(4, 0, 50, 50)]);
        var orders = new HashSet<string>();
        // Two M and two H have 4! / (2! * 2!) = 6 orders; sixty levels leave ample room for each
        // to turn up.
        for (int level = 0; level < 60; level++)
        {
            LevelWorld.Generate();
            orders.Add(LevelWorld.Shape);
            LevelGenerator.Destroy();
        }

        Assert.Equal(["HHMM", "HMHM", "HMMH", "MHHM", "MHMH", "MMHH"], orders.Order());
    }

    [Fact]
    public void Single_precision_makes_ten_thirty_sixty_of_seven_lose_one_whole_count()
    {
        for (ulong seed = 1; seed <= 6; seed++)
        {
            LevelWorld.Start([Row(7, 10, 30, 60)], seed: seed);
            var counts = ChunkSpawner.GetChunkCounts();
            // 7 times 10, 30 and 60 percent in float. The sum is just above 7, which counts as
            // overfull, so a whole 1 is taken from one of the three; medium, for instance, drops
            // from 2.1000001 to 1.1000001.
            float[] raw = [0.7f, 2.1000001f, 4.2000003f];
            float[] got = [counts.Easy, counts.Medium, counts.Hard];
            Assert.Equal(7.0000005f, raw[0] + raw[1] + raw[2]);
            Assert.Equal(1, Enumerable.Range(0, 3).Count(i => got[i] == raw[i] - 1f));
            Assert.Equal(2, Enumerable.Range(0, 3).Count(i => got[i] == raw[i]));
        }
    }

    [Fact]
    public void An_overfull_row_is_lowered_one_count_at_a_time_until_it_fits_and_still_fills_the_level()
    {
        for (ulong seed = 1; seed <= 6; seed++)
        {
            LevelWorld.Start([Row(5, 100, 100, 100)], seed: seed);
            // Five of each kind make 15, so ten single reductions are needed to reach 5.
            var counts = ChunkSpawner.GetChunkCounts();
            Assert.Equal(5f, counts.Easy + counts.Medium + counts.Hard);
            LevelWorld.Generate();
            Assert.Equal(5, LevelGenerator.Chunks.Count);
        }
    }

    /// <summary>
    /// Rows have lengths 1, 2 and 3, so the chunk count tells which was used. Index 2 takes the
    /// third row and saves 3; that 3 is past the end, so the next run starts at the first row and
    /// saves 1. Negative and missing values do the same.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 1)]
    [InlineData(2, 3, 3)]
    [InlineData(3, 1, 1)]
    [InlineData(9, 1, 1)]
    [InlineData(-1, 1, 1)]
    [InlineData(int.MinValue, 1, 1)]
    public void The_row_index_wraps_to_the_first_row_and_is_saved(int? stored, int expectedLength, int storedAfter)
    {
        var store = new MemoryKeyValueStore();
        if (stored is int value)
        {
            store.SetInt(PlayerData.KeyGeneratorIndex, value);
        }

        LevelWorld.Start([Row(1, 100, 0, 0), Row(2, 100, 0, 0), Row(3, 100, 0, 0)], store: store);
        LevelWorld.Generate();

        Assert.Equal(expectedLength, LevelGenerator.Chunks.Count);
        Assert.Equal(storedAfter, PlayerData.CurrentIndexGenerator);
        // The fallback of -100 shows up if the key was not written.
        Assert.Equal(storedAfter, store.GetInt(PlayerData.KeyGeneratorIndex, -100));
    }

    [Fact]
    public void The_rows_are_taken_in_turn_and_cycle()
    {
        LevelWorld.Start([Row(1, 100, 0, 0), Row(2, 100, 0, 0), Row(3, 100, 0, 0)]);
        var lengths = new List<int>();
        for (int level = 0; level < 7; level++)
        {
            LevelWorld.Generate();
            lengths.Add(LevelGenerator.Chunks.Count);
            LevelGenerator.Destroy();
        }

        Assert.Equal([1, 2, 3, 1, 2, 3, 1], lengths);
    }
}
