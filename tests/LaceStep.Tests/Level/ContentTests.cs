/*
 * Holds the shipped chunk layouts, difficulty table, colour themes and pool list to rules that
 * keep a level playable. A headless game is booted first in each test, because the values read
 * afterwards are static state that the boot fills. The walkability test rebuilds a level per table
 * row and measures the built platforms, while the drop test compares resting physics bodies with
 * the numbers in the layouts, so a mistake in building cannot hide behind its own result. The
 * remaining tests compare tables and start-up objects without rebuilding a level.
 */
using LaceStep.Content;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Physics;
using LaceStep.Engine.Rendering;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Presentation;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Level;

/// <summary>The shipped track content: fair steps everywhere, a table that grows harder, themes that suit their fog.</summary>
public class ContentTests
{
    // With the default movement a step covers up to a few units and climbs well over 1.5; the spring
    // pulls once the sneakers are 3 apart, so a gap past that is not a step.
    private const float MinGap = 0.5f;
    /// <summary>
    /// Hard chunks must also keep gaps of at least 2 between their platforms, so a new hard layout
    /// has just 2 to 2.5 to work with.
    /// </summary>
    private const float MaxGap = 2.5f;
    private const float MaxClimb = 1.5f;

    /// <summary>
    /// InChunk is false for the start and finish platforms, which exempts them from the 1 to 4
    /// length limit.
    /// </summary>
    private readonly record struct Span(float Left, float Right, float Top, bool InChunk);

    private static Span SpanOf(Transform t, bool inChunk)
    {
        var p = t.Position;
        var s = t.LocalScale;
        return new Span(p.X - s.X * 0.5f, p.X + s.X * 0.5f, p.Y + s.Y * 0.5f, inChunk);
    }

    [Fact]
    public void Every_row_of_the_table_builds_a_full_level_that_is_walkable_step_by_step()
    {
        var host = TestGame.Boot();
        host.Frame();
        var rows = ChunkStorage.Complexity;
        // Chunk picks vary between levels, so four rounds give a row more than one chance to show
        // a bad pairing of chunks.
        for (int round = 0; round < 4; round++)
        {
            for (int row = 0; row < rows.Count; row++)
            {
                LevelGenerator.Destroy();
                // Generate reads this index and then moves it on, so setting it here pins the
                // level to the row under test.
                PlayerData.CurrentIndexGenerator = row;
                LevelGenerator.Generate(GameController.LevelContainer);
                Assert.Equal(rows[row].LevelLength, LevelGenerator.Chunks.Count);

                var spans = new List<Span> { SpanOf(LevelGenerator.StartPlatform!.Transform, false) };
                foreach (var chunk in LevelGenerator.Chunks)
                {
                    foreach (var platform in chunk.Platforms)
                    {
                        Assert.Equal(LevelTemplates.PlatformLayer, platform.GameObject.Layer);
                        spans.Add(SpanOf(platform.Transform, true));
                    }
                }

                spans.Add(SpanOf(LevelGenerator.FinishPlatform!.Transform, false));
                // Ordering by left edge makes list neighbours track neighbours, which brings in
                // the joins between chunks and those with the start and finish.
                spans.Sort((a, b) => a.Left.CompareTo(b.Left));
                for (int i = 1; i < spans.Count; i++)
                {
                    var (a, b) = (spans[i - 1], spans[i]);
                    string where = $"row {row}, {a.Right} to {b.Left}";
                    // Overlapping platforms give a negative gap and fail the lower bound; the 1e-4
                    // absorbs float rounding.
                    Assert.InRange(b.Left - a.Right, MinGap - 1e-4f, MaxGap + 1e-4f);
                    Assert.True(MathF.Abs(b.Top - a.Top) <= MaxClimb + 1e-4f, $"{where}: climb {b.Top - a.Top}");
                    if (b.InChunk)
                    {
                        Assert.InRange(b.Right - b.Left, 1f - 1e-4f, 4f + 1e-4f);
                    }
                }
            }
        }
    }

