using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Physics;
using LaceStep.Engine.Rendering;
using LaceStep.Engine.Tweens;
using LaceStep.Game;

namespace LaceStep.Sneakers;

/// <summary>
/// The pair the player walks. When it is handed out it takes two sneakers from the pool, puts them
/// side by side, ties them with a spring each and draws the lace between them. On every press and
/// release it picks the rear sneaker as the one to step and makes the front one heavy; in boost
/// mode it brings the two together and moves them as one. Given back, it waits in the pool with its
/// lace, its callbacks kept (they do nothing while it waits), and is handed out again as a new pair
/// would be.
/// </summary>
public sealed class SneakersParent : Component, IPoolable, IGetInPool, IReturnToPool
{
    public const float FrontMass = 5f;
    public const float RearMass = 1f;

    /// <summary>Number of points of the lace line.</summary>
    public const int LinePoints = 9;

    public static readonly Vector3 LeftLocalPosition = new(0f, 0f, 0.5f);
    public static readonly Vector3 RightLocalPosition = new(0f, 0f, -0.5f);
    public static readonly Vector3 LineContainerPosition = new(0f, 0.6f, 0.25f);
    public static readonly Vector3 LeftAnchor = new(0f, 0.5f, -0.5f);
    public static readonly Vector3 RightAnchor = new(0f, 0.5f, 0.5f);

    /// <summary>How far the middle of the lace hangs below the straight line between its ends.</summary>
    private const float LaceSag = 0.12f;

    /// <summary>How far along the way across, as a share of it, the lace runs level out of each lacing.</summary>
    private const float LaceReach = 0.5f;

    private static bool _isBoost;

    internal Template? _lineTemplate;
    internal LineRenderer? _lineRenderer;
    internal Transform? _startLine;
    internal Transform? _endLine;
    internal List<Transform> _laceLinks = [];
    internal Color? _leftColor;
    internal Color? _rightColor;

    public readonly Vector3[] LineArray = new Vector3[LinePoints];

    private Sneaker? _leftSneaker;
    private Sneaker? _rightSneaker;
    private Sneaker? _sneakerToStep;
    private bool _inPool;
    private Line? _spawnedLine;
    private bool _isClickedChanged;
    private bool _switchWaiting;
    private bool _switchWaitingFor;
    private Action<float>? _updateHandler;
    private Action? _posedHandler;
    private Runtime? _runtime;
    private Action<bool>? _boostHandler;
    private Action? _clickHandler;
    private Action? _slideDone;
    private ShakeTween? _shake;
    private Tween<Vector3>? _slide;
    private bool _slideTarget;

    /// <summary>The pair moves as one: boost movement is in force. Shared by all pairs.</summary>
    public static bool IsBoost
    {
        get => _isBoost;
        set => _isBoost = value;
    }

    public Sneaker? LeftSneaker => _leftSneaker;

    public Sneaker? RightSneaker => _rightSneaker;

    /// <summary>The sneaker that steps next.</summary>
    public Sneaker? GetNextSneakerToStep => _sneakerToStep;

    /// <summary>The rear sneaker's transform, worked out anew on every read.</summary>
    public Transform GetBootsCameraTarget => Rear().Transform;

    public bool InPool => _inPool;

    /// <summary>
    /// How many times the pool has handed this pair out: each level start and restart hands it out
    /// again, so the same pair with a new count is a new level's pair.
    /// </summary>
    public int HandOuts { get; private set; }

    /// <summary>A boost switch-over waits for the end of the frame.</summary>
    public bool IsSwitchWaiting => _switchWaiting;

    /// <summary>The slide of a boost switch-over is running.</summary>
    public bool IsSliding => _slide is not null && _slide.IsActive;

    protected override void Awake()
    {
        _updateHandler = MonoUpdate;
        _posedHandler = FramePosed;
        _boostHandler = BoostEnableChanged;
        _clickHandler = IsClickedChanged;
        _slideDone = () =>
        {
            _isBoost = _slideTarget;
            _slide = null;
        };
        ApplicationObserver.MonoUpdate.Add(_updateHandler);
        BoosterController.BoostEnableChanged.Add(_boostHandler);
        ApplicationObserver.IsClickedChanged.Add(_clickHandler);

        // The sneakers' models squash and tilt and a switch-over slides them after the frame's
        // update: the lace takes its ends again once they have moved, as the frame is drawn.
        _runtime = Runtime.Require();
        _runtime.Posed.Add(_posedHandler);
    }

    protected override void OnDestroy()
    {
        ApplicationObserver.MonoUpdate.Remove(_updateHandler!);
        BoosterController.BoostEnableChanged.Remove(_boostHandler!);
        ApplicationObserver.IsClickedChanged.Remove(_clickHandler!);
        _runtime?.Posed.Remove(_posedHandler!);
        StopSwitchTweens();
    }

