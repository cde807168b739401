namespace LaceStep.Core;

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
