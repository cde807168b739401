using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Rendering;

namespace LaceStep.Presentation;

/// <summary>
/// A particle burst played where food was eaten. Taking it from the pool starts it; it goes back
/// by itself after <see cref="_duration"/> seconds, whatever its particles are doing then.
/// </summary>
public abstract class FoodParticle : Component, IPoolable, IGetInPool, IReturnToPool
{
    internal ParticleSystem? _particleSystem;

    /// <summary>Seconds from the start until the effect returns to the pool.</summary>
    internal float _duration = 1f;

    private readonly List<ParticleSystem> _systems = [];

    // When it goes back: game time, and a wait still running (its update watches the clock
    // instead of a routine, so taking an effect makes nothing new).
    private double _takenAt;
    private double _returnAt;
    private bool _waiting;

    public bool IsPlaying => _particleSystem is not null && _particleSystem.IsPlaying;

    public void OnGetInPool()
    {
        CollectSystems();
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].Play();
        }

        var now = Runtime.Require().Time;
        _takenAt = now;
        _returnAt = now + _duration;
        _waiting = true;
    }

    public void OnReturnToPool()
    {
        _waiting = false;
        CollectSystems();
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].StopEmitting();
            _systems[i].Clear();
        }
    }

    protected override void Update()
    {
        // No earlier than the next frame, as a wait of game time is.
        var now = Runtime.Require().Time;
        if (!_waiting || now <= _takenAt || now < _returnAt - 1e-9)
        {
            return;
        }

        _waiting = false;

        // The pool queues by the effect's own type.
        PoolObjects.Release(this, true);
    }

    // The burst and the systems under it, found once.
    private void CollectSystems()
    {
        if (_systems.Count > 0 || _particleSystem is null)
        {
            return;
        }

        _particleSystem.GameObject.GetComponentsInChildren(_systems, includeInactive: true);
    }
}
