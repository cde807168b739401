using LaceStep.Game;

namespace LaceStep.Play;

/// <summary>
/// Follows the game's own events and cuts the play into attempts: an attempt begins when play
/// starts (a level start or a restart) and ends when play stops, as a win when both sneakers
/// reached the finish in between, as a loss otherwise.
/// </summary>
public sealed class AttemptLog : IDisposable
{
    private readonly Action _started;
    private readonly Action _stopped;
    private readonly Action<bool> _boost;
    private readonly Queue<Attempt> _ended = new();

    private long _frame;
    private double _frameStartSeconds;
    private float _frameTime;
    private bool _running;
    private int _level;
    private long _startFrame;
    private double _startSeconds;
    private int _applesAtStart;
    private int _boosts;
    private bool _boostOn;

    public AttemptLog()
    {
        _started = Started;
        _stopped = Stopped;
        _boost = on =>
        {
            if (on && !_boostOn && _running)
            {
                _boosts++;
            }

            _boostOn = on;
        };
        GameController.GameStarted.Add(_started);
        GameController.GameStopped.Add(_stopped);
        BoosterController.BoostEnableChanged.Add(_boost);
    }

    public int Count { get; private set; }

    public int Won { get; private set; }

    public int Lost => Count - Won;

    /// <summary>Whether an attempt is under way.</summary>
    public bool IsRunning => _running;

    /// <summary>The frame the running (or last) attempt began in.</summary>
    public long StartFrame => _startFrame;

    /// <summary>Call before each frame: its number (from 0), the game time before it and its frame time.</summary>
    public void BeginFrame(long frame, double seconds, float frameTime)
    {
        _frame = frame;
        _frameStartSeconds = seconds;
        _frameTime = frameTime;
    }

    /// <summary>Takes the next attempt that has ended since the last call.</summary>
    public bool TryTake(out Attempt attempt) => _ended.TryDequeue(out attempt);

    public void Dispose()
    {
        GameController.GameStarted.Remove(_started);
        GameController.GameStopped.Remove(_stopped);
        BoosterController.BoostEnableChanged.Remove(_boost);
    }

    private void Started()
    {
        // A level built again while one runs (the reset button) begins a new attempt; the old one
        // is left uncounted.
        _running = true;
        _level = PlayerData.CurrentLevel;
        _startFrame = _frame;
        _startSeconds = _frameStartSeconds;
        _applesAtStart = CollisionController.EatenApples;
        _boosts = 0;
    }

    private void Stopped()
    {
        if (!_running)
        {
            return;
        }

        // A win is read off the finish itself, both sneakers on it: play stops before the finish
        // event reaches listeners added after the game controller.
        _running = false;
        bool won = FinishController.FinishedBoots.Count >= 2;
        Count++;
        if (won)
        {
            Won++;
        }

        // The stop comes inside a frame, which counts as part of the attempt.
        long frames = _frame + 1 - _startFrame;
        double seconds = _frameStartSeconds + _frameTime - _startSeconds;
        _ended.Enqueue(new Attempt(Count, _level, won, _startFrame, frames, seconds,
            CollisionController.EatenApples - _applesAtStart, _boosts));
    }
}
