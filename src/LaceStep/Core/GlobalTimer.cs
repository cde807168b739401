using LaceStep.Engine.Events;

namespace LaceStep.Core;

/// <summary>Turns the frame event into a coarse tick of about one second.</summary>
public static class GlobalTimer
{
    private static bool _isTimerStarted;
    private static float _currentTime;

    /// <summary>Raised once per coarse tick with the tick size, always 1.</summary>
    public static GameEvent<int> Tick { get; private set; } = new();

    public static bool IsTimerStarted => _isTimerStarted;

    public static void Init() => ApplicationObserver.MonoUpdate.Add(MonoUpdate);

    public static void StartTimer() => _isTimerStarted = true;

    /// <summary>
    /// A tick fires in the first frame after the accumulated time reached one second; that frame's
    /// time is not counted and the excess is dropped, so a long frame gives one tick, never several.
    /// </summary>
    public static void MonoUpdate(float deltaTime)
    {
        if (!_isTimerStarted)
        {
            return;
        }

        if (_currentTime < 1f)
        {
            _currentTime += deltaTime;
            return;
        }

        Tick.Raise(1);
        _currentTime = 0f;
    }

    internal static void ResetStatics()
    {
        _isTimerStarted = false;
        _currentTime = 0f;
        Tick = new GameEvent<int>();
    }
}
