using LaceStep.Engine.Core;
using LaceStep.Engine.UI;
using LaceStep.Game;
using LaceStep.Publisher;

namespace LaceStep.UI;

/// <summary>
/// Pauses the game for the player (the pause action) or for the window (minimised, focus lost): the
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
