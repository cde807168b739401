using LaceStep.Engine.Core;

namespace LaceStep.Engine.Tweens;

/// <summary>
/// Base of tweens and sequences. A tween plays from the frame it is made: the runner moves it by
/// the frame time until it ends, is completed or is killed. One inside a sequence is moved by that
/// sequence only.
/// </summary>
public abstract class TweenBase
{
    private const float EndSnap = 1e-6f;

    private State _state;
    private Ease _ease;
    private Curve? _curve;
    private float _overshoot = Easing.DefaultOvershoot;
    private float _delay;
    private int _loops = 1;
    private Action? _onComplete;

    private double _elapsed;
    private long _loop;
    private bool _endReached;

    private protected TweenBase(TweenRunner runner, Ease defaultEase)
    {
        Runner = runner;
        _ease = defaultEase;
        runner.Add(this);
    }

    private enum State : byte
    {
        Playing,
        Completed,
        Killed,
    }

    /// <summary>Still playing: neither completed nor killed (inside a sequence: while the sequence plays).</summary>
    public bool IsActive => _state == State.Playing && (Parent is null || Parent.IsActive);

    /// <summary>Reached its end on its own or through <see cref="Complete"/>.</summary>
    internal bool IsComplete => _state == State.Completed;

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    internal abstract float Duration { get; }

    internal float Delay => _delay;

    /// <summary>Number of loops; -1 loops without end.</summary>
    internal int Loops => _loops;

    /// <summary>The object this tween belongs to, for killing by target; a destroyed one stops it.</summary>
    internal object? Target { get; private set; }

    /// <summary>The sequence that controls this tween, if any.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    internal float FullDuration => _loops < 0 ? float.PositiveInfinity : _delay + (Duration * _loops);

    /// <summary>Seconds played so far, the delay included (for a tween that is not in a sequence).</summary>
    internal float Elapsed => (float)_elapsed;

    internal TweenRunner Runner { get; }

    internal bool InRunner { get; set; }

    /// <summary>True once the start values were taken.</summary>
    internal bool HasStarted { get; private set; }

    /// <summary>The time its sequence moved it to last; NaN when not yet moved in this loop.</summary>
    internal double LastGoto { get; set; } = double.NaN;

    /// <summary>Stops the tween where it is; none of its remaining callbacks run. Does nothing once it has ended.</summary>
    public void Kill()
    {
        if (_state == State.Playing)
        {
            _state = State.Killed;
        }
    }

