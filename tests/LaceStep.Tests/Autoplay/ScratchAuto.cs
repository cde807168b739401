/*
 * Plays up to a hundred attempts with the automatic player and prints each result, then a trace of
 * the hundredth and the platforms present at the end. It asserts nothing, so it fails only on an
 * exception.
 */
using LaceStep.Autoplay;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Input;
using LaceStep.Engine.Storage;
using LaceStep.Game;
using LaceStep.Level;
using Xunit.Abstractions;

namespace LaceStep.Tests.Autoplay;

public class ScratchAuto(ITestOutputHelper o)
{
    [Theory]
    [InlineData(1, 0, 1ul)]
    public void Scratch(int level, int index, ulong seed)
    {
        // Clears the static game state left by earlier tests before a new runtime is built.
        GameStatics.ResetAll();
        var store = new MemoryKeyValueStore();
        // The level and generator index go into the store before GameBoot.Start, so the game boots
        // with them already saved.
        store.SetInt("levelIndex", level);
        store.SetInt("indexGenerator", index);
        var runtime = new Runtime(new RuntimeOptions { Log = new GameLog { EchoToStandardError = false }, Store = store, Seed = seed });
        runtime.Input.ScreenSize = new(540, 960);
        GameBoot.Start(runtime);
        var session = PlaySession.Start(runtime, PointerDriver.AutoPlayer, fixedFrameTime: 1f / 60f);
        int ended = 0;
        session.Ended += a => { o.WriteLine(a.ToString()); ended++; };
        bool wasDown = false;
        // At 1/60 s a frame, 6000 frames cap the run at 100 seconds of game time.
        for (int f = 0; f < 6000 && ended < 100; f++)
        {
            session.RunFrame(1f / 60f, PointerSample.Idle);
            var p = GameController.SneakersParent;
            // Tracing starts once 99 attempts have ended; a line is printed at each press or
            // release and on every tenth frame.
            if (ended == 99 && p?.LeftSneaker is { } l && p.RightSneaker is { } r)
            {
                bool down = runtime.Input.PointerIsDown;
                if (down != wasDown || f % 10 == 0)
                    o.WriteLine($"{f,5} {(down ? "DOWN" : "up  ")} L=({l.Position.X:F2},{l.Position.Y:F2}) R=({r.Position.X:F2},{r.Position.Y:F2}) vL={l.Rigidbody.Velocity.X:F1},{l.Rigidbody.Velocity.Y:F1} vR={r.Rigidbody.Velocity.X:F1},{r.Rigidbody.Velocity.Y:F1} tgt={session.Player!.Target:F2} sL={l.SneakerAnimator!.SneakerState} sR={r.SneakerAnimator!.SneakerState} cm={l.IsCanMove}/{r.IsCanMove}");
                wasDown = down;
            }
        }
        // Edges are the centre plus or minus half the scale: centre 4 and width 2 print as
        // 3.00..5.00.
        foreach (var c in LevelGenerator.Chanks)
            foreach (var pl in c.Platforms)
                o.WriteLine($"platform {pl.GetPosition.X - pl.Transform.LossyScale.X / 2:F2}..{pl.GetPosition.X + pl.Transform.LossyScale.X / 2:F2} top {pl.GetPosition.Y + pl.Transform.LossyScale.Y / 2:F2}");
    }
}
