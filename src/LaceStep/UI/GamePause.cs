using LaceStep.Engine.Core;
using LaceStep.Engine.UI;
using LaceStep.Game;
using LaceStep.Publisher;

namespace LaceStep.UI;

/// <summary>
/// Pauses the game for the player (Escape) or for the window (minimised, focus lost): the
/// runtime's frames then stand still and the pause overlay shows. Play resumes when neither
/// reason holds any more.
/// </summary>
public static class GamePause
{
    private static bool _byPlayer;
    private static bool _byWindow;
    private static PauseOverlay? _overlay;

    public static bool IsPausedByPlayer => _byPlayer;

    public static bool IsPausedByWindow => _byWindow;

    public static bool IsPaused => _byPlayer || _byWindow;

    public static void TogglePause() => SetPlayerPause(!_byPlayer);

    public static void SetPlayerPause(bool paused)
    {
        _byPlayer = paused;
        Apply();
    }

    public static void SetWindowPause(bool paused)
    {
        if (_byWindow == paused)
        {
            return;
        }

        _byWindow = paused;
        Apply();
    }

    internal static void Register(PauseOverlay? overlay)
    {
        _overlay = overlay;
        Apply();
    }

    private static void Apply()
    {
        bool paused = IsPaused;
        if (Runtime.Current is { } runtime)
        {
            runtime.IsPaused = paused;
        }

        if (_overlay is { } overlay && overlay)
        {
            overlay.Show(paused);
        }
    }

    internal static void ResetStatics()
    {
        _byPlayer = false;
        _byWindow = false;
        _overlay = null;
    }
}

/// <summary>The pause overlay: its canvas is enabled exactly while the game is paused.</summary>
public sealed class PauseOverlay : Component
{
    private Canvas? _canvas;

    public bool IsShown => _canvas is not null && _canvas.Enabled;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        GamePause.Register(this);
    }

    protected override void OnDestroy() => GamePause.Register(null);

    public void Show(bool shown)
    {
        if (_canvas is not null)
        {
            _canvas.Enabled = shown;
        }
    }
}

/// <summary>
/// What the keyboard asks for besides the pointer: the open end page's button (Enter) and the reset
/// button (R). A request is carried out in the next frame, inside it, as a tap would be; nothing
/// is done while the game is paused.
/// </summary>
public static class PlayerCommands
{
    private static bool _pressEndPageButton;
    private static bool _reset;

    public static void RequestEndPageButton() => _pressEndPageButton = !GamePause.IsPaused;

    public static void RequestReset() => _reset = !GamePause.IsPaused;

    /// <summary>Runs the requests of this frame; called by the main scene's command runner.</summary>
    internal static void Run()
    {
        bool press = _pressEndPageButton;
        bool reset = _reset;
        _pressEndPageButton = false;
        _reset = false;
        if (press)
        {
            PressEndPageButton();
        }

        if (reset && GameController.IsGameStarted && PageManager.OpenedPage is GamePage { IsOpen: true })
        {
            ResetButton.ResetButtonOnClick();
        }
    }

    /// <summary>An advertisement over the page is closed first; otherwise the page's button is tapped, if it takes taps.</summary>
    private static void PressEndPageButton()
    {
        if (Mornel.DemoInterstitialClose is { } close)
        {
            close.OnClick.Raise();
            return;
        }

        switch (PageManager.OpenedPage)
        {
            case FinishPage { IsOpen: true } finish:
                finish.TapNextLevel();
                break;
            case LosePage { IsOpen: true } loose:
                loose.TapRestart();
                break;
        }
    }

    internal static void ResetStatics()
    {
        _pressEndPageButton = false;
        _reset = false;
    }
}

/// <summary>Carries out the keyboard's requests at the start of a frame's update.</summary>
public sealed class PlayerCommandRunner : Component
{
    protected override void Update() => PlayerCommands.Run();
}

/// <summary>A small on-screen button that builds the current level anew.</summary>
public sealed class ResetButton : Component
{
    internal ButtonScript? _button;

    private Action? _click;

    protected override void Awake()
    {
        _click = ResetButtonOnClick;
        _button?.onClick.Add(_click);
    }

    /// <summary>Tears the level down and starts the same level number with a new layout.</summary>
    public static void ResetButtonOnClick()
    {
        GameController.DestroyLevel();
        GameController.GameStart();
    }
}
