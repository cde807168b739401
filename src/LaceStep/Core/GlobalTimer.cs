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

/// <summary>
/// Counts coarse ticks up to a whole-number duration, reports each tick, then completes. A timer
/// that has stopped or completed leaves the global tick, so finished timers do not pile up.
/// </summary>
public sealed class Timer
{
    private Action? _complete;
    private Action<float>? _tick;
    private Action<int>? _subscription;
    private int _timerDuration;
    private int _currentTime;
    private bool _isStarted;

    public bool IsStarted => _isStarted;

    public int CurrentTime => _currentTime;

    public void StartTimer(Action? complete, Action<float>? tick, int duration)
    {
        _complete = complete;
        _tick = tick;
        _timerDuration = duration;
        if (_subscription is null)
        {
            _subscription = GlobalTick;
            GlobalTimer.Tick.Add(_subscription);
        }

        _isStarted = true;
    }

    public void GlobalTick(int tickDelta)
    {
        if (!_isStarted)
        {
            return;
        }

        if (_currentTime < _timerDuration)
        {
            _currentTime += tickDelta;
            _tick?.Invoke(_currentTime);
            return;
        }

        _complete?.Invoke();
        _isStarted = false;
        Detach();
    }

    public void StopTimer()
    {
        _isStarted = false;
        Detach();
    }

    private void Detach()
    {
        if (_subscription is not null)
        {
            GlobalTimer.Tick.Remove(_subscription);
            _subscription = null;
        }
    }
}
