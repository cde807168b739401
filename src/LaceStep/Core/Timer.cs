namespace LaceStep.Core;

/// <summary>
/// Counts coarse ticks up to a whole-number duration, reports each tick, then completes. A timer
/// that has stopped or completed leaves the global tick, so finished timers do not pile up. A kept
/// timer counts again from zero with <see cref="Restart"/>; one made to stay on the global tick
/// keeps listening while stopped, so starting it again subscribes nothing anew.
/// </summary>
public sealed class Timer(bool staysOnTick = false)
{
    private Action? _complete;
    private Action<float>? _tick;
    private Action<int>? _globalTick;

    // The global tick listened to, or null while not listening.
    private Engine.Events.GameEvent<int>? _subscribedTo;
    private int _starts;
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
        _starts++;
        if (!ReferenceEquals(_subscribedTo, GlobalTimer.Tick))
        {
            // Not listening yet, or the global tick was made anew (a reset of the game's statics):
            // listen to the one there is now.
            _globalTick ??= GlobalTick;
            _subscribedTo = GlobalTimer.Tick;
            _subscribedTo.Add(_globalTick);
        }

        _isStarted = true;
    }

    /// <summary>
    /// Stops the timer and starts it again from zero, as a new timer started now would count: it
    /// hears the global tick after everything already listening, or, made to stay on the tick,
    /// where it first joined it.
    /// </summary>
    public void Restart(Action? complete, Action<float>? tick, int duration)
    {
        StopTimer();
        _currentTime = 0;
        StartTimer(complete, tick, duration);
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

        // A completion that starts this timer again leaves the new count running.
        int starts = _starts;
        _complete?.Invoke();
        if (starts != _starts)
        {
            return;
        }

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
        if (_subscribedTo is not null && !staysOnTick)
        {
            _subscribedTo.Remove(_globalTick!);
            _subscribedTo = null;
        }
    }
}
