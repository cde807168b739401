using System.Collections;
using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Routines;
using LaceStep.Engine.Tweens;
using LaceStep.Engine.UI;
using LaceStep.Game;
using LaceStep.Publisher;

namespace LaceStep.UI;

public enum PageState
{
    Open = 0,
    Close = 1,
}

/// <summary>A page of the screen: shown by enabling its own canvas, hidden by disabling it.</summary>
public abstract class BasePage : Component, IPoolable
{
    internal PageState _pageState = PageState.Close;

    private Canvas? _canvas;

    public PageState PageState
    {
        get => _pageState;
        set
        {
            _pageState = value;
            if (_canvas is not null)
            {
                _canvas.Enabled = value == PageState.Open;
            }
        }
    }

    public bool IsOpen => _pageState == PageState.Open;

    /// <summary>Finds the page's canvas and makes it match the state the page starts in.</summary>
    public virtual void Init()
    {
        _canvas = GetComponent<Canvas>();
        PageState = _pageState;
    }

    public abstract void Open();

    /// <summary>Clicks a button of this page if it is live and interactable.</summary>
    protected static bool Tap(Button? button)
    {
        if (button is null || !button.IsActiveAndEnabled || !button.Interactable)
        {
            return false;
        }

        button.OnClick.Raise();
        return true;
    }

    public abstract void Close();
}

/// <summary>Knows every page by its class and shows one at a time.</summary>
public sealed class PageManager : Component
{
    private static PageManager? _instance;

    internal List<BasePage> _pagesStorage = [];

    private readonly Dictionary<Type, BasePage> _pages = [];
    private BasePage? _openedPage;

    public static PageManager? Instance => _instance;

    public IReadOnlyDictionary<Type, BasePage> Pages => _pages;

    /// <summary>The page opened last, if any.</summary>
    public static BasePage? OpenedPage => _instance?._openedPage;

    protected override void Awake()
    {
        _instance = this;
        for (int i = 0; i < _pagesStorage.Count; i++)
        {
            var page = _pagesStorage[i];
            if (page is null)
            {
                continue;
            }

            page.Init();
            _pages[page.GetType()] = page;
        }
    }

    /// <summary>Closes the open page and opens the page of class T; logs "Page not found" when there is none.</summary>
    public static void Open<T>() where T : BasePage
    {
        var manager = _instance;
        if (manager is null)
        {
            Log.Error("Page not found");
            return;
        }

        ClosePage(manager._openedPage);
        if (manager._pages.TryGetValue(typeof(T), out var page))
        {
            manager.Open(page);
        }
        else
        {
            Log.Error("Page not found");
        }
    }

    public static T? Get<T>() where T : BasePage =>
        _instance is not null && _instance._pages.TryGetValue(typeof(T), out var page) ? (T)page : null;

    private void Open(BasePage page)
    {
        _openedPage = page;
        page.PageState = PageState.Open;
        page.Open();
    }

    private static void ClosePage(BasePage? page)
    {
        if (page is null)
        {
            return;
        }

        page.PageState = PageState.Close;
        page.Close();
    }

    internal static void ResetStatics() => _instance = null;
}

/// <summary>The page shown while a level is played, with the press-and-release hint.</summary>
public sealed class GamePage : BasePage
{
    /// <summary>Below this level progress, in percent, the hint shows.</summary>
    public const float HintUntilProgress = 4f;

    internal GameObject? _tapAndReleaseAnimator;

    private Action<float>? _progressChanged;

    public bool IsHintShown => _tapAndReleaseAnimator is not null && _tapAndReleaseAnimator.ActiveSelf;

    protected override void Awake()
    {
        _progressChanged = ProgressChanged;
        LevelProgressUI.ProgressChanged.Add(_progressChanged);
    }

    public override void Open()
    {
        _tapAndReleaseAnimator?.SetActive(true);
        UITextController.GamePageOpen();
    }

    public override void Close() => _tapAndReleaseAnimator?.SetActive(false);

    /// <summary>The level progress in percent: the hint shows while it is below 4.</summary>
    public void ProgressChanged(float progress)
    {
        if (_pageState == PageState.Close)
        {
            return;
        }

        _tapAndReleaseAnimator?.SetActive(progress < HintUntilProgress);
    }
}

/// <summary>
/// Runs the rest of an end page's button at most once per opening of the page: a second tap while
/// an advertisement is coming, and the advertisement's close callback after the rest has already
/// run, do nothing. The button stays usable, so a kit that never calls back does not lock the page.
/// </summary>
internal struct OncePerOpening
{
    private int _opening;
    private int _doneFor;

    public readonly int Opening => _opening;

    public void Opened() => _opening++;

    /// <summary>True (and marked as done) when the rest for this opening has not run yet and the page is still open.</summary>
    public bool TryRun(int opening, bool isOpen)
    {
        if (opening != _opening || _doneFor == opening || !isOpen)
        {
            return false;
        }

        _doneFor = opening;
        return true;
    }
}

/// <summary>
/// A page shown when a level ends: its background fades in, and its one button, after the kit's
/// advertisement, fades it out again and moves the game on, at most once per opening of the page.
/// </summary>
public abstract class EndPage : BasePage
{
    internal Image? _back;

    private Color _startColor;
    private OncePerOpening _once;

    /// <summary>The background's colour as designed, which it fades in to.</summary>
    public Color StartColor => _startColor;

    protected override void Awake() => _startColor = _back?.Color ?? Color.White;

    /// <summary>A new opening of the page: its button may act once again.</summary>
    protected void Opened() => _once.Opened();

    /// <summary>Shows the kit's advertisement at <paramref name="place"/>, then goes on; at once when it shows none.</summary>
    protected void AfterInterstitial(string place)
    {
        int opening = _once.Opening;
        if (Mornel.showInterstitial(place, () => GoOn(opening)))
        {
            return;
        }

        GoOn(opening);
    }

    /// <summary>Goes on without an advertisement.</summary>
    protected void GoOn() => GoOn(_once.Opening);

    /// <summary>What the button leads to once the page is done.</summary>
    protected abstract void Proceed();

    private void GoOn(int opening)
    {
        if (!_once.TryRun(opening, IsOpen))
        {
            return;
        }

        _back?.TweenColor(new Color(0f, 0f, 0f, 0f), 1f);
        Proceed();
    }
}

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

/// <summary>Switches the victory and defeat titles on and off for the pages.</summary>
public sealed class UITextController : Component
{
    private static UITextController? _instance;

    internal GameObject? _defeat;
    internal GameObject? _victory;

    protected override void Awake() => _instance = this;

    public static void VictoryPageOpen() => Show(defeat: false, victory: true);

    public static void DefeatPageOpen() => Show(defeat: true, victory: false);

    public static void GamePageOpen() => Show(defeat: false, victory: false);

    private static void Show(bool defeat, bool victory)
    {
        var c = _instance;
        if (c is null)
        {
            return;
        }

        c._defeat?.SetActive(defeat);
        c._victory?.SetActive(victory);
    }

    internal static void ResetStatics() => _instance = null;
}
