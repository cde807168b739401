using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;

namespace LaceStep.Presentation;

/// <summary>The splash of eaten bad food: it jumps up, blows up and shrinks away, then returns to the pool.</summary>
public sealed class ShitCrashEffect : Component, IPoolable, IGetInPool, IReturnToPool
{
    /// <summary>The visible splash, a child of the effect (set in the template).</summary>
    internal GameObject? _effect;

    private Transform? _effectTransform;
    private Vector3 _effectStartScale;
    private Vector3 _effectStartPosition;

    protected internal override void Awake()
    {
        _effectTransform = _effect?.Transform;
        if (_effectTransform is not null)
        {
            _effectStartScale = _effectTransform.LocalScale;
            _effectStartPosition = _effectTransform.LocalPosition;
        }
    }

    public void OnGetInPool() => StartEffect();

    public void OnReturnToPool()
    {
    }

    private void StartEffect()
    {
        Finish();
    }

    private void Finish()
    {
        if (_effectTransform is not null)
        {
            _effectTransform.LocalScale = _effectStartScale;
            _effectTransform.LocalPosition = _effectStartPosition;
        }

        PoolObjects.Release(this, true);
    }
}
