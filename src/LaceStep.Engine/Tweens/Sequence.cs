namespace LaceStep.Engine.Tweens;

/// <summary>
/// Tweens, intervals and callbacks placed on one time line. The sequence keeps a single elapsed
/// time; its ease maps that time to a position on the time line, and every item is shown at that
/// position. It is built in the frame it is made and cannot change once it plays. Without an ease
/// set it runs linearly.
/// </summary>
public sealed class Sequence : TweenBase
{
    private Item[] _items = new Item[4];
    private int _count;
    private float _duration;
    private float _lastPlacedStart;

    // Positions at which an item ends or a callback sits, in order. Moving forward, the sequence
    // stops at each one it passes, so callbacks run in time order and see the values of their time.
    private float[] _stops = [];
    private int _stopCount;
    private int _nextStop;
    private float _lastPosition = float.NegativeInfinity;
    private bool _played;

    internal Sequence(TweenRunner runner)
        : base(runner, Ease.Linear)
    {
    }

    internal override float Duration => _duration;

    /// <summary>Places a tween after everything placed so far.</summary>
    public Sequence Append(TweenBase tween) => Place(_duration, tween);

    /// <summary>Places a tween at the start of the item placed last (after an interval: the interval's start).</summary>
    public Sequence Join(TweenBase tween) => Place(_lastPlacedStart, tween);

    /// <summary>Places a tween at a time of the sequence, in seconds.</summary>
    internal Sequence Insert(float time, TweenBase tween) => Place(CheckTime(time, nameof(time)), tween);

    /// <summary>A pause after everything placed so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureOpen();
        CheckTime(seconds, nameof(seconds));
        _lastPlacedStart = _duration;
        _duration += seconds;
        return this;
    }

    /// <summary>A callback at the end of everything placed so far.</summary>
    public Sequence AppendCallback(Action callback) => PlaceCallback(_duration, callback);

    /// <summary>A callback at a time of the sequence, in seconds.</summary>
    internal Sequence InsertCallback(float time, Action callback) => PlaceCallback(CheckTime(time, nameof(time)), callback);

    private Sequence Place(float start, TweenBase tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureOpen();
        if (tween.Parent is not null)
        {
            throw new InvalidOperationException($"{tween} is already in a sequence");
        }

        if (tween.HasStarted || !tween.IsActive)
        {
            throw new InvalidOperationException($"{tween} has already played or was killed; a sequence takes only new tweens");
        }

        for (Sequence? s = this; s is not null; s = s.Parent)
        {
            if (ReferenceEquals(s, tween))
            {
                throw new InvalidOperationException("a sequence cannot hold itself");
            }
        }

        float length = tween.FullDuration;
        if (float.IsInfinity(length))
        {
            throw new ArgumentException($"{tween} loops without end and cannot be placed in a sequence", nameof(tween));
        }

        tween.Parent = this;
        Add(new Item { Start = start, Length = length, Tween = tween });
        return this;
    }

    private Sequence PlaceCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureOpen();
        Add(new Item { Start = time, Callback = callback });
        return this;
    }

    private void Add(Item item)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
        }

        // Items stay ordered by start; items starting together keep the order they were placed in.
        int at = _count;
        while (at > 0 && _items[at - 1].Start > item.Start)
        {
            _items[at] = _items[at - 1];
            at--;
        }

        _items[at] = item;
        _count++;
        _lastPlacedStart = item.Start;
        _duration = Math.Max(_duration, item.Start + item.Length);
    }

    private void EnsureOpen()
    {
        if (HasStarted || _played)
        {
            throw new InvalidOperationException("a sequence cannot change once it has started playing");
        }

        if (!IsActive)
        {
            throw new InvalidOperationException("the sequence was killed or has ended");
        }
    }

    private protected override void OnFirstPlay()
    {
        // The items cannot change once the sequence has played, so a restart keeps its stops.
        if (_played)
        {
            return;
        }

        _played = true;

        // The distinct ends in ascending order, sorted in one array of their own.
        var stops = new float[_count];
        for (int i = 0; i < _count; i++)
        {
            stops[i] = _items[i].Start + _items[i].Length;
        }

        Array.Sort(stops);
        int distinct = 0;
        for (int i = 0; i < stops.Length; i++)
        {
            if (distinct == 0 || stops[i] != stops[distinct - 1])
            {
                stops[distinct++] = stops[i];
            }
        }

        _stops = stops;
        _stopCount = distinct;
    }

    private protected override void OnRestart()
    {
        _nextStop = 0;
        _lastPosition = float.NegativeInfinity;
        for (int i = 0; i < _count; i++)
        {
            _items[i].Fired = false;
            _items[i].Tween?.ResetToStart();
        }
    }

    private protected override void OnLoopRestart()
    {
        _nextStop = 0;
        _lastPosition = float.NegativeInfinity;
        for (int i = 0; i < _count; i++)
        {
            _items[i].Fired = false;
            _items[i].Tween?.ResetForLoop();
        }
    }

    private protected override void Evaluate(float loopTime)
    {
        // The whole sequence's ease turns its own time into a position on the time line.
        float position = _duration > 0f ? _duration * EasedFraction(loopTime) : 0f;
        if (position > _lastPosition)
        {
            while (_nextStop < _stopCount && _stops[_nextStop] <= position)
            {
                ShowAt(_stops[_nextStop++]);
                if (!IsActive)
                {
                    return;
                }
            }
        }

        ShowAt(position);
        _lastPosition = position;
    }

    private void ShowAt(float position)
    {
        for (int i = 0; i < _count; i++)
        {
            ref Item item = ref _items[i];
            if (item.Tween is null)
            {
                if (!item.Fired && position >= item.Start)
                {
                    item.Fired = true;
                    Invoke(item.Callback);
                    if (!IsActive)
                    {
                        return;
                    }
                }

                continue;
            }

            var tween = item.Tween;
            // Not yet reached in this loop: it waits, and keeps the values an earlier loop left.
            if (!tween.IsActive || (position < item.Start && double.IsNaN(tween.LastGoto)))
            {
                continue;
            }

            double local = Math.Clamp((double)position - item.Start, 0.0, item.Length);
            bool atEnd = local >= item.Length - 1e-6;
            if (atEnd)
            {
                local = item.Length;
            }

            if (local == tween.LastGoto)
            {
                continue;
            }

            tween.LastGoto = local;
            try
            {
                tween.Goto(local, atEnd);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Only the child whose value cannot be written stops; the rest of the sequence, and
                // the callbacks it still holds, go on.
                Runner.Log.Error($"{tween} in {this} failed and was killed: {ex}");
                tween.Kill();
            }

            if (!IsActive)
            {
                return;
            }
        }
    }

    private struct Item
    {
        public float Start;
        public float Length;
        public TweenBase? Tween;
        public Action? Callback;
        public bool Fired;
    }
}
