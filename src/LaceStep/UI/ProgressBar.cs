using LaceStep.Engine.Core;
using LaceStep.Engine.Tweens;
using LaceStep.Engine.UI;
using LaceStep.Game;

namespace LaceStep.UI;

/// <summary>
/// The booster bar: fills with the apple count, turns red and drains while boost mode runs. A count
/// beside it ("3/10") moves from the first apple on, where the bar itself still shows its floor, and
/// the bar gives a short pulse for every apple.
/// </summary>
public sealed class ProgressBar : Component
{
    /// <summary>The bar never shows less than this.</summary>
    public const float MinFill = 0.1f;

    /// <summary>Length of the drain during boost mode; it equals the booster's default boost duration.</summary>
    public const float DrainSeconds = 10f;

    internal Image? _image;
    internal string? _greenSprite;
    internal string? _redSprite;

    /// <summary>The count beside the bar, if the page has one.</summary>
    internal Text? _countText;

    /// <summary>The count's drop shadow, kept in step with it.</summary>
    internal Text? _countShadow;

    /// <summary>What pulses when an apple adds to the count, if anything.</summary>
    internal Transform? _pulse;

    /// <summary>Largest scale of the pulse.</summary>
    public const float PulseScale = 1.14f;

    private string[] _countLabels = [];
    private int _shownCount;
    private Sequence? _pulseTween;
    private Tween<float>? _fill;

    private Tween<float>? _timer;
    private Action<int>? _countChanged;
    private Action<bool>? _boostChanged;
    private Action<float>? _timeChanged;

    /// <summary>The drain tween of the current boost, if any.</summary>
    public TweenBase? DrainTween => _timer;

    protected override void Awake()
    {
        _countChanged = count => CountAppleChanged(count, false);
        _boostChanged = BoostEnableChanged;
        _timeChanged = TimeToEndBoostChanged;
        BoosterController.CountAppleChanged.Add(_countChanged);
        BoosterController.BoostEnableChanged.Add(_boostChanged);
        BoosterController.TimeToEndBoostChanged.Add(_timeChanged);
    }

    /// <summary>The bar's target for an apple count: count / apples-to-boost, at least a tenth, at most full.</summary>
    public static float TargetFor(int countApple) =>
        Math.Clamp(countApple / (float)Math.Max(1, BoosterController.CountAppleToBoost), MinFill, 1f);

    /// <summary>The text the count beside the bar shows for a count, e.g. "3/10".</summary>
    public string CountLabel(int countApple)
    {
        int total = Math.Max(1, BoosterController.CountAppleToBoost);
        if (_countLabels.Length != total + 1)
        {
            _countLabels = new string[total + 1];
            for (int i = 0; i <= total; i++)
            {
                _countLabels[i] = $"{i}/{total}";
            }
        }

        return _countLabels[Math.Clamp(countApple, 0, total)];
    }

    public void CountAppleChanged(int countApple, bool force)
    {
        if (BoosterController.IsBoostEnable || _image is null)
        {
            return;
        }

        ShowCount(countApple);

        // One fill tween, played again to each new count.
        float target = TargetFor(countApple);
        float seconds = force ? 0.1f : 0.5f;
        if (!Tween<float>.TryPlayTo(_fill, _image, target, seconds))
        {
            _fill = _image.TweenFillAmount(target, seconds);
        }
    }

    public void BoostEnableChanged(bool isEnable)
    {
        if (_image is null)
        {
            return;
        }

        if (isEnable)
        {
            _image.Sprite = _redSprite;
            ShowCount(BoosterController.CountAppleToBoost);
            Pulse();
            return;
        }

        _image.Sprite = _greenSprite;
        CountAppleChanged(BoosterController.CountApple, false);
    }

    private void ShowCount(int countApple)
    {
        if (countApple > _shownCount)
        {
            Pulse();
        }

        _shownCount = countApple;
        if (_countText is not null)
        {
            _countText.Value = CountLabel(countApple);
        }

        if (_countShadow is not null)
        {
            _countShadow.Value = CountLabel(countApple);
        }
    }

    // Out and back with a little overshoot; a pulse started during another starts from where that one was.
    private void Pulse()
    {
        if (_pulse is null)
        {
            return;
        }

        if (_pulseTween is not null)
        {
            _pulseTween.Restart();
            return;
        }

        _pulseTween = Tween.Sequence()
            .Append(_pulse.TweenLocalScale(new System.Numerics.Vector3(PulseScale), 0.07f).SetEase(Ease.OutQuad))
            .Append(_pulse.TweenLocalScale(System.Numerics.Vector3.One, 0.25f).SetEase(Ease.OutBack));
    }

    public void TimeToEndBoostChanged(float time)
    {
        if (!BoosterController.IsBoostEnable)
        {
            _timer?.Kill();
            return;
        }

        if (time != 0f || _image is null)
        {
            return;
        }

        // One drain tween, played again on every boost.
        if (!Tween<float>.TryPlayTo(_timer, _image, MinFill, DrainSeconds))
        {
            _timer = _image.TweenFillAmount(MinFill, DrainSeconds);
        }
    }
}
