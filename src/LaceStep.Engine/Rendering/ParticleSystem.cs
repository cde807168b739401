using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;

namespace LaceStep.Engine.Rendering;

/// <summary>
/// A simple burst emitter simulated by the engine, so particles behave the same headless and on
/// screen: play emits a burst (and keeps emitting at a rate if one is set), stop ends the emission
/// and lets live particles die out, clear removes them at once. The burst leaves from where the
/// emitter stands at its next update, so an effect played and then placed (as the pool does) bursts
/// where it was put.
/// </summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector3 Position;
        internal Vector3 Velocity;
        internal float Age;
        internal float Lifetime;
        public float Size;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitDebt;
    private float _playTime;
    private bool _burstPending;

    public int Burst { get; set; } = 16;

    public float RatePerSecond { get; set; }

    /// <summary>How long emission lasts after Play; 0 means until Stop.</summary>
    internal float Duration { get; set; }

    public float Lifetime { get; set; } = 0.8f;

    public float Speed { get; set; } = 4f;

    public float Size { get; set; } = 0.2f;

    public float Gravity { get; set; } = 6f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>
    /// A decorative emitter draws its directions from the runtime's effects source instead of the
    /// game's random source, so adding one, or changing its burst, leaves the levels as they were.
    /// </summary>
    public bool Decorative { get; set; }

    /// <summary>Particles that give light (fireworks): drawn in their own colour, not faded into the fog.</summary>
    public bool Glows { get; set; }

    /// <summary>How far particles start from the emitter, at random, in the horizontal plane.</summary>
    public float Spread { get; set; }

    internal bool IsEmitting { get; private set; }

    /// <summary>Whether it is emitting (after Play, until Stop or the end of its duration).</summary>
    public bool IsEmittingNow => IsEmitting;

    public bool IsPlaying => IsEmitting || _count > 0;

    internal bool PlayOnEnable { get; set; }

    /// <summary>Particles alive now; a burst asked for by Play counts from the next update on.</summary>
    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play()
    {
        IsEmitting = true;
        _playTime = 0f;
        _emitDebt = 0f;
        _burstPending = true;
    }

    public void StopEmitting()
    {
        IsEmitting = false;
        _burstPending = false;
    }

    public void Clear()
    {
        _count = 0;
        _burstPending = false;
    }

    public void Stop()
    {
        StopEmitting();
        Clear();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_burstPending)
        {
            _burstPending = false;
            Emit(Burst);
        }

        if (IsEmitting)
        {
            _playTime += dt;
            if (RatePerSecond > 0f)
            {
                _emitDebt += RatePerSecond * dt;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }

            if (Duration > 0f && _playTime >= Duration)
            {
                IsEmitting = false;
            }
        }

        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime);

    private void Emit(int n)
    {
        if (n <= 0)
        {
            return;
        }

        var runtime = Runtime.Require();
        var random = Decorative ? runtime.EffectsRandom : runtime.Random;
        Vector3 origin = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            if (_count == _particles.Length)
            {
                Array.Resize(ref _particles, _particles.Length * 2);
            }

            // Directions spread over the upper hemisphere.
            float theta = random.Range(0f, MathF.Tau);
            float up = random.Range(0.2f, 1f);
            float side = MathF.Sqrt(1f - up * up);
            var dir = new Vector3(MathF.Cos(theta) * side, up, MathF.Sin(theta) * side);
            var from = origin;
            if (Spread > 0f)
            {
                from += new Vector3(random.Range(-Spread, Spread), 0f, random.Range(-Spread, Spread));
            }

            _particles[_count++] = new Particle
            {
                Position = from,
                Velocity = dir * Speed * random.Range(0.6f, 1f),
                Lifetime = Lifetime * random.Range(0.7f, 1f),
                Size = Size,
            };
        }
    }
}
