using System.Numerics;
using LaceStep.App;
using LaceStep.Content;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Rendering;
using LaceStep.Engine.Storage;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Level;

/// <summary>
/// The main scene without its first level, over a difficulty table and small chunk sets of the
/// test's own: easy chunks "E*", medium "M*", hard "H*", so a level's shape reads off the names.
/// </summary>
internal sealed class LevelWorld
{
    /// <summary>Each fixture chunk: an apple on a thin platform, bad food, and an empty platform.</summary>
    public static ChunkLayout FixtureChunk(string name) => new()
    {
        Name = name,
        Platforms =
        [
            new PlatformLayout { From = 1, Length = 4, Top = 0, Eat = LaceStep.Level.Eat.Apple, Thickness = 0.4f },
            new PlatformLayout { From = 7, Length = 4, Top = 0.5f, Eat = LaceStep.Level.Eat.Shit },
            new PlatformLayout { From = 13, Length = 4, Top = 0, Eat = LaceStep.Level.Eat.None },
        ],
    };

    private LevelWorld(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public static Transform Container => GameController.LevelContainer;

    public static Transform Camera => LaceStep.Engine.Rendering.Camera.Main!.Transform;

    /// <summary>Set names of the chunks of the current level, in order: "EEMHM".</summary>
    public static string Shape => string.Concat(LevelGenerator.Chunks.Select(c => c.GameObject.Name[0]));

    public static LevelWorld Start(
        ComplexityChance[] rows, float startScaleX = 3f, float finishScaleX = 11f, ulong seed = 1,
        IKeyValueStore? store = null, int easy = 3, int medium = 2, int hard = 2, Vector3? cameraAt = null)
    {
        var host = TestGame.Unbooted(seed, store: store);
        var runtime = host.Runtime;
        runtime.MakeCurrent();
        var templates = runtime.Templates;
        GameTemplates.RegisterAll(templates);

        // The shipped pieces, at the test's own lengths.
        var shipped = TrackPieces.Instance;
        var pieces = new TrackPieces();
        pieces.StartPlatform.Scale = new Vector3(startScaleX, 1f, 3f);
        pieces.FinishPlatform.Scale = new Vector3(finishScaleX, 1f, 3f);
        pieces.FinishPlatform.Trigger = shipped.FinishPlatform.Trigger;
        pieces.FinishPlatform.FinishCamera = shipped.FinishPlatform.FinishCamera;
        pieces.FinishPlatform.Fireworks = shipped.FinishPlatform.Fireworks;
        templates.Register("Test.Start", () => LevelTemplates.BuildStartPlatform(pieces.StartPlatform));
        templates.Register("Test.Finish", () => LevelTemplates.BuildFinishPlatform(pieces.FinishPlatform));

        var sets = new[] { ("E", easy), ("M", medium), ("H", hard) }
            .Select(s => Enumerable.Range(0, s.Item2).Select(i => $"{s.Item1}{i}").ToList())
            .ToArray();
        foreach (string name in sets.SelectMany(s => s))
        {
            var layout = FixtureChunk(name);
            templates.Register(name, () => LevelTemplates.BuildChunk(layout));
        }

        PoolObjectsStorage.Override(new PoolObjectsStorage
        {
            _objectsInPool =
            [
                "Test.Start", "Test.Finish", LevelTemplates.DeadCollider, LevelTemplates.Apple, LevelTemplates.Shit,
                LevelTemplates.AppleParticle, LevelTemplates.ShitParticle, LevelTemplates.ShitCrashEffect,
            ],
        });
        ChunkStorage.Override(ChunkStorage.Create(sets[0], sets[1], sets[2], rows));

        runtime.RegisterScene("LevelTest", scene => MainScene.BuildPlayfield(scene));
        runtime.LoadScene("LevelTest");
        Camera.Position = cameraAt ?? new Vector3(0f, 11f, -25f);
        return new LevelWorld(host);
    }

    public static void Generate() => LevelGenerator.Generate(Container);

    /// <summary>Runs one frame of exactly one physics step.</summary>
    public void Step() => Host.Frame(Runtime.FixedStep);

    /// <summary>What the collision rules do to eaten food, minus the squash: it is marked, then given back.</summary>
    public static void EatUp(FoodItem item, bool returnNow = true)
    {
        item.WaitDestroy = true;
        if (returnNow)
        {
            GiveBack(item);
        }
    }

    public static void GiveBack(FoodItem item) => PoolObjects.Release(item, true);

    public static List<Platform> Platforms(LaceStep.Level.Eat kind) =>
        LevelGenerator.Chunks.SelectMany(c => c.Platforms).Where(p => p.Eat == kind).ToList();

    public static bool IsParked(Component c) => c.Transform.Parent == PoolObjects.Instance.Transform;

    public static IEnumerable<GameObject> LiveChunkObjects() =>
        Container.Children.Select(t => t.GameObject).Where(g => g && g.GetComponent<Chunk>() is not null);
}
