using LaceStep.Core;
using LaceStep.Engine.Events;
using Timer = LaceStep.Core.Timer;

namespace LaceStep.Game;

/// <summary>
/// Counts the apples eaten in a row. The tenth switches boost mode on for a number of global timer
/// ticks; bad food outside boost mode empties the count. Every change is published through events.
/// </summary>
public static class BoosterController
{
    public const int DefaultCountAppleToBoost = 10;
    public const int DefaultBoostDuration = 10;

    /// <summary>Apple count that switches boost mode on.</summary>
    public static int CountAppleToBoost = DefaultCountAppleToBoost;

    /// <summary>Length of boost mode in global timer ticks.</summary>
    public static int BoostDuration = DefaultBoostDuration;

    private static bool _isBoostEnable;
    private static int _countApple;
    private static float _timeToEndBoost;
    private static Timer? _timer = new();
    private static Timer? _boostTimer;
    private static Action? _complete;
    private static Action<float>? _tick;

    /// <summary>Raised on every assignment of <see cref="IsBoostEnable"/>.</summary>
    public static GameEvent<bool> BoostEnableChanged { get; private set; } = new();

    /// <summary>Raised when <see cref="CountApple"/> changes.</summary>
    public static GameEvent<int> CountAppleChanged { get; private set; } = new();

    /// <summary>Raised on every assignment of <see cref="TimeToEndBoost"/>.</summary>
    public static GameEvent<float> TimeToEndBoostChanged { get; private set; } = new();

    /// <summary>Switching on resets the elapsed ticks and starts the countdown; raised also when unchanged.</summary>
    public static bool IsBoostEnable
    {
        get => _isBoostEnable;
        set
        {
            _isBoostEnable = value;
            if (value)
            {
                TimeToEndBoost = 0f;
                StartTimer();
                Presentation.GameSounds.Play(Presentation.SoundCue.Boost);
            }

            BoostEnableChanged.Raise(value);
        }
    }

    /// <summary>Setting an unchanged count does nothing; reaching exactly the boost count switches boost on.</summary>
    public static int CountApple
    {
        get => _countApple;
        set
        {
            if (value == _countApple)
            {
                return;
            }

            _countApple = value;
            if (value == CountAppleToBoost)
            {
                IsBoostEnable = true;
            }

            CountAppleChanged.Raise(value);
        }
    }

    /// <summary>Ticks elapsed in the current boost (not the ticks left, despite the name).</summary>
    public static float TimeToEndBoost
    {
        set
        {
            _timeToEndBoost = value;
            TimeToEndBoostChanged.Raise(value);
        }
    }

    /// <summary>Ticks elapsed in the current boost, 0 outside it.</summary>
    public static float ElapsedBoostTicks => _timeToEndBoost;

    /// <summary>The countdown of the current boost, if any.</summary>
    public static Timer? CurrentTimer => _timer;

    public static void Init() => _timer = new Timer();

    public static void AddApple()
    {
        if (!_isBoostEnable)
        {
            CountApple = _countApple + 1;
        }
    }

    public static void AddShit()
    {
        if (!_isBoostEnable)
        {
            CountApple = 0;
        }
    }

    /// <summary>A level was lost, won or restarted: boost off, count 0, no countdown.</summary>
    public static void GameOver()
    {
        IsBoostEnable = false;
        CountApple = 0;
        TimeToEndBoost = 0f;
        ForceStopTimer();
    }

    public static void StartTimer()
    {
        // One countdown, kept on the global tick and started again from zero on every boost.
        _timer?.StopTimer();
        _boostTimer ??= new Timer(staysOnTick: true);
        _timer = _boostTimer;
        _complete ??= TimerComplete;
        _tick ??= Tick;
        _timer.Restart(_complete, _tick, BoostDuration);
    }

    public static void ForceStopTimer()
    {
        _timer?.StopTimer();
        _timer = null;
    }

    public static void TimerComplete()
    {
        IsBoostEnable = false;
        CountApple = 0;
        TimeToEndBoost = 0f;
    }

    public static void Tick(float time) => TimeToEndBoost = time;

    internal static void ResetStatics()
    {
        CountAppleToBoost = DefaultCountAppleToBoost;
        BoostDuration = DefaultBoostDuration;
        _isBoostEnable = false;
        _countApple = 0;
        _timeToEndBoost = 0f;
        _timer = new Timer();
        _boostTimer = null;
        _complete = null;
        _tick = null;
        BoostEnableChanged = new GameEvent<bool>();
        CountAppleChanged = new GameEvent<int>();
        TimeToEndBoostChanged = new GameEvent<float>();
    }
}
