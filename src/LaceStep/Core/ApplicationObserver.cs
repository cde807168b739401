using LaceStep.Engine.Core;
using LaceStep.Engine.Events;

namespace LaceStep.Core;

/// <summary>
/// The main scene's hub: republishes the frame and physics-step callbacks and the primary pointer
/// (less presses that began on a button) as the game's events. The start-up sequence that sits beside it on the same object starts the
/// static subsystems right after the hub has woken.
/// </summary>
public sealed class ApplicationObserver : Component
{
    private static bool _isPressed;
    private static ApplicationObserver? _instance;

    /// <summary>Parent of all food items of a level (set in the scene).</summary>
    internal Transform? _eatContainer;

    public static GameEvent<float> MonoUpdate { get; private set; } = new();

    public static GameEvent<float> MonoFixedUpdate { get; private set; } = new();

    /// <summary>Raised every frame with the press flag.</summary>
    public static GameEvent<bool> Clicked { get; private set; } = new();

    /// <summary>Raised when the press flag is about to change; <see cref="IsPressed"/> still reads the old value.</summary>
    public static GameEvent IsClickedChanged { get; private set; } = new();

    public static Transform EatContainer => _instance!._eatContainer!;

    public static ApplicationObserver? Instance => _instance;

    public static bool IsPressed
    {
        get => _isPressed;
        private set
        {
            if (value != _isPressed && IsClickedChanged.HasCallbacks)
            {
                IsClickedChanged.Raise();
            }

            _isPressed = value;
        }
    }

    protected override void Awake()
    {
        _instance = this;
        Time.TargetFrameRate = 60;
    }

    protected override void Update()
    {
        if (MonoUpdate.HasCallbacks)
        {
            MonoUpdate.Raise(Time.DeltaTime);
        }

        // A press that went down on a button belongs to the button, wherever it is dragged; one
        // that went down on the track stays a press of the game, dragged over a button or not.
        var runtime = Runtime.Require();
        var input = runtime.Input;
        if (input.PointerWentDown && !runtime.Ui.PressBeganOnUi)
        {
            IsPressed = true;
        }
        else if (input.PointerWentUp)
        {
            IsPressed = false;
        }

        if (Clicked.HasCallbacks)
        {
            Clicked.Raise(_isPressed);
        }
    }

    protected override void FixedUpdate()
    {
        if (MonoFixedUpdate.HasCallbacks)
        {
            MonoFixedUpdate.Raise(Time.DeltaTime);
        }
    }

    internal static void ResetStatics()
    {
        _isPressed = false;
        _instance = null;
        MonoUpdate = new GameEvent<float>();
        MonoFixedUpdate = new GameEvent<float>();
        Clicked = new GameEvent<bool>();
        IsClickedChanged = new GameEvent();
    }
}
