using LaceStep.Engine.Core;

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
            if (runtime.IsPaused != paused)
            {
                runtime.Log.Info(paused ? (_byPlayer ? "paused by the player" : "paused: the window is in the background") : "resumed");
            }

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
