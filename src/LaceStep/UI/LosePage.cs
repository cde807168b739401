using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Tweens;
using LaceStep.Engine.UI;
using LaceStep.Game;

namespace LaceStep.UI;

/// <summary>The level-failed page; its button restarts the level.</summary>
public sealed class LosePage : EndPage
{
    public const string InterstitialPlace = "ad_interstitial_level_failed";

    internal Transform? _defeatText;
    internal Button? _restartButton;

    /// <summary>The line that says how far the player got, and the level progress it reads.</summary>
    internal Text? _progressText;
    internal Text? _progressShadow;
    internal LevelProgressUI? _progress;

    private readonly string[] _progressLabels = new string[101];

    private Action? _click;

    // The page's tweens are made at its first opening and played again at every later one.
    private Tween<Vector3>? _defeatGrow;
    private Tween<Color>? _fadeIn;

    protected override void Awake()
    {
        base.Awake();
        _click = RestartLevelButtonClick;
        _restartButton?.OnClick.Add(_click);
    }

    public override void Open()
    {
        Opened();
        if (_defeatText is not null)
        {
            _defeatText.LocalScale = Vector3.Zero;
            if (!Tween<Vector3>.TryPlayTo(_defeatGrow, _defeatText, Vector3.One, 0.5f))
            {
                _defeatGrow = _defeatText.TweenLocalScale(Vector3.One, 0.5f).SetEase(Ease.InOutBack);
            }
        }

        if (_back is not null)
        {
            _back.Color = new Color(0f, 0f, 0f, 0f);
            if (!Tween<Color>.TryPlayTo(_fadeIn, _back, StartColor, 1f))
            {
                _fadeIn = _back.TweenColor(StartColor, 1f);
            }
        }

        if (_progressText is not null)
        {
            _progressText.Value = ProgressLabel(ReachedPercent);
        }

        if (_progressShadow is not null)
        {
            _progressShadow.Value = ProgressLabel(ReachedPercent);
        }

        UITextController.DefeatPageOpen();
    }

    /// <summary>How far along the level the player got, in whole per cent, as the page shows it.</summary>
    public int ReachedPercent => _progress is null ? 0 : Math.Clamp((int)MathF.Floor(_progress.Index * 100f), 0, 100);

    /// <summary>The line under the title, e.g. "73% OF THE WAY".</summary>
    public string ProgressLabel(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        return _progressLabels[percent] ??= $"{percent}% OF THE WAY";
    }

    public override void Close()
    {
    }

    /// <summary>Taps the restart button as a player would: only while it takes clicks.</summary>
    public bool TapRestart() => Tap(_restartButton);

    public void RestartLevelButtonClick() => AfterInterstitial(InterstitialPlace);

    protected override void Proceed() => GameController.RestartLevel();
}
