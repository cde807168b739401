using System.Numerics;
using LaceStep.Desktop;
using LaceStep.Engine.Core;
using LaceStep.Engine.Input;
using LaceStep.Engine.Rendering;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Play;
using LaceStep.Presentation;
using LaceStep.Presentation.Models;
using LaceStep.Tests.Support;
using Xunit.Abstractions;

namespace LaceStep.Tests.Desktop;

/// <summary>
/// The framing of play, worked out with the renderer's own projection and no window: an
/// autoplayed level is followed frame by frame at several window shapes, and the sneakers'
/// drawn length, the track in view ahead of the pair and where the pair stands across the window
/// are measured; then the finish view is checked for both sneakers and the arch.
/// </summary>
public class FramingTests(ITestOutputHelper output)
{
    private static readonly (int Width, int Height)[] s_sizes = [(540, 960), (1080, 1920), (1280, 720), (360, 900)];

    [Fact]
    public void A_level_shows_the_pair_large_the_track_ahead_and_the_jumper_near_the_middle_at_every_window_shape()
    {
        var host = TestGame.Boot(seed: 1);
        host.Runtime.Input.ScreenSize = new Vector2(540, 960);
        using var session = PlaySession.Start(host.Runtime, PointerDriver.AutoPlayer, fixedFrameTime: 1f / 60f);
        var worst = s_sizes.Select(_ => new Worst()).ToArray();
        bool won = false;
        session.Ended += a => won |= a.Won;
        for (int frame = 0; frame < 60 * 120 && !won; frame++)
        {
            session.RunFrame(1f / 60f, FrameInput.Idle);
            var pair = GameController.SneakersParent;
            if (!GameController.IsGameStarted || pair?.LeftSneaker is null)
            {
                continue;
            }

            for (int s = 0; s < s_sizes.Length; s++)
            {
                var view = new CameraView(Camera.Main!, s_sizes[s].Width, s_sizes[s].Height);
                worst[s].Add(view, pair.LeftSneaker.Position, pair.RightSneaker!.Position);
            }
        }

        Assert.True(won, "the built-in player did not win the first level");
        for (int s = 0; s < s_sizes.Length; s++)
        {
            var (w, h) = s_sizes[s];
            var m = worst[s];
            output.WriteLine($"{w}x{h}: shoe at least {m.ShoeLength:F1} px, track ahead at least {m.Ahead:F2} units, "
                + $"sneakers between {m.Left / w:P0} and {m.Right / w:P0} of the width, {m.Top / h:P0} to {m.Bottom / h:P0} of the height");

            // 36 px in the 540 x 960 window, and as much in others as the window's UI scale says.
            float scale = Math.Min(w / 540f, h / 960f);
            Assert.True(m.ShoeLength >= 36f * scale, $"{w}x{h}: a shoe was drawn {m.ShoeLength:F1} px long");
            Assert.True(m.Ahead >= 8f, $"{w}x{h}: only {m.Ahead:F2} units of track ahead of the front sneaker were in view");
            Assert.True(m.Left >= 0.15f * w && m.Right <= 0.85f * w, $"{w}x{h}: the sneakers went from x = {m.Left:F0} to {m.Right:F0} px");
            Assert.True(m.Top >= 0f && m.Bottom <= h, $"{w}x{h}: the sneakers went from y = {m.Top:F0} to {m.Bottom:F0} px");
        }

    }

