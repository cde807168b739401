using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Input;
using LaceStep.Engine.Storage;

namespace LaceStep.Engine.Hosting;

/// <summary>
/// Runs the engine's frame loop without a window: frames with given frame times and scripted
/// pointer presses and actions, so a test can play deterministically, frame by frame.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    private bool _pointerDown;
    private bool _pendingDown;
    private bool _pendingUp;
    private FrameInput _pendingActions;

    internal HeadlessHost(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions { Log = new GameLog { EchoToStandardError = false } };
        Runtime = new Runtime(options);
    }

    internal Runtime Runtime { get; }

    internal GameLog Log => Runtime.Log;

    internal IKeyValueStore Store => Runtime.Store;

    /// <summary>Pointer position in window pixels, used for UI hits.</summary>
    internal Vector2 PointerPosition { get; set; }

    internal bool IsPointerDown => _pointerDown;

    /// <summary>Whether the frames run as in a window that is minimised or without the focus.</summary>
    internal bool InBackground { get; set; }

    /// <summary>The next frame asks for the given action (its number as the game defines it).</summary>
    internal HeadlessHost Ask(int action)
    {
        _pendingActions = _pendingActions.With(action);
        return this;
    }

    /// <summary>The next frame sees the pointer go down.</summary>
    internal HeadlessHost Press()
    {
        _pendingDown = true;
        return this;
    }

    /// <summary>The next frame sees the pointer go up.</summary>
    internal HeadlessHost Release()
    {
        _pendingUp = true;
        return this;
    }

    /// <summary>Runs one frame with the pending pointer edges.</summary>
    internal HeadlessHost Frame(float frameTime = DefaultFrameTime)
    {
        bool down = _pendingDown;
        bool up = _pendingUp;
        _pendingDown = false;
        _pendingUp = false;
        if (down)
        {
            _pointerDown = true;
        }

        if (up && !down)
        {
            _pointerDown = false;
        }

        var pointer = new PointerSample(down, up, _pointerDown, PointerPosition);
        ulong actions = _pendingActions.Actions;
        _pendingActions = default;
        Runtime.RunFrame(frameTime, new FrameInput(pointer, actions, InBackground));
        if (up && down)
        {
            // Both edges in one frame: the press is seen first, the pointer is up afterwards.
            _pointerDown = false;
        }

        return this;
    }

    internal HeadlessHost Frames(int count, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < count; i++)
        {
            Frame(frameTime);
        }

        return this;
    }

    /// <summary>Press, hold for the given frames (the press frame included), then release on the next frame.</summary>
    internal HeadlessHost Tap(int holdFrames, float frameTime = DefaultFrameTime)
    {
        Press();
        Frames(Math.Max(1, holdFrames), frameTime);
        Release();
        return Frame(frameTime);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    internal bool RunUntil(Func<bool> condition, int maxFrames, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame(frameTime);
        }

        return condition();
    }

    internal double Seconds(double seconds, float frameTime = DefaultFrameTime)
    {
        int frames = (int)Math.Ceiling(seconds / frameTime - 1e-9);
        Frames(frames, frameTime);
        return frames * frameTime;
    }
}