    public void OnGetInPool()
    {
        _leftSneaker = PoolObjects.Get<Sneaker>(Transform, LeftLocalPosition);
        _leftSneaker!.Transform.SetLocalScaleZ(-1f);
        _leftSneaker.LineContainer!.LocalPosition = LineContainerPosition;
        _rightSneaker = PoolObjects.Get<Sneaker>(Transform, RightLocalPosition);
        _rightSneaker!.LineContainer!.LocalPosition = LineContainerPosition;
        if (_leftColor is { } leftColor)
        {
            _leftSneaker.SetOwnColor(leftColor);
        }

        if (_rightColor is { } rightColor)
        {
            _rightSneaker.SetOwnColor(rightColor);
        }

        var leftJoint = _leftSneaker.SpringJoint;
        var rightJoint = _rightSneaker.SpringJoint;
        leftJoint.Anchor = LeftAnchor;
        rightJoint.Anchor = RightAnchor;
        leftJoint.ConnectedBody = _rightSneaker.Rigidbody;
        rightJoint.ConnectedBody = _leftSneaker.Rigidbody;
        _leftSneaker.GetConfig();
        _rightSneaker.GetConfig();

        _inPool = false;
        HandOuts++;

        // The lace is copied once and kept while the pair waits in the pool.
        _spawnedLine ??= _lineTemplate?.Instantiate(Transform).GetComponent<Line>();
        _sneakerToStep = _leftSneaker;
    }

    public void OnReturnToPool()
    {
        // The switch-over's tweens act on the sneakers, which the next pair gets from the pool:
        // they stop here, and the boost flag takes the value the slide was going to give it.
        StopSwitchTweens();
        _isClickedChanged = false;
        _sneakerToStep = null;
        ClearLace();

        if (_leftSneaker is not null)
        {
            PoolObjects.Release(_leftSneaker, true);
        }

        if (_rightSneaker is not null)
        {
            PoolObjects.Release(_rightSneaker, true);
        }

        _leftSneaker = null;
        _rightSneaker = null;
        _inPool = true;
    }

    public void MonoUpdate(float deltaTime)
    {
        if (_inPool || !_leftSneaker || !_rightSneaker)
        {
            return;
        }

        var left = _leftSneaker!;
        var right = _rightSneaker!;
        if (BoosterController.IsBoostEnable && _isBoost)
        {
            var r = right.Transform.Position;
            left.Transform.Position = new Vector3(r.X, r.Y, left.Transform.Position.Z);
        }

        PlaceLace();
    }

    /// <summary>Puts the lace's ends on the sneakers' lace attachments as they are now and hangs the links between them.</summary>
    public void PlaceLace()
    {
        if (_inPool || !_leftSneaker || !_rightSneaker)
        {
            return;
        }

        var left = _leftSneaker!;
        var right = _rightSneaker!;
        var start = left.LineContainer!.Position;
        var end = right.LineContainer!.Position;
        if (_startLine is not null)
        {
            _startLine.Position = start;
        }

        if (_endLine is not null)
        {
            _endLine.Position = end;
        }

        // The inner links hang on a shallow curve between the two ends. The curve leaves each lacing
        // level, toward the other sneaker, and only then bends: a lace to a sneaker high in the air
        // comes out of its side instead of straight down through its sole.
        int inner = _laceLinks.Count;
        var reach = new Vector3(end.X - start.X, 0f, end.Z - start.Z) * LaceReach;
        var startHandle = start + reach;
        var endHandle = end - reach;
        for (int k = 0; k < inner; k++)
        {
            float f = (k + 1f) / (inner + 1f);
            float u = 1f - f;
            var p = (u * u * u * start) + (3f * u * u * f * startHandle) + (3f * u * f * f * endHandle) + (f * f * f * end);
            p.Y -= LaceSag * 4f * f * u;
            _laceLinks[k].Position = p;
        }

        if (_lineRenderer is null)
        {
            return;
        }

        _lineRenderer.PositionCount = LinePoints;
        LineArray[0] = start;
        for (int k = 1; k < LineArray.Length - 1; k++)
        {
            LineArray[k] = k - 1 < inner ? _laceLinks[k - 1].Position : Vector3.Lerp(start, end, k / (LineArray.Length - 1f));
        }

        LineArray[^1] = end;
        _lineRenderer.SetPositions(LineArray);
    }

    public void IsClickedChanged()
    {
        if (_inPool || _leftSneaker is null || _rightSneaker is null)
        {
            return;
        }

        _sneakerToStep = Rear();
        _isClickedChanged = true;
        bool leftAhead = _leftSneaker.Transform.Position.X > _rightSneaker.Transform.Position.X;
        _leftSneaker.Rigidbody.Mass = leftAhead ? FrontMass : RearMass;
        _rightSneaker.Rigidbody.Mass = leftAhead ? RearMass : FrontMass;
    }

