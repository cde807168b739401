using System.Collections;
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Routines;
using LaceStep.Engine.Tweens;
using LaceStep.Engine.UI;
using LaceStep.Game;
using LaceStep.Publisher;

namespace LaceStep.UI;

/// <summary>The level-complete page; its button leads to the next level.</summary>
public sealed class FinishPage : EndPage
{
    public const string InterstitialPlace = "ad_interstitial_level_completed";

    private static FinishPage? _instance;

    internal Transform? _victoryText;
    internal Button? _nextLevelButton;

    private readonly WaitForSeconds _buttonDelay = new(0.1f);
    private Action? _click;

    public static FinishPage? Instance => _instance;

    protected override void Awake()
    {
        base.Awake();
        _instance = this;
        _click = NextLevelButtonClick;
        _nextLevelButton?.OnClick.Add(_click);
    }

    public override void Open()
    {
        Opened();
        if (_nextLevelButton is not null)
        {
            _nextLevelButton.Enabled = false;
        }

        if (_back is not null)
        {
            _back.Color = new Color(0f, 0f, 0f, 0f);
        }

        if (_victoryText is not null)
        {
            _victoryText.LocalScale = Vector3.Zero;
            _victoryText.TweenLocalScale(Vector3.One, 0.5f).SetEase(Ease.InOutBack);
        }

        StartRoutine(ButtonDelay());
        UITextController.VictoryPageOpen();
    }

    public override void Close()
    {
    }

    /// <summary>Fades the background in; the camera calls it when its finish flight ends.</summary>
    public static void DoColorChange()
    {
        var page = _instance;
        if (page?._back is null)
        {
            return;
        }

        page._back.TweenColor(page.StartColor, 1f);
    }

    public void NextLevelButtonClick()
    {
        if (PlayerData.CurrentLevel == 1)
        {
            Mornel.showRateAppPopup();
            GoOn();
            return;
        }

        AfterInterstitial(InterstitialPlace);
    }

    /// <summary>Taps the next-level button as a player would: only while it takes clicks.</summary>
    public bool TapNextLevel() => Tap(_nextLevelButton);

    protected override void Proceed() => GameController.NextLevelButtonClick();

    private IEnumerator ButtonDelay()
    {
        yield return _buttonDelay;
        if (_nextLevelButton is not null)
        {
            _nextLevelButton.Enabled = true;
        }
    }

    internal static void ResetStatics() => _instance = null;
}
