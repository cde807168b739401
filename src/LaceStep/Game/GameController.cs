using LaceStep.Engine.Core;
using LaceStep.Engine.Events;

namespace LaceStep.Game;

/// <summary>
/// Owns the life cycle of a level and the flag the rest of the game reads to know whether play runs.
/// </summary>
public sealed class GameController : Component
{
    private static bool _isGameStarted;
    private static GameController? _instance;

    /// <summary>Parent under which each sneakers pair is placed (set in the scene).</summary>
    internal Transform? _bootsContainer;

    /// <summary>Parent under which the level is built (set in the scene).</summary>
    internal Transform? _levelContainer;

    public static GameEvent GameStarted { get; private set; } = new();

    public static GameEvent GameStopped { get; private set; } = new();

    /// <summary>Stores the value, then raises <see cref="GameStarted"/> or <see cref="GameStopped"/>, on every assignment.</summary>
    public static bool IsGameStarted
    {
        get => _isGameStarted;
        set
        {
            _isGameStarted = value;
            if (value)
            {
                GameStarted.Raise();
            }
            else
            {
                GameStopped.Raise();
            }
        }
    }

    public static Transform LevelContainer => _instance!._levelContainer!;

    public static Transform BootsContainer => _instance!._bootsContainer!;

    protected override void Awake() => _instance = this;

    internal static void ResetStatics()
    {
        _isGameStarted = false;
        _instance = null;
        GameStarted = new GameEvent();
        GameStopped = new GameEvent();
    }
}
