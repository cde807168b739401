using System.Collections;
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Physics;
using LaceStep.Engine.Routines;

namespace LaceStep.Sneakers;

/// <summary>
/// Switches a sneaker between its two colliders: the move collider for the first 0.1 s of a jump,
/// while the sneaker leaves its platform, and the full collider at all other times.
/// </summary>
public sealed class ColliderChanger : Component
{
    /// <summary>How long a jump keeps the move collider.</summary>
    public const float MoveColliderTime = 0.1f;

    internal BoxCollider? _fullCollider;
    internal BoxCollider? _moveCollider;

    private RoutineHandle? _waitRoutine;
    private double _switchAt = double.PositiveInfinity;
    private EveryFrame? _switchWatch;

    /// <summary>Size of the full collider as set on the box, in its own units.</summary>
    public Vector3 ColliderSize => _fullCollider?.Size ?? Vector3.Zero;

    public BoxCollider? FullCollider => _fullCollider;

    public BoxCollider? MoveCollider => _moveCollider;

    /// <summary>True while the move collider is the one in use.</summary>
    public bool IsMoveColliderOn => _moveCollider is not null && _moveCollider.Enabled;

    protected override void Awake()
    {
        if (_fullCollider is not null)
        {
            _fullCollider.Material.FrictionCombine = FrictionCombine.Average;
        }

        if (_moveCollider is not null)
        {
            _moveCollider.Material.FrictionCombine = FrictionCombine.Average;
        }
    }

    public void ActiveMoveCollider()
    {
        SetEnabled(_moveCollider, true);
        SetEnabled(_fullCollider, false);
        StartDelayEnableStopped();
    }

    /// <summary>(Re)starts the 0.1 s until the full collider comes back.</summary>
    public void StartDelayEnableStopped()
    {
        _switchAt = Runtime.Require().Time + MoveColliderTime;
        if (_waitRoutine is null)
        {
            _waitRoutine = StartRoutine(WaitEnableStoppedCollider());
        }
        else if (!_waitRoutine.IsRunning)
        {
            RestartRoutine(_waitRoutine);
        }
    }

    /// <summary>
    /// Switches back to the full collider when its time has come; one routine per lending of the
    /// sneaker watches the time in every frame's routine phase, so a jump starts no new routine.
    /// The routine is kept and played again on the first jump of the next lending.
    /// </summary>
    public IEnumerator WaitEnableStoppedCollider() => _switchWatch ??= new EveryFrame(WatchSwitch);

    private void WatchSwitch()
    {
        if (Runtime.Require().Time >= _switchAt - 1e-9)
        {
            _switchAt = double.PositiveInfinity;
            EnableStoppedCollider();
        }
    }

    public void EnableStoppedCollider()
    {
        SetEnabled(_fullCollider, true);
        SetEnabled(_moveCollider, false);
    }

    public void SetDynamicFriction(float value)
    {
        if (_fullCollider is not null)
        {
            _fullCollider.Material.DynamicFriction = value;
        }

        if (_moveCollider is not null)
        {
            _moveCollider.Material.DynamicFriction = value;
        }
    }

    /// <summary>Back to the standing state with friction 1; called by the sneaker's own return.</summary>
    public void OnReturnToPool()
    {
        _switchAt = double.PositiveInfinity;
        SetDynamicFriction(1f);
        EnableStoppedCollider();
    }

    private static void SetEnabled(BoxCollider? collider, bool value)
    {
        if (collider is not null && collider.Enabled != value)
        {
            collider.Enabled = value;
        }
    }
}
