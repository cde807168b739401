using System.Collections;
using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Physics;
using LaceStep.Engine.Routines;
using LaceStep.Game;

namespace LaceStep.Sneakers;

/// <summary>
/// Moves a sneaker's rigid body and decides when it has landed: a jump disarms landing detection
/// for a second, a release arms it at once and sends the sneaker straight down, and in every
/// physics step three short rays from the sole look for a platform: from its middle and from a
/// little past each end, as far as a platform's contact can still hold the sole up.
/// </summary>
public sealed class SneakerMover : Component
{
    /// <summary>How far below the sole a platform still counts as under it.</summary>
    public const float GroundRayLength = 0.04f;

    /// <summary>How long after a jump landing detection stays disarmed.</summary>
    public const float DetectDelaySeconds = 1f;

    /// <summary>
    /// How far past each end of the sole its end rays start. A sole that slides slowly off a
    /// platform's edge (pulled by its spring, or at the end of a landing) is held up by its contact
    /// until it is <see cref="Physics.ContactHoldDistance"/> past it: it does not fall there, so it
    /// must count as standing, or no press could move it and the level could never end. A little
    /// more than that, so that an end ray never starts on the edge itself.
    /// </summary>
    public const float EdgeReach = Physics.ContactHoldDistance + 0.005f;

    private static readonly Vector3 Down = new(0f, -1f, 0f);

    internal ColliderChanger? _colliderChanger;
    internal SneakerAnimator? _sneakerAnimator;
    internal Rigidbody? _rigidbody;
    internal Sneaker? _sneaker;

    private bool _isArmed;
    private RoutineHandle? _armRoutine;
    private double _armAt = double.PositiveInfinity;
    private bool _oldCanMove = true;
    private Vector3 _tempPosition;
    private Vector3 _leftPosition;
    private Vector3 _rightPosition;
    private float _offsetSize;
    private Transform? _transform;
    private float _downSpeed;
    private Action<float>? _fixedHandler;
    private Action? _jumpAction;
    private Action? _moveAfterPause;
    private Action? _stop;
    private EveryFrame? _armWatch;

    /// <summary>A platform was found directly below in the last physics step.</summary>
    public bool IsCanMove { get; private set; }

    /// <summary>Landing detection is armed.</summary>
    public bool IsArmed => _isArmed;

    protected override void Awake()
    {
        _transform = Transform;
        _jumpAction = RunJumpAction;
        _moveAfterPause = () => MoveAfterPause(_downSpeed);
        _stop = Stop;
        _fixedHandler = MonoFixedUpdate;
        ApplicationObserver.MonoFixedUpdate.Add(_fixedHandler);
    }

    protected override void OnDestroy()
    {
        if (_fixedHandler is not null)
        {
            ApplicationObserver.MonoFixedUpdate.Remove(_fixedHandler);
        }
    }

    /// <summary>
    /// Disarms landing detection for a second and asks the animator for a jump, which gives the body
    /// the jump velocity and switches to the move collider at once; refused while already jumping.
    /// </summary>
    public void Jump()
    {
        _isArmed = false;
        _armAt = Runtime.Require().Time + DetectDelaySeconds;
        if (_armRoutine is null)
        {
            _armRoutine = StartRoutine(DetectDelay());
        }
        else if (!_armRoutine.IsRunning)
        {
            RestartRoutine(_armRoutine);
        }

        _sneakerAnimator!.ChangeBootsState(SneakerState.StartJump, _jumpAction, null);
    }

    /// <summary>
    /// Sends the sneaker straight down when the descent sequence's first tween ends. Unless
    /// <paramref name="force"/> is set, landing detection is armed at once.
    /// </summary>
    public void ForceDown(float downSpeed, Action? onComplete, bool force)
    {
        if (!force)
        {
            _isArmed = true;
            _armAt = double.PositiveInfinity;
        }

        _downSpeed = downSpeed;
        _sneakerAnimator!.ChangeBootsState(SneakerState.ForceDown, _moveAfterPause, onComplete);
    }

    public void MoveAfterPause(float downSpeed)
    {
        _colliderChanger!.EnableStoppedCollider();
        _rigidbody!.Velocity = new Vector3(0f, -downSpeed, 0f);
    }

    /// <summary>
    /// Arms landing detection a second after the last jump. One routine per lending of the
    /// sneaker watches the time in every frame's routine phase, where a wait of a second would end,
    /// so a jump starts no new routine; a descent calls the arming off, and the return to the pool
    /// ends the routine with whatever it was waiting for. The routine is kept and played again on
    /// the first jump of the next lending.
    /// </summary>
    public IEnumerator DetectDelay() => _armWatch ??= new EveryFrame(WatchArming);

    private void WatchArming()
    {
        if (Runtime.Require().Time >= _armAt - 1e-9)
        {
            _armAt = double.PositiveInfinity;
            _isArmed = true;
        }
    }

    public void MonoFixedUpdate(float timeDeltaTime)
    {
        if (_sneaker is null || _sneaker.InPool)
        {
            return;
        }

        // While the pair switches to its boost movement nothing is tested.
        if (BoosterController.IsBoostEnable && !SneakersParent.IsBoost)
        {
            return;
        }

        IsCanMove = CheckCanMove();
        if (IsCanMove && !_oldCanMove && _isArmed)
        {
            _sneakerAnimator!.ChangeBootsState(SneakerState.Stopped, _stop, null);
        }

        _oldCanMove = IsCanMove && _isArmed;
    }

    /// <summary>
    /// Rays down from just past the rear end, just past the front end and from the middle of the
    /// sole (see <see cref="EdgeReach"/>); the first hit ends the test.
    /// </summary>
    public bool CheckCanMove()
    {
        var p = _transform!.Position;
        _tempPosition = p;
        _leftPosition = p;
        _rightPosition = p;
        _offsetSize = (_colliderChanger!.ColliderSize.X * 0.5f) + EdgeReach;
        _leftPosition.X -= _offsetSize;
        _rightPosition.X += _offsetSize;
        return IsPlatformDetected(ref _leftPosition) || IsPlatformDetected(ref _rightPosition) || IsPlatformDetected(ref _tempPosition);
    }

    public static bool IsPlatformDetected(ref Vector3 startPosition) =>
        Physics.Raycast(startPosition, Down, GroundRayLength, LayerHelper.GetPlatformLayer);

    private void RunJumpAction()
    {
        _rigidbody!.Velocity = MovementController.JumpVelocity;
        _colliderChanger!.ActiveMoveCollider();
    }

    private void Stop()
    {
        _colliderChanger!.EnableStoppedCollider();
        _rigidbody!.Velocity = Vector3.Zero;
    }
}
