using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Events;
using LaceStep.Engine.Tweens;

namespace LaceStep.Sneakers;

/// <summary>
/// The state of a sneaker and the squash and stretch of its visible model. A state change starts
/// that state's sequence on the model and runs the caller's action at a fixed point of it, so the
/// timing of a step (when the descent starts, when a landed sneaker comes to rest) is set here.
/// </summary>
public sealed class SneakerAnimator : Component
{
    /// <summary>Squash before a jump.</summary>
    public static readonly Vector3 StartJumpOne = new(1.2f, 0.6f, 1.2f);

    /// <summary>Stretch in the air.</summary>
    public static readonly Vector3 StartJumpTwo = new(1f, 1.5f, 1f);

    /// <summary>Stretch while sent down.</summary>
    public static readonly Vector3 ForceDownMoveOne = new(0.8f, 1.6f, 0.8f);

    /// <summary>Squash on landing.</summary>
    public static readonly Vector3 StoppedOne = new(1.4f, 0.7f, 1.4f);

    private static readonly Vector3 JumpTilt = new(0f, 0f, -10f);

    private SneakerState _sneakerState;
    private Sequence? _sequence;
    private Transform? _animationTransform;
    private Sequence? _jumpSequence;
    private Sequence? _downSequence;
    private Sequence? _stopSequence;
    private Action? _move;
    private Action? _onComplete;
    private Action? _runMove;
    private Action? _runComplete;

    /// <summary>Raised whenever the state is set, also to the same value.</summary>
    public GameEvent<SneakerState> SneakerStateChanged { get; } = new();

    /// <summary>The model's own transform; all tweens act on it.</summary>
    public Transform AnimationTransform => _animationTransform ??= Transform;

    /// <summary>Setting it stores the value and raises the event; it starts and stops no sequence.</summary>
    public SneakerState SneakerState
    {
        get => _sneakerState;
        set
        {
            bool changed = value != _sneakerState;
            _sneakerState = value;
            SneakerStateChanged.Raise(value);
            if (changed && value == SneakerState.StartJump)
            {
                Presentation.GameSounds.Play(Presentation.SoundCue.Jump);
            }
            else if (changed && value == SneakerState.Stopped)
            {
                Presentation.GameSounds.Play(Presentation.SoundCue.Land);
                Presentation.LandingDust.Play(AnimationTransform.Position);
            }
        }
    }

    /// <summary>The sequence of the current state while it plays.</summary>
    public bool IsAnimating => _sequence is not null && _sequence.IsActive;

    protected override void Awake()
    {
        _animationTransform = Transform;
        _runMove = () => _move?.Invoke();
        _runComplete = () => _onComplete?.Invoke();
    }

    /// <summary>
    /// Moves to a new state: refused for the current state and for a descent of a landed sneaker
    /// (neither action runs, the running sequence goes on); otherwise the old sequence is killed and
    /// the new state's sequence plays. Returns whether the change was accepted.
    /// </summary>
    public bool ChangeBootsState(SneakerState sneakerState, Action? move, Action? onComplete)
    {
        if (sneakerState == _sneakerState || (sneakerState == SneakerState.ForceDown && _sneakerState == SneakerState.Stopped))
        {
            return false;
        }

        _sequence?.Kill();
        _sequence = null;
        SneakerState = sneakerState;
        _sequence = sneakerState switch
        {
            SneakerState.Stopped => Stopped(move, onComplete),
            SneakerState.StartJump => StartJump(move, onComplete),
            SneakerState.ForceDown => ForceDownMove(move, onComplete),
            _ => null,
        };
        return true;
    }

    // Each state's sequence is built once and played again from its start on every later change,
    // so a step makes no new tweens. Its actions are the ones of the change that started it.
    private Sequence Play(ref Sequence? cached, Func<SneakerAnimator, Sequence> build, Action? move, Action? onComplete)
    {
        _move = move;
        _onComplete = onComplete;
        if (cached is null)
        {
            cached = build(this);
        }
        else
        {
            cached.Restart();
        }

        return cached;
    }

    /// <summary>Runs the jump action at once, then squashes, tilts and stretches the model over 1.04375 s.</summary>
    public Sequence StartJump(Action? jump, Action? onComplete)
    {
        jump?.Invoke();
        return Play(ref _jumpSequence, static a =>
        {
            var t = a.AnimationTransform;
            return Tween.Sequence()
                .Append(t.TweenLocalScale(StartJumpOne, 0.0125f))
                .Append(t.TweenLocalScale(Vector3.One, 0.015f))
                .Join(t.TweenRotation(JumpTilt, 0.025f))
                .Append(t.TweenLocalScale(StartJumpTwo, 0.00625f))
                .AppendInterval(0.2f)
                .Append(t.TweenLocalScale(Vector3.One, 0.8f))
                .SetEase(Ease.InQuad)
                .OnComplete(a._runComplete!);
        }, null, onComplete);
    }

    /// <summary>Straightens the model and runs the descent action when the first tween ends (0.1 s of real time).</summary>
    public Sequence ForceDownMove(Action? move, Action? onComplete) =>
        Play(ref _downSequence, static a =>
        {
            var t = a.AnimationTransform;
            return Tween.Sequence()
                .Append(t.TweenLocalScale(Vector3.One, 0.05f).OnComplete(a._runMove!))
                .Join(t.TweenRotation(Vector3.Zero, 0.001f))
                .Append(t.TweenLocalScale(ForceDownMoveOne, 0.1f))
                .AppendInterval(0.05f)
                .SetEase(Ease.InQuad)
                .OnComplete(a._runComplete!);
        }, move, onComplete);

    /// <summary>Squashes the model on landing and runs the stop action when it is back to normal size (0.15 s).</summary>
    public Sequence Stopped(Action? stop, Action? onComplete) =>
        Play(ref _stopSequence, static a =>
        {
            var t = a.AnimationTransform;
            return Tween.Sequence()
                .Append(t.TweenLocalScale(StoppedOne, 0.05f))
                .Join(t.TweenRotation(Vector3.Zero, 0.0001f))
                .Append(t.TweenLocalScale(Vector3.One, 0.1f).OnComplete(a._runMove!))
                .SetEase(Ease.InQuad)
                .OnComplete(a._runComplete!);
        }, stop, onComplete);

    /// <summary>
    /// Kills the running sequence, so none of its pending actions can reach the sneaker after it is
    /// lent again, and puts the model back to its normal size and upright.
    /// </summary>
    public void ResetModel()
    {
        _sequence?.Kill();
        _sequence = null;
        var t = AnimationTransform;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
    }

}
