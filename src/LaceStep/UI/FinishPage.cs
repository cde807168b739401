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

    /// <summary>The title's texts (face and shadow), which name the level won.</summary>
    internal Text[] _titleTexts = [];

    /// <summary>How long the next-level button takes to grow in once it takes clicks.</summary>
    public const float ButtonRevealSeconds = 0.55f;

    private readonly WaitForSeconds _buttonDelay = new(0.1f);
    private Action? _click;
    private int _titleLevel = -1;
    private string _title = "";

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
            _nextLevelButton.Transform.LocalScale = Vector3.Zero;
        }

        ShowLevel(PlayerData.CurrentLevel);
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

    /// <summary>The title of the page for a level won, e.g. "LEVEL 7 COMPLETE".</summary>
    public static string TitleFor(int level) => $"LEVEL {level} COMPLETE";

    /// <summary>The title shown now.</summary>
    public string Title => _title;

    private void ShowLevel(int level)
    {
        if (level != _titleLevel)
        {
            _titleLevel = level;
            _title = TitleFor(level);
        }

        foreach (var text in _titleTexts)
        {
            text.Value = _title;
        }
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
            _nextLevelButton.Transform.TweenLocalScale(Vector3.One, ButtonRevealSeconds).SetEase(Ease.OutBack, 1.6f);
        }
    }

    internal static void ResetStatics() => _instance = null;
}
