using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Input;
using LaceStep.Engine.Storage;
using LaceStep.Game;

namespace LaceStep.Play;

/// <summary>
/// Runs the game's frames for the window and for a headless run alike: it takes each frame's
/// input from the person, the built-in player (the pointer; the window's keys still count) or a
/// replay (all of it), writes it to the recording, and cuts the play into attempts.
/// </summary>
/// <remarks>
/// A recorded or replayed run advances every frame by the same fixed frame time, whatever the real
/// frame took: physics then sees the same steps on playback and the results come out the same.
/// At the window's 60 frames a second, that is real time.
/// </remarks>
public sealed class PlaySession : IDisposable
{
    private readonly Runtime _runtime;
    private readonly AutoPlayer? _player;
    private readonly ReplayTape? _tape;
    private Action? _startLevel;

    private PlaySession(Runtime runtime, PointerDriver driver, Replay? replay, ReplayWriter? recording, float? fixedFrameTime,
        ReplayWriter? journal)
    {
        _runtime = runtime;
        Driver = driver;
        Recording = recording;
        Journal = journal;
        FixedFrameTime = fixedFrameTime;
        if (replay?.Header.Random is { } state)
        {
            // The replay of one level of a longer run: the scene's objects start in a frame of no
            // time, then the level is built at the start of frame 0 from the random state and the
            // step phase the run had there, before that frame's physics steps, as it was built then.
            GameController.HoldFirstLevel();
            runtime.RunFrame(0f, FrameInput.Idle);
            double phase = replay.Header.StepPhase;
            _startLevel = () =>
            {
                StopStarting();
                Rng.Restore(state);
                _runtime.StepPhase = phase;
                GameController.GameStart();
            };
            runtime.InputArrived.Add(_startLevel);
        }

        if (driver == PointerDriver.AutoPlayer)
        {
            _player = new AutoPlayer(runtime);
        }
        else if (driver == PointerDriver.Replay)
        {
            _tape = new ReplayTape(replay!);
        }

        Attempts = new AttemptLog();
    }

    public PointerDriver Driver { get; }

    public ReplayWriter? Recording { get; }

    /// <summary>A second writer given each frame's input as the recording is (a headless run's journal of the level in play); results are its owner's to write.</summary>
    public ReplayWriter? Journal { get; }

    /// <summary>The frame time every frame runs with, when fixed (recording, replay, headless).</summary>
    public float? FixedFrameTime { get; }

    public AttemptLog Attempts { get; }

    public AutoPlayer? Player => _player;

    /// <summary>Frames run so far.</summary>
    public long Frame { get; private set; }

    /// <summary>Game time run so far, in seconds: frames that stood paused add none.</summary>
    public double Seconds { get; private set; }

    /// <summary>A replay whose presses are all played and whose recorded end is reached.</summary>
    public bool IsReplayDone => _tape is { } t && t.IsDone && Frame >= (t.Replay.EndFrame ?? t.Replay.LastInputFrame + 60);

    /// <summary>The header of a recording of this session, from the state the game starts in.</summary>
    public static ReplayHeader HeaderFor(ulong seed, Vector2 screen, float frameTime) =>
        new(seed, PlayerData.CurrentLevel, PlayerData.CurrentIndexGenerator, frameTime, screen);

    /// <summary>
    /// A session on a booted game. A recording fixes the frame time to the header's; a replay plays
    /// with the replay's own.
    /// </summary>
    public static PlaySession Start(Runtime runtime, PointerDriver driver, Replay? replay = null, ReplayWriter? recording = null,
        float? fixedFrameTime = null, ReplayWriter? journal = null)
    {
        if (driver == PointerDriver.Replay)
        {
            ArgumentNullException.ThrowIfNull(replay);
            fixedFrameTime = replay.Header.FrameTime;
            runtime.Input.ScreenSize = replay.Header.Screen;
        }

        return new PlaySession(runtime, driver, replay, recording, fixedFrameTime, journal);
    }

    /// <summary>
    /// Runs one frame; <paramref name="live"/> is what the window was given (pointer, actions,
    /// background state). A replay plays its own input and leaves the live one aside.
    /// </summary>
    public void RunFrame(float realFrameTime, in FrameInput live)
    {
        float frameTime = FixedFrameTime ?? realFrameTime;
        FrameInput input = Driver switch
        {
            PointerDriver.AutoPlayer => live with { Pointer = _player!.Next(frameTime) },
            PointerDriver.Replay => _tape!.Sample(Frame),
            _ => live,
        };

        Recording?.Record(Frame, input);
        Journal?.Record(Frame, input);
        // An attempt that ends inside this frame counts the frame's game time, which a paused frame has none of.
        float gameTime = float.IsFinite(frameTime) ? Math.Clamp(frameTime, 0f, Runtime.MaxFrameTime) : 0f;
        Attempts.BeginFrame(Frame, Seconds, gameTime);
        double before = _runtime.Time;
        _runtime.RunFrame(frameTime, input);
        Frame++;
        Seconds += _runtime.Time - before;
        while (Attempts.TryTake(out var attempt))
        {
            Recording?.Result(Frame - 1, attempt.ToString());
            Ended?.Invoke(attempt);
        }
    }

    /// <summary>Raised after the frame in which an attempt ended.</summary>
    public event Action<Attempt>? Ended;

    /// <summary>Ends the recording with the number of frames run, so a playback stops where this run did.</summary>
    public void Dispose()
    {
        StopStarting();
        Attempts.Dispose();
        Recording?.End(Frame);
        Recording?.Dispose();
    }

    private void StopStarting()
    {
        if (_startLevel is not null)
        {
            _runtime.InputArrived.Remove(_startLevel);
            _startLevel = null;
        }
    }
}