    /// <summary>
    /// Jumps to the end: sets the end values and runs the callbacks not yet run, then the completion
    /// callback. An endless loop ends with its current loop.
    /// </summary>
    internal void Complete()
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("a tween inside a sequence is completed by its sequence");
        }

        if (_state != State.Playing)
        {
            return;
        }

        Goto(_elapsed, complete: true);
    }

    /// <summary>
    /// Plays the tween or sequence again from its start, whether it is playing, has ended or was
    /// killed: the delay and the loops start over, start values are taken anew when it next plays,
    /// and a sequence's children and callbacks all play again. Lets a caller keep one sequence and
    /// replay it instead of building a new one each time. Refused for a tween inside a sequence.
    /// </summary>
    public void Restart()
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("a tween inside a sequence is restarted with its sequence");
        }

        ResetToStart();
        if (!InRunner)
        {
            Runner.Add(this);
        }
    }

    /// <summary>Back to the state of a new tween that has not played yet (placement and settings kept).</summary>
    internal void ResetToStart()
    {
        _state = State.Playing;
        _elapsed = 0;
        _loop = 0;
        _endReached = false;
        HasStarted = false;
        LastGoto = double.NaN;
        OnRestart();
    }

    /// <summary>The tween is played again from its start.</summary>
    private protected virtual void OnRestart()
    {
    }

    public override string ToString() =>
        $"{GetType().Name}({Duration}s{(Target is null ? "" : $" on {Target}")})";

    internal void SetEaseCore(Ease ease, float overshoot)
    {
        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        }

        _ease = ease;
        _overshoot = overshoot;
        _curve = null;
    }

    internal void SetCurveCore(Curve curve) => _curve = curve ?? throw new ArgumentNullException(nameof(curve));

    internal void SetDelayCore(float delay)
    {
        EnsureNotPlaced("SetDelay");
        _delay = CheckTime(delay, nameof(delay));
    }

    internal void SetLoopsCore(int loops)
    {
        EnsureNotPlaced("SetLoops");
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops are a count of 1 or more, or -1 for endless");
        }

        _loops = loops;
    }

    internal void SetOnCompleteCore(Action? callback) => _onComplete = callback;

    internal void SetTargetCore(object? target) => Target = target;

    /// <summary>Takes the start values: called once, when the tween first plays.</summary>
    private protected abstract void OnFirstPlay();

    /// <summary>Shows the tween at a time within one loop, 0 to <see cref="Duration"/>.</summary>
    private protected abstract void Evaluate(float loopTime);

    /// <summary>A new loop begins.</summary>
    private protected virtual void OnLoopRestart()
    {
    }

    /// <summary>The ease applied to a time within the loop; the end of the loop is exactly 1.</summary>
    private protected float EasedFraction(float loopTime)
    {
        float d = Duration;
        if (loopTime >= d)
        {
            return 1f;
        }

        float t = loopTime / d;
        return _curve?.Evaluate(t) ?? Easing.Evaluate(_ease, t, _overshoot);
    }

    private protected static float CheckTime(float seconds, string name)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(name, seconds, "a time in seconds is finite and not negative");
        }

        return seconds;
    }

    /// <summary>Runs a callback; a failing one is logged and the tween goes on.</summary>
    private protected void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Runner.Log.Error($"tween callback of {this} failed: {ex}");
        }
    }

    internal void AdvanceBy(float deltaTime)
    {
        _elapsed += deltaTime;
        Goto(_elapsed, complete: false);
    }

    /// <summary>Back to the start of the first loop, as the enclosing sequence begins a new loop.</summary>
    internal void ResetForLoop()
    {
        _loop = 0;
        _endReached = false;
        LastGoto = double.NaN;
        OnLoopRestart();
    }

    /// <summary>
    /// Moves the tween to <paramref name="time"/> on its own time line (delay included): finishes
    /// each loop it passes, restarts the next, and completes at the end of the last loop or when
    /// <paramref name="complete"/> asks for it.
    /// </summary>
    internal void Goto(double time, bool complete)
    {
        if (TargetIsGone())
        {
            // The object it animates was destroyed: it stops quietly, like a kill.
            Kill();
            return;
        }

        if (!complete && time < _delay)
        {
            if (!HasStarted)
            {
                return;
            }

            time = _delay;
        }

        if (!HasStarted)
        {
            HasStarted = true;
            OnFirstPlay();
        }

        double local = Math.Max(0.0, time - _delay);
        float d = Duration;
        long loop;
        float pos;
        bool finished = complete;
        if (complete)
        {
            loop = _loops < 0 ? _loop : _loops - 1;
            pos = d;
        }
        else if (_loops >= 0 && local >= ((double)d * _loops) - EndSnap)
        {
            loop = _loops - 1;
            pos = d;
            finished = true;
        }
        else if (d <= 0f)
        {
            // An endless loop of nothing: it stays at its end.
            loop = _loop;
            pos = d;
        }
        else
        {
            loop = (long)(local / d);
            pos = (float)Math.Clamp(local - (loop * (double)d), 0.0, d);
        }

        while (_loop < loop)
        {
            Evaluate(d);
            if (!IsActive)
            {
                return;
            }

            _loop++;
            OnLoopRestart();
        }

        Evaluate(pos);
        if (!IsActive || !finished || _endReached)
        {
            return;
        }

        _endReached = true;
        if (Parent is null)
        {
            _state = State.Completed;
        }

        Invoke(_onComplete);
    }

    private bool TargetIsGone() => Target switch
    {
        Transform t => t.GameObject.IsDestroyed,
        EngineObject o => o.IsDestroyed,
        _ => false,
    };

    private void EnsureNotPlaced(string what)
    {
        if (Parent is not null || HasStarted)
        {
            throw new InvalidOperationException($"{what} must come before the tween starts playing or joins a sequence");
        }
    }
}