    public void SetBootsDynamicFriction(float value)
    {
        _leftSneaker!.SetBootsDynamicFriction(value);
        _rightSneaker!.SetBootsDynamicFriction(value);
        var lower = _leftSneaker.Transform.Position.Y < _rightSneaker.Transform.Position.Y ? _leftSneaker : _rightSneaker;
        lower.Rigidbody.Mass = FrontMass;
    }

    public void SetRigidbodyConstraints(RigidbodyConstraints constraints)
    {
        _leftSneaker!.SetConstraints(constraints);
        _rightSneaker!.SetConstraints(constraints);
    }

    public void StopBoots()
    {
        _leftSneaker!.Rigidbody.Velocity = Vector3.Zero;
        _rightSneaker!.Rigidbody.Velocity = Vector3.Zero;
    }

    public void BoostEnableChanged(bool isEnable)
    {
        if (_inPool)
        {
            return;
        }

        if (!isEnable)
        {
            ForceDownWithBoost(true);
        }

        // A second change while a switch-over waits calls that one off and starts none.
        if (_switchWaiting)
        {
            _switchWaiting = false;
            return;
        }

        if (!_leftSneaker!.IsCanMove || !_rightSneaker!.IsCanMove)
        {
            _switchWaiting = true;
            _switchWaitingFor = isEnable;
            return;
        }

        SwitchOver(isEnable);
    }

    public void ForceDownWithBoost(bool isForce)
    {
        ForceDownOne(_leftSneaker, isForce);
        ForceDownOne(_rightSneaker, isForce);
    }

    public void JumpWithBoost()
    {
        if (!_isClickedChanged || _leftSneaker is null || _rightSneaker is null)
        {
            return;
        }

        if (InAirArmed(_leftSneaker) && InAirArmed(_rightSneaker))
        {
            return;
        }

        _leftSneaker.Jump();
        _rightSneaker.Jump();
        _isClickedChanged = false;
    }

    /// <summary>
    /// The boost switch-over: the front sneaker shakes, the rear one slides beside it, then the flag
    /// changes. It runs at once when both sneakers stand, otherwise once the frame is posed. The
    /// tweens are the sneakers' own, played again on every switch-over.
    /// </summary>
    public void SwitchOver(bool isEnable)
    {
        var rear = Rear();
        var front = rear == _leftSneaker ? _rightSneaker! : _leftSneaker!;
        StopSwitchTweens();
        _shake = front.ShakeForSwitch();
        var f = front.Transform.Position;
        _slideTarget = isEnable;
        _slide = rear.SlideForSwitch(new Vector3(f.X, f.Y, rear.Transform.Position.Z), _slideDone!);
    }

    // After the frame's tweens, before it is drawn: a waiting switch-over takes the sneakers as
    // they stand at the end of the frame, and the lace takes its ends again.
    private void FramePosed()
    {
        if (_switchWaiting)
        {
            _switchWaiting = false;
            if (!_inPool && _leftSneaker && _rightSneaker)
            {
                SwitchOver(_switchWaitingFor);
            }
        }

        PlaceLace();
    }

    private static void ForceDownOne(Sneaker? sneaker, bool isForce)
    {
        if (sneaker is not null && sneaker.SneakerAnimator!.SneakerState != SneakerState.ForceDown)
        {
            sneaker.ForceDown(MovementController.DownSpeed, null, isForce);
        }
    }

    private static bool InAirArmed(Sneaker s) => !s.SneakerMover!.IsCanMove && s.SneakerMover.IsArmed;

    /// <summary>The sneaker further back along x; the left one when both stand level.</summary>
    private Sneaker Rear() =>
        _leftSneaker!.Transform.Position.X > _rightSneaker!.Transform.Position.X ? _rightSneaker : _leftSneaker;

    /// <summary>The lace as it is before it is first placed: its points and links at the origin of the pair.</summary>
    private void ClearLace()
    {
        Array.Clear(LineArray);
        _lineRenderer?.SetPositions(LineArray);
        if (_startLine is not null)
        {
            _startLine.LocalPosition = Vector3.Zero;
        }

        if (_endLine is not null)
        {
            _endLine.LocalPosition = Vector3.Zero;
        }

        for (int i = 0; i < _laceLinks.Count; i++)
        {
            _laceLinks[i].LocalPosition = Vector3.Zero;
        }
    }

    private void StopSwitchTweens()
    {
        _switchWaiting = false;
        _shake?.Kill();
        _shake = null;
        if (_slide is not null)
        {
            if (_slide.IsActive)
            {
                _isBoost = _slideTarget;
            }

            _slide.Kill();
            _slide = null;
        }
    }

    internal static void ResetStatics() => _isBoost = false;
}
