using System.Numerics;
using BenchmarkDotNet.Attributes;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Events;
using LaceStep.Engine.Input;
using LaceStep.Engine.Tweens;

namespace LaceStep.Bench;

/// <summary>
/// One frame of a busy scene: an event with 1,000 subscribers raised from a component's update and
/// 200 endlessly looping tweens and sequences. A steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private Runtime _runtime = null!;

    [Params(1000)]
    public int Subscribers { get; set; }

    [Params(200)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Log = new GameLog { EchoToStandardError = false } });
        var hub = new GameObject("hub").AddComponent<Hub>();
        var sink = new Sink();
        for (int i = 0; i < Subscribers; i++)
        {
            hub.Tick.Add(sink.OnTick);
        }

        for (int i = 0; i < Tweens; i++)
        {
            var t = new GameObject($"box {i}").Transform;
            if (i % 2 == 0)
            {
                t.TweenLocalY(1f, 0.5f + (i * 0.01f)).SetLoops(-1);
            }
            else
            {
                Tween.Sequence()
                    .Append(t.TweenLocalScale(new Vector3(0.9f, 1.1f, 0.9f), 0.1f))
                    .Append(t.TweenLocalScale(Vector3.One, 0.1f))
                    .AppendCallback(sink.OnLoop)
                    .SetLoops(-1)
                    .SetEase(Ease.InQuad);
            }
        }

        // Past the first frames, where starts run and tweens take their start values.
        for (int i = 0; i < 120; i++)
        {
            _runtime.RunFrame(1f / 60f, default);
        }
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.RunFrame(1f / 60f, default);
    }

    private sealed class Hub : Component
    {
        public GameEvent<float> Tick { get; } = new();

        protected override void Update() => Tick.Raise(Time.DeltaTime);
    }

    private sealed class Sink
    {
        public float Sum { get; private set; }

        public int Loops { get; private set; }

        public void OnTick(float dt) => Sum += dt;

        public void OnLoop() => Loops++;
    }
}
