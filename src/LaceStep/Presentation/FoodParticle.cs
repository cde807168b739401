using System.Collections;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Rendering;
using LaceStep.Engine.Routines;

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
    private WaitForSeconds? _wait;

    public bool IsPlaying => _particleSystem is not null && _particleSystem.IsPlaying;

    public void OnGetInPool()
    {
        CollectSystems();
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].Play();
        }

        StartRoutine(DelayAfterDestroy());
    }

    public void OnReturnToPool()
    {
        CollectSystems();
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].StopEmitting();
            _systems[i].Clear();
        }
    }

    private IEnumerator DelayAfterDestroy()
    {
        if (_wait is null || _wait.Seconds != _duration)
        {
            _wait = new WaitForSeconds(_duration);
        }

        yield return _wait;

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
