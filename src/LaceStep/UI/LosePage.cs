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

    private Action? _click;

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
            _defeatText.TweenLocalScale(Vector3.One, 0.5f).SetEase(Ease.InOutBack);
        }

        if (_back is not null)
        {
            _back.Color = new Color(0f, 0f, 0f, 0f);
            _back.TweenColor(StartColor, 1f);
        }

        UITextController.DefeatPageOpen();
    }

    public override void Close()
    {
    }

    /// <summary>Taps the restart button as a player would: only while it takes clicks.</summary>
    public bool TapRestart() => Tap(_restartButton);

    public void RestartLevelButtonClick() => AfterInterstitial(InterstitialPlace);

    protected override void Proceed() => GameController.RestartLevel();
}
