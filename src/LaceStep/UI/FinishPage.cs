using System.Globalization;
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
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

    /// <summary>How long after the page opens its button starts to take taps and grows in.</summary>
    public const float ButtonDelaySeconds = 0.1f;
    private Action? _click;
    private int _titleLevel = -1;
    private double _revealAt;
    private bool _revealPending;

    // The page's tweens are made at its first opening and played again at every later one.
    private Tween<Vector3>? _victoryGrow;
    private Tween<Vector3>? _buttonGrow;
    private Tween<Color>? _fadeIn;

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
            if (!Tween<Vector3>.TryPlayTo(_victoryGrow, _victoryText, Vector3.One, 0.5f))
            {
                _victoryGrow = _victoryText.TweenLocalScale(Vector3.One, 0.5f).SetEase(Ease.InOutBack);
            }
        }

        // The button's reveal waits in the page's own update, as a routine waiting for seconds
        // would (from the next frame on, once the game time has come), without a routine per page.
        if (GameObject.ActiveInHierarchy)
        {
            _revealAt = Runtime.Require().Time + ButtonDelaySeconds;
            _revealPending = true;
        }

        UITextController.VictoryPageOpen();
    }

    public override void Close()
    {
    }

    /// <summary>The title of the page for a level won, e.g. "LEVEL 7 COMPLETE".</summary>
    public static string TitleFor(int level) => $"LEVEL {level} COMPLETE";

    /// <summary>Writes what <see cref="TitleFor"/> gives into <paramref name="destination"/>; returns the length written.</summary>
    public static int TitleFor(int level, Span<char> destination)
    {
        "LEVEL ".CopyTo(destination);
        level.TryFormat(destination[6..], out int digits, default, CultureInfo.InvariantCulture);
        " COMPLETE".CopyTo(destination[(6 + digits)..]);
        return 6 + digits + 9;
    }

    /// <summary>The title shown now.</summary>
    public string Title => _titleLevel < 0 ? "" : TitleFor(_titleLevel);

    private void ShowLevel(int level)
    {
        // Formatted on the stack: each text keeps its own copy, so a win makes no string.
        _titleLevel = level;
        Span<char> title = stackalloc char[32];
        int length = TitleFor(level, title);
        foreach (var text in _titleTexts)
        {
            text.SetValue(title[..length]);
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

        if (!Tween<Color>.TryPlayTo(page._fadeIn, page._back, page.StartColor, 1f))
        {
            page._fadeIn = page._back.TweenColor(page.StartColor, 1f);
        }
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

    protected override void Update()
    {
        if (!_revealPending || Runtime.Require().Time < _revealAt - 1e-9)
        {
            return;
        }

        _revealPending = false;
        if (_nextLevelButton is not null)
        {
            _nextLevelButton.Enabled = true;
            var button = _nextLevelButton.Transform;
            if (!Tween<Vector3>.TryPlayTo(_buttonGrow, button, Vector3.One, ButtonRevealSeconds))
            {
                _buttonGrow = button.TweenLocalScale(Vector3.One, ButtonRevealSeconds).SetEase(Ease.OutBack, 1.6f);
            }
        }
    }

    // Like a routine, a reveal still to come is dropped when the page is switched off.
    protected override void OnDisable() => _revealPending = false;

    internal static void ResetStatics() => _instance = null;
}