    [Fact]
    public void Easy_chunks_are_wide_and_flat_and_hard_ones_narrow_gapped_and_uneven()
    {
        TestGame.Boot();
        var byName = ChunkLayouts.Chunks.ToDictionary(c => c.Name);
        List<ChunkLayout> Set(List<Template> templates) => templates.Select(t => byName[t.Name]).ToList();
        var easy = Set(ChunkStorage.GetEasyChunks);
        var medium = Set(ChunkStorage.GetMediumChunks);
        var hard = Set(ChunkStorage.GetHardChunks);
        Assert.True(easy.Count >= 8 && medium.Count >= 6 && hard.Count >= 5);

        // Zip stops at the shorter sequence, so n platforms give n - 1 gaps, in list order. A
        // platform ending at 4.5 and the next starting at 5.5 give a gap of 1. A chunk with one
        // platform has no gaps, and Average below would throw on it.
        static IEnumerable<float> Gaps(ChunkLayout c) => c.Platforms.Zip(c.Platforms.Skip(1), (a, b) => b.From - a.End);
        // Spread over the whole chunk, not between neighbours: tops of 0, 1 and 1.5 give 1.5
        // though no single step is that high.
        static float Unevenness(ChunkLayout c) => c.Platforms.Max(p => p.Top) - c.Platforms.Min(p => p.Top);

        Assert.All(easy, c => Assert.True(Unevenness(c) == 0f && c.Platforms.All(p => p.Length >= 3f), c.Name));
        Assert.All(medium, c => Assert.True(c.Platforms.All(p => p.Length >= 2f) && Unevenness(c) > 0f, c.Name));
        Assert.All(hard, c => Assert.True(
            c.Platforms.All(p => p.Length <= 2f) && Gaps(c).All(g => g >= 2f) && Unevenness(c) >= 1.5f, c.Name));
        Assert.True(easy.Average(c => Gaps(c).Average()) < hard.Average(c => Gaps(c).Average()));
    }

    [Fact]
    public void The_table_starts_short_and_easy_and_grows_longer_and_harder()
    {
        TestGame.Boot();
        var rows = ChunkStorage.Complexity;
        Assert.True(rows.Count >= 10);
        Assert.Equal(100, rows[0].Easy);
        Assert.True(rows[0].LevelLength <= 3);
        // Easy adds nothing, medium counts once and hard twice: 70/30/0 scores 30 and 50/30/20
        // scores 70, so swapping medium for hard also counts as harder.
        static int Hardness(ComplexityChance r) => r.Middle + 2 * r.Hard;
        for (int i = 1; i < rows.Count; i++)
        {
            Assert.True(rows[i].LevelLength >= rows[i - 1].LevelLength, $"row {i} is shorter");
            Assert.True(Hardness(rows[i]) >= Hardness(rows[i - 1]), $"row {i} is easier");
            Assert.Equal(100, rows[i].Easy + rows[i].Middle + rows[i].Hard);
        }

        // The loop accepts equal neighbours, so a table that stayed level throughout would pass
        // it; this asks for real growth from first row to last.
        Assert.True(rows[^1].LevelLength > rows[0].LevelLength && Hardness(rows[^1]) > Hardness(rows[0]));
    }

    [Fact]
    public void Each_theme_fades_into_its_fog_and_keeps_the_platforms_apart_from_it()
    {
        TestGame.Boot();
        var themes = ColorSettings.GetColorDatas;
        Assert.True(themes.Count >= 6);
        // Largest difference in a single channel. Being near therefore needs R, G and B close
        // together, while being apart needs just one of them to differ enough.
        static float Distance(LaceStep.Engine.Mathematics.Color a, LaceStep.Engine.Mathematics.Color b) =>
            MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
        Assert.All(themes, t =>
        {
            // The fog meets the sky at the horizon, where the theme's TopGradient is drawn.
            Assert.True(Distance(t.Fog, t.TopGradient) <= 0.08f, $"fog {t.Fog.ToHex()} far from {t.TopGradient.ToHex()}");
            Assert.True(Distance(t.PlatformColor, t.Fog) >= 0.35f, $"platform {t.PlatformColor.ToHex()} lost in fog");
        });

        // The start-up shows one of them.
        var active = ColorChanger.ActiveColorData!;
        Assert.Contains(active, themes);
        Assert.Equal(active.PlatformColor, SharedMaterials.Get(SharedMaterials.Platform).Color);
        Assert.Equal(active.Fog, Runtime.Current!.ActiveScene.RenderSettings.FogColor);
    }

