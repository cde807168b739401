using LaceStep.Engine.Core;
using LaceStep.Engine.Tweens;
using LaceStep.Engine.UI;
using LaceStep.Game;

namespace LaceStep.UI;

/// <summary>The booster bar: fills with the apple count, turns red and drains while boost mode runs.</summary>
public sealed class ProgressBar : Component
{
    /// <summary>The bar never shows less than this.</summary>
    public const float MinFill = 0.1f;

    /// <summary>Length of the drain during boost mode; it equals the booster's default boost duration.</summary>
    public const float DrainSeconds = 10f;

    internal Image? _image;
    internal string? _greenSprite;
    internal string? _redSprite;

    private TweenBase? _timer;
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

    public void CountAppleChanged(int countApple, bool force)
    {
        if (BoosterController.IsBoostEnable || _image is null)
        {
            return;
        }

        _image.TweenFillAmount(TargetFor(countApple), force ? 0.1f : 0.5f);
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
            return;
        }

        _image.Sprite = _greenSprite;
        CountAppleChanged(BoosterController.CountApple, false);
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

        _timer?.Kill();
        _timer = _image.TweenFillAmount(MinFill, DrainSeconds);
    }
}
