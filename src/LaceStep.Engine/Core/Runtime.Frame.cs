using LaceStep.Engine.Events;
using LaceStep.Engine.Input;

namespace LaceStep.Engine.Core;

// The frame loop: fixed steps, start passes, updates and the lists of components to update.
public sealed partial class Runtime
{
    // Guards the accumulator against rounding: 1/60 s frames must give exactly 5 steps per 6 frames.
    private const double StepEpsilon = 1e-7;

    private readonly List<Component?> _updates = [];
    private readonly List<Component?> _fixedUpdates = [];
    private readonly List<Component> _pendingStart = [];
    private int _updateHoles;
    private int _fixedHoles;
    private double _accumulator;
    private bool _paused;
    private bool _resumed;
    private bool _lastPointerDown;

    /// <summary>
    /// While paused a frame only samples the pointer, hands it to the UI and draws: no game time passes, and physics,
    /// updates, routines and tweens stand still where they are, so that resuming goes on exactly
    /// from there. A press or release that happened during the pause reaches the game in the first
    /// frame after it.
    /// </summary>
    public bool IsPaused
    {
        get => _paused;
        set
        {
            if (_paused && !value)
            {
                _resumed = true;
            }

            _paused = value;
        }
    }

    /// <summary>
    /// Raised at the start of every frame, paused ones included, once the frame's input is in
    /// <see cref="Input"/>: the game acts on the frame's actions here (a pause asked for in this
    /// frame already holds for it, and a paused game can be resumed).
    /// </summary>
    public GameEvent InputArrived { get; } = new();

    /// <summary>
    /// Raised in every frame that runs, once the tweens have moved and before the frame is drawn:
    /// from here on nothing moves until the drawing, so what has to sit on an animated object as it
    /// is drawn (a line between two bodies whose models squash and tilt) takes its place here.
    /// Headless runs raise it too.
    /// </summary>
    public GameEvent Posed { get; } = new();

    /// <summary>
    /// Game time carried towards the next fixed step (below the step's length). Which frames take
    /// a step follows from it, so a run played again from the middle puts it back to take its
    /// steps in the same frames.
    /// </summary>
    public double StepPhase
    {
        get => _accumulator;
        set => _accumulator = double.IsFinite(value) ? Math.Clamp(value, 0, FixedStep) : 0;
    }

    /// <summary>
    /// The real time the frame being run was given, in seconds, paused frames included (game time
    /// stands still in those): what on-screen timers that run during a pause count with.
    /// </summary>
    public float FrameTime { get; private set; }

    /// <summary>Runs one frame in the fixed order of the platform.</summary>
    public void RunFrame(float frameTime, in FrameInput input)
    {
        Current = this;
        if (IsInFrame)
        {
            throw new InvalidOperationException("a frame is already running");
        }

        IsInFrame = true;
        try
        {
            Input.Begin(input);
            FrameTime = float.IsFinite(frameTime) ? Math.Max(0f, frameTime) : 0f;
            if (InputArrived.HasCallbacks)
            {
                InputArrived.Raise();
            }

            if (_paused)
            {
                // The UI still takes the pointer, so a paused game's panels can be pressed.
                Ui.ProcessPointer(Input);
                Draw?.Invoke();
                return;
            }

            float dt = float.IsFinite(frameTime) ? Math.Clamp(frameTime, 0f, MaxFrameTime) : 0f;
            FrameCount++;
            Time += dt;
            DeltaTime = dt;

            // 1. Input, and pointer events of the UI.
            var sample = input.Pointer;
            if (_resumed && !sample.WentDown && !sample.WentUp && sample.IsDown != _lastPointerDown)
            {
                // The pointer changed while the frames were paused: the edge comes now.
                sample = sample with { WentDown = sample.IsDown, WentUp = !sample.IsDown };
            }

            _resumed = false;
            _lastPointerDown = !sample.WentUp && (sample.IsDown || sample.WentDown);
            if (sample != input.Pointer)
            {
                Input.Begin(input with { Pointer = sample });
            }

            Ui.ProcessPointer(Input);

            // 2. Fixed steps.
            _accumulator += dt;
            while (_accumulator + StepEpsilon >= FixedStep)
            {
                _accumulator -= FixedStep;
                RunFixedStep();
            }

            if (_accumulator < 0)
            {
                _accumulator = 0;
            }

            DeltaTime = dt;

            // 3. Update.
            RunPendingStarts();
            RunUpdates();
            FlushDestroyed();

            // 4. Delayed routines.
            Routines.ResumeFramePhase();

            // 5. Tweens and sequences.
            Tweens.Advance(dt);
            FlushDestroyed();
            if (Posed.HasCallbacks)
            {
                Posed.Raise();
            }

            // 6. Drawing.
            Draw?.Invoke();

            // 7. End of frame.
            Routines.ResumeEndOfFrame();
            FlushDestroyed();
        }
        finally
        {
            IsInFrame = false;
        }

        if (_pendingScene is not null)
        {
            string name = _pendingScene;
            _pendingScene = null;
            LoadSceneNow(name);
        }
    }

    private void RunFixedStep()
    {
        InFixedStep = true;
        DeltaTime = FixedStep;
        try
        {
            RunPendingStarts();
            int count = _fixedUpdates.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _fixedUpdates[i];
                if (c is not null && c.IsLive && !c.IsDestroyed)
                {
                    Invoke(c, static x => x.CallFixedUpdate());
                }
            }

            Compact(_fixedUpdates, ref _fixedHoles, isFixed: true);
            ActiveScene.Physics.Step(FixedStep);
            ActiveScene.Physics.DeliverTriggerMessages();
        }
        finally
        {
            InFixedStep = false;
        }
    }

    private void RunUpdates()
    {
        int count = _updates.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updates[i];
            if (c is not null && c.IsLive && !c.IsDestroyed)
            {
                Invoke(c, static x => x.CallUpdate());
            }
        }

        Compact(_updates, ref _updateHoles, isFixed: false);
    }

    private void Invoke(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // One faulty component must not stop the frame for everything else.
            Log.Error($"{c.GetType().Name} on {c.GameObject} failed: {ex}");
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Components that become live while starts run get their Start in the next pass.
        int count = _pendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            c.IsStartQueued = false;
            if (c.IsLive && !c.IsStarted && !c.IsDestroyed)
            {
                c.IsStarted = true;
                Invoke(c, static x => x.CallStart());
            }
        }

        // Those that were not live stay out of the queue until they become live again.
        _pendingStart.RemoveRange(0, count);
    }

    private static void Compact(List<Component?> list, ref int holes, bool isFixed)
    {
        if (holes == 0)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (c is null)
            {
                continue;
            }

            if (isFixed)
            {
                c.FixedSlot = write;
            }
            else
            {
                c.UpdateSlot = write;
            }

            list[write++] = c;
        }

        list.RemoveRange(write, list.Count - write);
        holes = 0;
    }
}
