using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Rendering;
using LaceStep.Engine.Tweens;
using LaceStep.Level;

namespace LaceStep.Presentation;

/// <summary>
/// The splat of eaten bad food: a flat blot on the platform's top that spreads out, lies there a
/// moment and fades, then returns to the pool. It never reaches past the platform it lies on.
/// </summary>
public sealed class ShitCrashEffect : Component, IPoolable, IGetInPool, IReturnToPool
{
    /// <summary>Widest the splat grows on a platform with room for it, in world units.</summary>
    public const float MaxWidth = 1.6f;

    /// <summary>Room kept between the splat's rim and the platform's edges.</summary>
    public const float EdgeMargin = 0.08f;

    public const float SpreadSeconds = 0.14f;
    public const float HoldSeconds = 0.55f;
    public const float FadeSeconds = 0.6f;

    /// <summary>Height of the splat over the top face, so it never flickers into it.</summary>
    private const float Lift = 0.015f;

    /// <summary>The visible splat, a child of the effect (set in the template).</summary>
    internal GameObject? _effect;

    private Transform? _effectTransform;
    private Material? _material;
    private Vector3 _effectStartPosition;
    private float _width = MaxWidth;
    private bool _pending;
    private Action? _finish;
    private Sequence? _sequence;
    private Tween<Vector3>? _spread;

    /// <summary>The width the splat spreads to this time.</summary>
    public float Width => _width;

    protected override void Awake()
    {
        _effectTransform = _effect?.Transform;
        if (_effectTransform is not null)
        {
            _effectStartPosition = _effectTransform.LocalPosition;
            _material = _effect!.GetComponent<MeshRenderer>()?.Material;
        }
    }

    /// <summary>Starts at the next frame, so the one who took it can first fit it to its platform.</summary>
    public void OnGetInPool()
    {
        _width = MaxWidth;
        _pending = true;
        if (_effectTransform is not null)
        {
            _effectTransform.LocalScale = Vector3.Zero;
        }
    }

    public void OnReturnToPool() => _pending = false;

    /// <summary>
    /// Keeps the splat inside the top face of <paramref name="platform"/>: its width shrinks to the
    /// room between the effect's position and the nearest edge, and it lies on the top face.
    /// </summary>
    public void FitInside(Platform? platform)
    {
        if (platform is null)
        {
            return;
        }

        var box = platform.Transform;
        var centre = box.Position;
        var half = box.LossyScale * 0.5f;
        var at = Transform.Position;
        float roomX = half.X - MathF.Abs(at.X - centre.X);
        float roomZ = half.Z - MathF.Abs(at.Z - centre.Z);
        _width = Math.Clamp(2f * (MathF.Min(roomX, roomZ) - EdgeMargin), 0f, MaxWidth);
        Transform.Position = new Vector3(at.X, centre.Y + half.Y, at.Z);
    }

    protected override void Update()
    {
        if (_pending)
        {
            _pending = false;
            StartEffect();
        }
    }

    // Spread out without overshooting the platform's edges, lie still, then fade away.
    private void StartEffect()
    {
        var t = _effectTransform;
        if (t is null || _width <= 0f)
        {
            PoolObjects.Release(this, true);
            return;
        }

        _finish ??= Finish;
        t.LocalPosition = _effectStartPosition + new Vector3(0f, Lift, 0f);
        t.LocalScale = new Vector3(_width * 0.3f, 1f, _width * 0.3f);
        t.LocalEulerAngles = new Vector3(0f, Runtime.Require().NextEffectsValue() * 360f, 0f);
        if (_material is not null)
        {
            _material.Color = _material.Color.WithAlpha(1f);
        }

        // One sequence per effect, built on its first splat and replayed with this splat's width.
        var spreadTo = new Vector3(_width, 1f, _width);
        if (_sequence is not null)
        {
            _spread!.Retarget(spreadTo);
            _sequence.Restart();
            return;
        }

        _spread = t.TweenLocalScale(spreadTo, SpreadSeconds).SetEase(Ease.OutQuad);
        _sequence = Tween.Sequence()
            .Append(_spread)
            .AppendInterval(HoldSeconds);
        if (_material is not null)
        {
            _sequence.Append(_material.TweenAlpha(0f, FadeSeconds).SetEase(Ease.InQuad));
        }

        _sequence.OnComplete(_finish);
    }

    private void Finish()
    {
        if (_effectTransform is not null)
        {
            _effectTransform.LocalScale = Vector3.Zero;
            _effectTransform.LocalPosition = _effectStartPosition;
        }

        PoolObjects.Release(this, true);
    }
}