    [Fact]
    public void The_pool_holds_every_piece_of_the_track_and_they_carry_their_marks()
    {
        var host = TestGame.Boot();
        host.Frame();
        Type[] pooled = [typeof(StartPlatform), typeof(FinishPlatform), typeof(DeadCollider), typeof(Apple), typeof(Shit),
            typeof(AppleParticle), typeof(ShitParticle), typeof(ShitCrashEffect)];
        Assert.All(pooled, t => Assert.True(PoolObjects.DefaultTemplatesInPool.ContainsKey(t), t.Name));

        var start = LevelGenerator.StartPlatform!;
        Assert.Equal(0.5f, start.StartPosition.Y, 4);
        // StartPosition must lie over the platform, between its left edge and -0.5, where the
        // first slot begins.
        Assert.InRange(start.StartPosition.X, start.GetPosition.X - start.GetScaleX * 0.5f, -0.5f);
        Assert.Equal(LevelTemplates.PlatformLayer, start.GameObject.Layer);

        var finish = LevelGenerator.FinishPlatform!;
        Assert.Equal(LevelTemplates.PlatformLayer, finish.GameObject.Layer);
        // Children without a BoxCollider yield null, which the pattern rejects; Single then fails
        // unless exactly one trigger is left.
        var finishTrigger = finish.Transform.Children.Select(c => c.GameObject.GetComponent<BoxCollider>()).Single(c => c is { IsTrigger: true })!;
        Assert.Equal("Finish", finishTrigger.GameObject.Tag);
        Assert.False(finish.IsSalutShown);
        Assert.True(finish.FinishCameraTransform.Position.Z < finish.GetPosition.Z);

        var dead = LevelGenerator.DeadCollider!;
        Assert.Equal("Dead", dead.GameObject.Tag);
        Assert.True(dead.GetComponent<BoxCollider>()!.IsTrigger);
    }
    [Fact]
    public void A_body_dropped_over_any_platform_of_a_level_comes_to_rest_on_its_designed_top()
    {
        var host = TestGame.Boot();
        host.Frame();

        // Play stops, so the camera no longer follows the pair and stays over each group below.
        GameController.IsGameStarted = false;
        // Layout tops are heights above this level: a Top of 0.5 means a surface at Y 1.
        const float trackTop = 0.5f;
        var rows = ChunkStorage.Complexity;
        for (int row = 0; row < rows.Count; row++)
        {
            LevelGenerator.Destroy();
            PlayerData.CurrentIndexGenerator = row;
            LevelGenerator.Generate(GameController.LevelContainer);

            // Where each top should be, from the designers' layouts and the slot plan, not from the
            // built boxes; one group at a time, with the camera over it so that its chunk is shown.
            var groups = new List<List<(string Where, float X, float Top)>>
            {
                new() { ("start", LevelGenerator.StartPlatform!.GetPosition.X, trackTop) },
                new() { ("finish", LevelGenerator.FinishPlatform!.GetPosition.X, trackTop) },
            };
            for (int slot = 0; slot < LevelGenerator.Chunks.Count; slot++)
            {
                string name = LevelGenerator.Chunks[slot].GameObject.Name;
                var layout = ChunkLayouts.Chunks.Single(l => l.Name == name);
                // Slot 0 starts at -0.5, so with 18 units per slot, slot 1 starts at 17.5. A
                // platform there with From 5.5 and Length 3.5 has its middle at 17.5 + 5.5 + 1.75
                // = 24.75.
                float edge = (slot * LevelGenerator.ChunkLength) - 0.5f;
                groups.Add([.. layout.Platforms.Select(p =>
                    ($"row {row}, slot {slot} '{name}', platform from {p.From}", edge + p.From + (p.Length * 0.5f), trackTop + p.Top))]);
            }

            foreach (var drops in groups)
            {
                var camera = Camera.Main!.Transform;
                camera.Position = camera.Position with { X = drops[0].X };
                var bodies = drops.Select(d => DropBox(new System.Numerics.Vector3(d.X, d.Top + 1f, 0f))).ToList();
                // Sixty physics steps, one per frame, are the time allowed for a fall of one unit
                // and for settling.
                host.Frames(60, Runtime.FixedStep);
                for (int i = 0; i < drops.Count; i++)
                {
                    float y = bodies[i].Transform.Position.Y;
                    // The pivot is at the sole, so Y compares directly with the top. Sinking in by
                    // less than 0.02 passes; floating is held to 0.001.
                    Assert.True(y > drops[i].Top - 0.02f && y < drops[i].Top + 0.001f,
                        $"{drops[i].Where}: came to rest at {y}, the top is at {drops[i].Top}");
                    GameObject.Destroy(bodies[i].GameObject);
                }
            }
        }
    }

    /// <summary>A small box body with its pivot at the middle of its sole.</summary>
    private static Rigidbody DropBox(System.Numerics.Vector3 sole)
    {
        var go = new GameObject("drop");
        go.Transform.Position = sole;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new System.Numerics.Vector3(0.4f, 0.2f, 0.4f);
        // Half of the 0.2 height: the box's underside then lies at the object's own Y.
        box.Center = new System.Numerics.Vector3(0f, 0.1f, 0f);
        return go.AddComponent<Rigidbody>();
    }
}
