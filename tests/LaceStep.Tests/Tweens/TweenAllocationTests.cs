/*
 * Checks that warmed-up frames allocate nothing on the calling thread while a thousand event
 * handlers and two hundred endless tweens run. The scene builder is not handed a host, so the test
 * creates the host first, then the scene, and steps the frames last.
 */
using LaceStep.Engine.Core;
using LaceStep.Engine.Events;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Tweens;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Tweens;

public class TweenAllocationTests
{
    [Fact]
    public void A_busy_frame_allocates_nothing_once_warmed_up()
    {
        var host = new HeadlessHost();
        FrameLoad.Build(subscribers: 1000, tweens: 200);
        // Keeps the one-off costs of the first frames out of the measurement.
        host.Frames(120);

        Assert.Equal(0, Allocations.Of(() => host.Frames(200)));
    }
}

/// <summary>A scene that keeps the frame loop busy: an event raised every frame and looping tweens.</summary>
public static class FrameLoad
{
    public static void Build(int subscribers, int tweens)
    {
        var hub = new GameObject("hub").AddComponent<Hub>();
        var sink = new Sink();
        for (int i = 0; i < subscribers; i++)
        {
            // Each pass makes a new delegate, here and not during the measured frames.
            hub.Tick.Add(sink.OnTick);
        }

        for (int i = 0; i < tweens; i++)
        {
            var t = new GameObject($"box {i}").Transform;
            // Half are single tweens and half sequences, so both kinds are loaded; the single ones
            // last from 0.5 to 2.48 s and so loop at different times.
            if (i % 2 == 0)
            {
                t.TweenLocalY(1f, 0.5f + (i * 0.01f)).SetLoops(-1);
            }
            else
            {
                Tween.Sequence()
                    .Append(t.TweenLocalScale(new System.Numerics.Vector3(0.9f, 1.1f, 0.9f), 0.1f))
                    .Append(t.TweenLocalScale(System.Numerics.Vector3.One, 0.1f))
                    .AppendCallback(sink.OnLoop)
                    .SetLoops(-1);
            }
        }
    }

    public sealed class Hub : Component
    {
        public GameEvent<float> Tick { get; } = new();

        protected override void Update() => Tick.Raise(Time.DeltaTime);
    }

    /// <summary>
    /// Its handlers only change fields, adding no allocations of their own.
    /// </summary>
    private sealed class Sink
    {
        private float _sum;
        private int _loops;

        public void OnTick(float dt) => _sum += dt;

        public void OnLoop() => _loops++;
    }
}
