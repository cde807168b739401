using System.Numerics;
using LaceStep.Core;
using LaceStep.Game;

namespace LaceStep.Sneakers;

/// <summary>
/// Turns the press state of each frame into moves of the sneakers: outside boost mode a press makes
/// the pair's rear sneaker jump once and the end of the press sends it down; in boost mode the pair
/// moves both sneakers together.
/// </summary>
public static class MovementController
{
    private static Vector3 _moveDirection = new(0.4f, 0.6f, 0f);
    private static float _speed = 17f;
    private static Sneaker? _oldSneakerToStep;

    /// <summary>Speed of a forced descent in units per second.</summary>
    public static float DownSpeed = 25f;

    public static Vector3 MoveDirection => _moveDirection;

    public static float Speed => _speed;

    /// <summary>
    /// The velocity a jump gives a sneaker, the same for a step and for a boost jump: the configured
    /// direction times the configured speed.
    /// </summary>
    public static Vector3 JumpVelocity => _moveDirection * _speed;

    /// <summary>The sneaker that jumped during the current press, if any.</summary>
    public static Sneaker? OldSneakerToStep => _oldSneakerToStep;

    public static void Init() => GetConfig();

    /// <summary>Jump and descent values are read once here, so they stay fixed from start-up on.</summary>
    public static void GetConfig()
    {
        _moveDirection = MovementConfig.MoveDirection;
        _speed = MovementConfig.Speed;
        DownSpeed = MovementConfig.DownSpeed;
    }

    /// <summary>One frame with the pointer held.</summary>
    public static void MoveWithClick()
    {
        if (BoosterController.IsBoostEnable)
        {
            GameController.SneakersParent?.JumpWithBoost();
            return;
        }

        MoveBoosterDisable();
    }

    /// <summary>One frame without press.</summary>
    public static void MoveWithoutClick()
    {
        if (BoosterController.IsBoostEnable)
        {
            GameController.SneakersParent?.ForceDownWithBoost(false);
            return;
        }

        if (_oldSneakerToStep is not null)
        {
            _oldSneakerToStep.ForceDown(DownSpeed, null, false);
            _oldSneakerToStep = null;
        }
    }

    /// <summary>The press rule outside boost mode: the rear sneaker jumps once per press, from a platform.</summary>
    public static void MoveBoosterDisable()
    {
        var s = GameController.GetNextSneakerToStep;
        if (s is null || FinishController.IsFinished(s) || !s.IsCanMove || s == _oldSneakerToStep)
        {
            return;
        }

        s.Jump();
        _oldSneakerToStep = s;
    }

    /// <summary>
    /// Forgets the sneaker of the last press. A level that starts or restarts begins without one, so
    /// its first frame without press sends no recycled sneaker down.
    /// </summary>
    public static void ClearStep()
    {
        _oldSneakerToStep = null;
    }

    internal static void ResetStatics()
    {
        _moveDirection = new Vector3(0.4f, 0.6f, 0f);
        _speed = 17f;
        DownSpeed = 25f;
        _oldSneakerToStep = null;
    }
}
