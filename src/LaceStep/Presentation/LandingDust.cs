using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Rendering;

namespace LaceStep.Presentation;

/// <summary>
/// The small puff of dust where a sneaker lands. Pooled like the food bursts: taking it from the
/// pool starts it and it goes back by itself; it counts its time down in its update instead of a
/// routine, so a landing allocates nothing.
/// </summary>
public sealed class LandingDust : Component, IPoolable, IGetInPool, IReturnToPool
{
    /// <summary>
    /// How many puffs the pool is warmed with: more than ever play at the same time (a landing of
    /// each sneaker per step, each puff lasting 0.6 s; long runs of the built-in player reach 6).
    /// </summary>
    public const int MostAtOnce = 8;

    internal ParticleSystem? _particleSystem;

    /// <summary>Seconds from the start until the effect returns to the pool.</summary>
    internal float _duration = 0.6f;

    private float _left;
    private bool _running;

    public bool IsPlaying => _running && _particleSystem is not null && _particleSystem.IsPlaying;

    /// <summary>Puffs the dust at a world point, when the pool has the effect (a bare test world may not).</summary>
    public static void Play(Vector3 at)
    {
        if (PoolObjects.DefaultTemplatesInPool.ContainsKey(typeof(LandingDust)))
        {
            PoolObjects.Get<LandingDust>(null, at);
        }
    }

    public void OnGetInPool()
    {
        _particleSystem?.Play();
        _left = _duration;
        _running = true;
    }

    public void OnReturnToPool()
    {
        _running = false;
        _particleSystem?.Stop();
    }

    protected override void Update()
    {
        if (!_running)
        {
            return;
        }

        _left -= Time.DeltaTime;
        if (_left <= 0f)
        {
            _running = false;
            PoolObjects.Release(this, true);
        }
    }
}
