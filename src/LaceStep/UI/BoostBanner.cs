using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Tweens;
using LaceStep.Engine.UI;
using LaceStep.Game;

namespace LaceStep.UI;

/// <summary>
/// Announces boost mode: a "BOOST!" banner pops in and beats while the boost lasts, and a light
/// wash over the world brightens the theme; both go again when the boost ends.
/// </summary>
public sealed class BoostBanner : Component
{
    /// <summary>Opacity of the wash at its brightest.</summary>
    public const float WashAlpha = 0.2f;

    internal GameObject? _banner;
    internal Image? _wash;

    private Action<bool>? _boostChanged;
    private Tween<Vector3>? _pop;
    private Sequence? _beat;
    private Tween<float>? _fade;

    public bool IsShown => _banner is not null && _banner.ActiveSelf;

    protected override void Awake()
    {
        _boostChanged = BoostEnableChanged;
        BoosterController.BoostEnableChanged.Add(_boostChanged);
    }

    protected override void OnDestroy()
    {
        if (_boostChanged is not null)
        {
            BoosterController.BoostEnableChanged.Remove(_boostChanged);
        }
    }

    public void BoostEnableChanged(bool isEnable)
    {
        _pop?.Kill();
        _beat?.Kill();
        _fade?.Kill();

        // The wash, the pop and the beat are made on the first boost and played again on later ones.
        if (_wash is not null)
        {
            float alpha = isEnable ? WashAlpha : 0f;
            float seconds = isEnable ? 0.25f : 0.6f;
            if (!Tween<float>.TryPlayTo(_fade, _wash, alpha, seconds))
            {
                _fade = _wash.TweenAlpha(alpha, seconds);
            }
        }

        if (_banner is null)
        {
            return;
        }

        if (!isEnable)
        {
            _banner.SetActive(false);
            return;
        }

        var t = _banner.Transform;
        _banner.SetActive(true);
        t.LocalScale = new Vector3(0.2f);
        if (_pop is not null)
        {
            _pop.Restart();
            _beat!.Restart();
            return;
        }

        _pop = t.TweenLocalScale(Vector3.One, 0.4f).SetEase(Ease.OutBack, 2.2f);

        // A slow beat after the pop, for as long as the boost lasts.
        _beat = Tween.Sequence()
            .AppendInterval(0.4f)
            .Append(t.TweenLocalScale(new Vector3(1.08f), 0.3f).SetEase(Ease.OutQuad))
            .Append(t.TweenLocalScale(Vector3.One, 0.3f).SetEase(Ease.OutQuad))
            .SetLoops(-1);
    }
}
