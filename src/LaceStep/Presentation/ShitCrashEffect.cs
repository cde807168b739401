using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Tweens;

namespace LaceStep.Presentation;

/// <summary>The splash of eaten bad food: it jumps up, blows up and shrinks away, then returns to the pool.</summary>
public sealed class ShitCrashEffect : Component, IPoolable, IGetInPool, IReturnToPool
{
    /// <summary>The visible splash, a child of the effect (set in the template).</summary>
    internal GameObject? _effect;

    private Transform? _effectTransform;
    private Vector3 _effectStartScale;
    private Vector3 _effectStartPosition;
    private Action? _finish;

    protected override void Awake()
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

    // Jump and blow up together, hold, then shrink away; the whole sequence eased In-Quad, so the
    // jump ends at about 0.32 s, the hold at 0.77 s and the shrink at 1 s.
    private void StartEffect()
    {
        var t = _effectTransform;
        if (t is null)
        {
            PoolObjects.Release(this, true);
            return;
        }

        _finish ??= Finish;
        Tween.Sequence()
            .Append(t.TweenLocalY(t.LocalPosition.Y + 3f, 0.1f))
            .Join(t.TweenLocalScale(new Vector3(8f, 8f, 8f), 0.1f))
            .AppendInterval(0.5f)
            .Append(t.TweenLocalScale(Vector3.Zero, 0.4f).SetEase(Ease.InBack))
            .SetEase(Ease.InQuad)
            .OnComplete(_finish);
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
