using System.Numerics;
using LaceStep.Core;

namespace LaceStep.Sneakers;

/// <summary>Turns the press state of each frame into moves of the sneakers.</summary>
public static class MovementController
{
    private static Vector3 _moveDirection = new(0.4f, 0.6f, 0f);
    private static float _speed = 17f;

    /// <summary>Speed of a forced descent in units per second.</summary>
    public static float DownSpeed = 25f;

    public static Vector3 MoveDirection => _moveDirection;

    public static float Speed => _speed;

    public static void Init() => GetConfig();

    /// <summary>Jump and descent values are read once here, so they stay fixed from start-up on.</summary>
    public static void GetConfig()
    {
        _moveDirection = MovementConfig.MoveDirection;
        _speed = MovementConfig.Speed;
        DownSpeed = MovementConfig.DownSpeed;
    }

    /// <summary>One frame with the pointer held.</summary>
    public static void MoveWithCLick()
    {
        // No sneakers walk the track yet; the pair's steps arrive with the sneakers.
    }

    /// <summary>One frame without press.</summary>
    public static void MoveWithoutCLick()
    {
    }

    internal static void ResetStatics()
    {
        _moveDirection = new Vector3(0.4f, 0.6f, 0f);
        _speed = 17f;
        DownSpeed = 25f;
    }
}
