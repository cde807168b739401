using System.Numerics;
using LaceStep.App;
using LaceStep.Content;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Storage;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Sneakers;
using LaceStep.Tests.Support;
using LaceStep.UI;

namespace LaceStep.Tests.Play;

/// <summary>
/// The whole main scene, first level included, over a small level of the test's own: the shipped
/// start and finish platforms and one or more slots of the fixture chunk "W", whose platforms are
/// all level with the track and separated by gaps the test can reason about.
/// </summary>
internal sealed class GameWorld
{
    /// <summary>The walk: three flat platforms per slot, gaps of 1.5 and 1.5, then 0.5 to the next slot.</summary>
    public static ChunkLayout Walk(string name, Eat first = Eat.None, Eat second = Eat.None, Eat third = Eat.None) => new()
    {
        Name = name,
        Platforms =
        [
            new PlatformLayout { From = 1, Length = 4, Top = 0, Eat = first },
            new PlatformLayout { From = 6.5f, Length = 4, Top = 0, Eat = second },
            new PlatformLayout { From = 12, Length = 5.5f, Top = 0, Eat = third },
        ],
    };

    private GameWorld(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public static SneakersParent Pair => GameController.SneakersParent!;

    public static Sneaker Left => Pair.LeftSneaker!;

    public static Sneaker Right => Pair.RightSneaker!;

    /// <summary>The rear sneaker, the one that steps next.</summary>
    public static Sneaker Rear => Left.Position.X > Right.Position.X ? Right : Left;

    public static Sneaker Front => Rear == Left ? Right : Left;

    public static List<Platform> Platforms => LevelGenerator.Chunks.SelectMany(c => c.Platforms).ToList();

    /// <summary>Boots the game on a level of <paramref name="slots"/> chunk slots built from the given layouts.</summary>
    public static GameWorld Start(int slots = 1, ChunkLayout[]? layouts = null, IKeyValueStore? store = null, ulong seed = 1)
    {
        var host = TestGame.Unbooted(seed, store: store);
        var runtime = host.Runtime;
        runtime.MakeCurrent();
        Publisher.Mornel.DataFolder = null;
        var templates = runtime.Templates;
        GameTemplates.RegisterAll(templates);
        layouts ??= [Walk("W0")];
        foreach (var layout in layouts)
        {
            templates.Register(layout.Name, () => LevelTemplates.BuildChunk(layout));
        }

        ChunkStorage.Override(ChunkStorage.Create(
            layouts.Select(l => l.Name), [], [], [new ComplexityChance(slots, 100, 0, 0)]));
        runtime.RegisterScene(MainScene.Name, MainScene.Build);
        runtime.LoadScene(MainScene.Name);
        return new GameWorld(host);
    }

    /// <summary>Runs the first frame, in which the first level is built and the pair placed.</summary>
    public GameWorld Begin(int settleFrames = 30)
    {
        Host.Frames(settleFrames);
        return this;
    }

    /// <summary>Press, hold for the frames (the press frame included), release, then let the step settle.</summary>
    public void Step(int holdFrames, int settleFrames = 40)
    {
        Host.Tap(holdFrames);
        Host.Frames(settleFrames);
    }

    public static bool IsOpen<T>() where T : BasePage => PageManager.OpenedPage is T && PageManager.OpenedPage.IsOpen;

    /// <summary>The platform whose top lies right under the point, or none.</summary>
    public static Platform? PlatformUnder(Vector3 p) => Platforms.FirstOrDefault(pl =>
        Math.Abs(p.X - pl.GetPosition.X) <= pl.GetScaleX * 0.5f + 0.4f
        && Math.Abs(p.Y - (pl.GetPosition.Y + pl.GetScaleY * 0.5f)) < 0.05f);

    public string Describe() =>
        $"left {Left.Position} {Left.SneakerAnimator!.SneakerState}, right {Right.Position} {Right.SneakerAnimator!.SneakerState}, frame {Runtime.FrameCount}";
}
