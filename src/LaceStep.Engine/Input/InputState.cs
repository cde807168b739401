using System.Numerics;

namespace LaceStep.Engine.Input;

/// <summary>The input of the frame being run.</summary>
public sealed class InputState
{
    internal PointerSample Pointer => Frame.Pointer;

    /// <summary>All of this frame's input, actions and background state included.</summary>
    public FrameInput Frame { get; private set; }

    /// <summary>Window size in pixels; the UI layout scales to it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    public bool PointerWentDown => Pointer.WentDown;

    public bool PointerWentUp => Pointer.WentUp;

    internal bool PointerIsDown => Pointer.IsDown;

    /// <summary>Whether the frame asks for the given action.</summary>
    internal bool Has(int action) => Frame.Has(action);

    internal void Begin(in FrameInput input) => Frame = input;
}
