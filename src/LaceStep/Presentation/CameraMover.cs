/*
 * Keeps the camera on the pair's x during play and takes it to the finish pose after a win. Awake
 * caches the transform, hooks the start and stop events and loads the settings; Start hooks the
 * per-frame update and the finish event, and OnDestroy unhooks all four. Updates go through
 * MonoUpdate to Move, while a game start goes to ForceMove, which ends a finish flight before it
 * puts the camera back. CalcTargetVector hands its result to both through _tempVector, and the
 * flight's tweens are kept for the next win.
 */
using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Rendering;
using LaceStep.Engine.Tweens;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.UI;

namespace LaceStep.Presentation;

/// <summary>
/// The camera: follows the pair along x with a damped motion while a level is played, snaps onto
/// it when play starts, and flies to the finish platform's camera pose when the level is won.
/// </summary>
public sealed class CameraMover : Component
{
    /// <summary>Where the back object stands relative to the camera's x, and its fixed height and depth.</summary>
    public const float BackAheadX = 4f;
    public const float BackY = 1.55f;
    public const float BackZ = 9.5f;

    internal Curve? _easeMoveToFinishPosition;
    internal float _durationToMoveFinishPosition = 1f;
    internal Curve? _easeRotation;
    internal float _durationLockAt = 1f;
    internal GameObject? _backObject;

    private float _offsetX;
    private float _damping;
    private Transform? _transform;
    private Camera? _camera;
    /// <summary>
    /// Stays set after a Kill, because GameFinished restarts the same sequence when its settings
    /// still match.
    /// </summary>
    private Sequence? _finishMovementTween;

    // The two tweens of the kept finish flight, and the settings it was built with.
    private Tween<Vector3>? _flightMove;
    private Tween<Quaternion>? _flightTurn;
    private (float Move, float Turn) _flightDurations;
    private (Curve? Move, Curve? Turn) _flightEases;
    /// <summary>
    /// Holds a fresh follow target only after CalcTargetVector has returned true; on false it keeps
    /// its old value.
    /// </summary>
    private Vector3 _tempVector;
    private Vector3 _backTempVector;
    private Action? _started;
    private Action? _stopped;
    private Action<float>? _update;
    private Action? _finished;
    private Action? _flightDone;

    public Vector3 Position => _transform!.Position;

    /// <summary>The finish flight last started, if any.</summary>
    public Sequence? FinishFlight => _finishMovementTween;

    protected override void Awake()
    {
        // Must come before GetConfig, whose ApplyPose writes to the cached transform.
        _transform = Transform;
        _camera = GetComponent<Camera>();
        // The delegates are kept in fields so that OnDestroy removes the same instances that were
        // added.
        _started = GameStarted;
        _stopped = GameStopped;
        _update = MonoUpdate;
        _finished = GameFinished;
        _flightDone = FinishPage.DoColorChange;
        GameController.GameStarted.Add(_started);
        GameController.GameStopped.Add(_stopped);
        GetConfig();
    }

    protected override void Start()
    {
        ApplicationObserver.MonoUpdate.Add(_update!);
        FinishController.GameFinished.Add(_finished!);
    }

    protected override void OnDestroy()
    {
        GameController.GameStarted.Remove(_started!);
        GameController.GameStopped.Remove(_stopped!);
        ApplicationObserver.MonoUpdate.Remove(_update!);
        FinishController.GameFinished.Remove(_finished!);
    }

    public void GetConfig()
    {
        // Offset and damping are copies, so a later change in CameraConfig takes effect here only
        // after another call.
        _offsetX = CameraConfig.OffsetX;
        _damping = CameraConfig.Damping;
        ApplyPose();
        if (_camera is not null)
        {
            _camera.FieldOfView = CameraConfig.FieldOfView;
        }
    }

    public void GameStarted() => ForceMove();

    public void GameStopped()
    {
    }

    public void MonoUpdate(float deltaTime)
    {
        if (GameController.IsGameStarted)
        {
            Move();
        }
    }