    [Fact]
    public void The_finish_view_shows_both_sneakers_and_the_arch_at_every_window_shape()
    {
        var host = TestGame.Boot(seed: 1);
        host.Runtime.Input.ScreenSize = new Vector2(540, 960);
        using var session = PlaySession.Start(host.Runtime, PointerDriver.AutoPlayer, fixedFrameTime: 1f / 60f);
        bool won = false;
        session.Ended += a => won |= a.Won;
        for (int frame = 0; frame < 60 * 120 && !won; frame++)
        {
            session.RunFrame(1f / 60f, FrameInput.Idle);
        }

        // Left alone on the level-complete page, the camera ends its flight at the finish view.
        Assert.True(won, "the built-in player did not win the first level");
        var mover = Camera.Main!.GameObject.GetComponent<CameraMover>()!;
        Assert.True(host.RunUntil(() => mover.FinishFlight is { IsComplete: true }, 240), "the finish flight did not end");
        var pair = GameController.SneakersParent!;
        var arch = FindNamed(host.Runtime, "FinishArch");
        // The arch stands over the dressing's x < 0; the pennants along the far edge may leave the frame.
        var archPoints = GameModels.BuildFinishArch().Positions.Where(p => p.X < 0f).ToArray();
        var min = archPoints.Aggregate(Vector3.Min);
        var max = archPoints.Aggregate(Vector3.Max);
        var points = new List<(string What, Vector3 At)>
        {
            ("left sneaker", pair.LeftSneaker!.Position + new Vector3(0f, 0.15f, 0f)),
            ("right sneaker", pair.RightSneaker!.Position + new Vector3(0f, 0.15f, 0f)),
        };
        foreach (var x in new[] { min.X, max.X })
        {
            foreach (var y in new[] { min.Y, max.Y })
            {
                points.Add(($"arch corner ({x}, {y})", Vector3.Transform(new Vector3(x, y, (min.Z + max.Z) / 2f), arch.Transform.LocalToWorld)));
            }
        }

        foreach (var (w, h) in s_sizes)
        {
            var view = new CameraView(Camera.Main!, w, h);
            foreach (var (what, at) in points)
            {
                var p = view.ToScreen(at);
                output.WriteLine($"{w}x{h}: {what} at ({p.X:F0}, {p.Y:F0})");
                Assert.True(p.X >= 0f && p.X <= w && p.Y >= 0f && p.Y <= h, $"{w}x{h}: the {what} is drawn at {p}, outside the window");
            }
        }
    }

    private static GameObject FindNamed(Runtime runtime, string name)
    {
        GameObject? found = null;
        runtime.ActiveScene.VisitActive(go => found ??= go.ActiveInHierarchy && go.Name == name ? go : null);
        return found ?? throw new InvalidOperationException($"no active {name}");
    }

    /// <summary>The least shoe length and track ahead, and the outermost places of the sneakers, over the frames seen.</summary>
    private sealed class Worst
    {
        public float ShoeLength = float.MaxValue;
        public float Ahead = float.MaxValue;
        public float Left = float.MaxValue;
        public float Right = float.MinValue;
        public float Top = float.MaxValue;
        public float Bottom = float.MinValue;

        public void Add(CameraView view, Vector3 left, Vector3 right)
        {
            foreach (var s in new[] { left, right })
            {
                var lift = new Vector3(0f, 0.12f, 0f);
                var heel = view.ToScreen(s + lift - new Vector3(0.4f, 0f, 0f));
                var toe = view.ToScreen(s + lift + new Vector3(0.4f, 0f, 0f));
                var middle = view.ToScreen(s + lift);
                ShoeLength = Math.Min(ShoeLength, Vector2.Distance(heel, toe));
                Left = Math.Min(Left, middle.X);
                Right = Math.Max(Right, middle.X);
                Top = Math.Min(Top, middle.Y);
                Bottom = Math.Max(Bottom, middle.Y);
            }

            // Along the track's middle line at the height of the lower sneaker, from the front one's toe.
            var front = left.X > right.X ? left : right;
            float ground = Math.Min(left.Y, right.Y);
            float ahead = 0f;
            while (ahead < 30f && Inside(view, new Vector3(front.X + 0.4f + ahead + 0.25f, ground, 0f)))
            {
                ahead += 0.25f;
            }

            Ahead = Math.Min(Ahead, ahead);
        }

        private static bool Inside(CameraView view, Vector3 at)
        {
            var p = view.ToScreen(at);
            return p.X >= 0f && p.X <= view.Width && p.Y >= 0f && p.Y <= view.Height;
        }
    }
}