    public void Move()
    {
        if (!CalcTargetVector())
        {
            return;
        }

        // The step is a share of the remaining gap, clamped so that a long frame can't overshoot:
        // with a damping of 5, a frame of 0.02 s covers a tenth of the gap, and one of 0.2 s or
        // more lands on the target.
        float t = Math.Clamp(_damping * Time.DeltaTime, 0f, 1f);
        var p = _transform!.Position;
        _transform.Position = t >= 1f ? _tempVector : Vector3.Lerp(p, _tempVector, t);
        if (_backObject is not null)
        {
            // Aims from the camera's x after this frame's step: a camera at x 10 gives 14.
            _backTempVector = new Vector3(_transform.Position.X + BackAheadX, BackY, BackZ);
            var b = _backObject.Transform;
            b.Position = t >= 1f ? _backTempVector : Vector3.Lerp(b.Position, _backTempVector, t);
        }
    }

    public void ForceMove()
    {
        // A flight left running would go on writing the position and rotation set below.
        _finishMovementTween?.Kill();
        if (CalcTargetVector())
        {
            _transform!.Position = _tempVector;
        }

        _backTempVector = new Vector3(_transform!.Position.X + BackAheadX, BackY, BackZ);
        // The target kept the camera's current height and depth, which a flight may have changed,
        // so the configured ones and the rotation are restored here, even without a pair.
        ApplyPose();
        if (_backObject is not null)
        {
            _backObject.Transform.Position = _backTempVector;
        }
    }

    public void GameFinished()
    {
        var platform = LevelGenerator.FinishPlatform;
        if (platform is null)
        {
            return;
        }

        var pose = platform.FinishCameraTransform;
        _finishMovementTween?.Kill();
        // A changed duration or a different curve object forces a new flight; two null curves
        // count as equal.
        if (_finishMovementTween is not null && _flightMove is not null && _flightTurn is not null
            && _flightDurations == (_durationToMoveFinishPosition, _durationLockAt)
            && ReferenceEquals(_flightEases.Move, _easeMoveToFinishPosition) && ReferenceEquals(_flightEases.Turn, _easeRotation))
        {
            // The flight of every win is the same apart from where it ends: the kept one flies again.
            _flightMove.Retarget(pose.Position);
            _flightTurn.RetargetEuler(pose.EulerAngles);
            _finishMovementTween.Restart();
            return;
        }

        var move = _transform!.TweenPosition(pose.Position, _durationToMoveFinishPosition);
        var turn = _transform!.TweenRotation(pose.EulerAngles, _durationLockAt);
        if (_easeMoveToFinishPosition is not null)
        {
            move.SetEase(_easeMoveToFinishPosition);
        }

        if (_easeRotation is not null)
        {
            turn.SetEase(_easeRotation);
        }

        _flightMove = move;
        _flightTurn = turn;
        _flightDurations = (_durationToMoveFinishPosition, _durationLockAt);
        _flightEases = (_easeMoveToFinishPosition, _easeRotation);
        // The turn runs beside the move, so the longer duration decides when the completion
        // callback fires.
        _finishMovementTween = Tween.Sequence().Append(move).Join(turn).OnComplete(_flightDone!);
    }

    /// <summary>The follow target: the pair's camera target's x plus the offset, at the camera's own height and depth.</summary>
    private bool CalcTargetVector()
    {
        var pair = GameController.SneakersParent;
        if (!pair || pair!.LeftSneaker is null || pair.RightSneaker is null)
        {
            return false;
        }

        var p = _transform!.Position;
        _tempVector = new Vector3(pair.GetBootsCameraTarget.Position.X + _offsetX, p.Y, p.Z);
        return true;
    }

    private void ApplyPose()
    {
        _transform!.EulerAngles = CameraConfig.Rotation;
        // The pair of numbers is height, then depth: its X goes to the position's y and its Y to
        // z.
        var yz = CameraConfig.CameraYZ;
        _transform.Position = new Vector3(_transform.Position.X, yz.X, yz.Y);
    }
}
