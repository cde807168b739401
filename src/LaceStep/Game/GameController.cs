using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Events;
using LaceStep.Engine.Physics;
using LaceStep.Level;
using LaceStep.Presentation;
using LaceStep.Publisher;
using LaceStep.Sneakers;
using LaceStep.UI;

namespace LaceStep.Game;

/// <summary>
/// Owns the life cycle of a level (start, death, finish, restart, next level) and the flag the rest
/// of the game reads to know whether play runs.
/// </summary>
public sealed class GameController : Component
{
    private static bool _isGameStarted;
    private static GameController? _instance;
    private static SneakersParent? _sneakersParent;
    private static Action? _gameFinished;
    private static string? _restartMessage;
    private static int _restartMessageLevel;

    /// <summary>Parent under which each sneakers pair is placed (set in the scene).</summary>
    internal Transform? _bootsContainer;

    /// <summary>Parent under which the level is built (set in the scene).</summary>
    internal Transform? _levelContainer;

    /// <summary>Starts the first level before the first frame (set in the scene; the level tests' playfield leaves it off).</summary>
    internal bool _startFirstLevel;

    public static GameEvent GameStarted { get; private set; } = new();

    /// <summary>
    /// Keeps the scene from starting its first level by itself (a replay of one level of a longer
    /// run starts it at the point of a frame where the run did); call before the scene's first frame.
    /// </summary>
    public static void HoldFirstLevel()
    {
        if (_instance is not null)
        {
            _instance._startFirstLevel = false;
        }
    }

    public static GameEvent GameStopped { get; private set; } = new();

    /// <summary>
    /// Raised when a level is about to be built, before its first draw of the random source: what
    /// the level is made from (the random state, the stored level and row) is all in place here.
    /// </summary>
    public static GameEvent LevelBuilding { get; private set; } = new();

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

    /// <summary>The pair in play.</summary>
    public static SneakersParent? SneakersParent
    {
        get => _sneakersParent;
        set => _sneakersParent = value;
    }

    public static Sneaker? GetNextSneakerToStep => _sneakersParent?.GetNextSneakerToStep;

    public static Transform LevelContainer => _instance!._levelContainer!;

    public static Transform BootsContainer => _instance!._bootsContainer!;

    protected override void Awake()
    {
        _instance = this;
        _gameFinished ??= GameFinished;
        FinishController.GameFinished.Add(_gameFinished);
    }

    protected override void Start()
    {
        if (_startFirstLevel)
        {
            GameStart();
        }
    }

    public static void GameStart()
    {
        LevelBuilding.Raise();
        PageManager.Open<GamePage>();
        ColorChanger.ChangeRandomColor();
        LevelGenerator.Generate(_instance!._levelContainer!);
        Mornel.trackLevelStarted(PlayerData.CurrentLevel);
        GetNewBoots();
        MovementController.ClearStep();
        IsGameStarted = true;
    }

    public static void GetNewBoots()
    {
        var start = LevelGenerator.StartPlatform;
        var position = start is null ? System.Numerics.Vector3.Zero : start.StartPosition;
        SneakersParent = PoolObjects.Get<SneakersParent>(_instance!._bootsContainer, position);
    }

    public static void GameFinished()
    {
        PlayerData.LevelWon();
        IsGameStarted = false;
        _sneakersParent?.StopBoots();
        BoosterController.GameOver();
        PageManager.Open<FinishPage>();
        GameSounds.Play(SoundCue.Win);
    }

    public static void Dead()
    {
        Mornel.trackLevelFailed(PlayerData.CurrentLevel, 0);
        _sneakersParent?.SetBootsDynamicFriction(0f);
        _sneakersParent?.SetRigidbodyConstraints(RigidbodyConstraints.FreezePositionZ);
        PageManager.Open<LosePage>();
        GameSounds.Play(SoundCue.Loss);
        CameraShake.Add(CameraShake.FallTrauma);
        IsGameStarted = false;
        BoosterController.GameOver();
    }

    public static void RestartLevel()
    {
        Engine.Diagnostics.Log.Info(RestartMessage(PlayerData.CurrentLevel));
        ReturnPair();
        BoosterController.GameOver();
        FinishController.Clear();
        GetNewBoots();
        LevelGenerator.RestartEat();
        PageManager.Open<GamePage>();
        MovementController.ClearStep();
        IsGameStarted = true;
    }

    /// <summary>The log's line for a restart, made once per level: a level lost again and again logs the same string.</summary>
    internal static string RestartMessage(int level)
    {
        if (level != _restartMessageLevel || _restartMessage is null)
        {
            _restartMessageLevel = level;
            _restartMessage = $"level {level} restarted";
        }

        return _restartMessage;
    }

    public static void NextLevelButtonClick()
    {
        PlayerData.CurrentLevel = PlayerData.CurrentLevel + 1;
        DestroyLevel();
        GameStart();
    }

    public static void DestroyLevel()
    {
        FinishController.Clear();
        ReturnPair();
        LevelGenerator.Destroy();
    }

    /// <summary>For an on-screen button.</summary>
    public void RestartButtonClickUI() => RestartLevel();

    /// <summary>
    /// Gives the pair back to the pool (its sneakers go back with it), to be handed out again at the
    /// next start of a level. Off, the pair is destroyed and every level copies a new one, as tests
    /// compare.
    /// </summary>
    internal static bool PoolsPair { get; set; } = true;

    internal static void ReturnPair()
    {
        var pair = _sneakersParent;
        if (pair is null)
        {
            return;
        }

        if (PoolsPair)
        {
            PoolObjects.Release(pair, true);
        }
        else
        {
            pair.OnReturnToPool();
            GameObject.Destroy(pair.GameObject);
        }

        _sneakersParent = null;
    }

    internal static void ResetStatics()
    {
        _isGameStarted = false;
        _instance = null;
        _sneakersParent = null;
        _gameFinished = null;
        _restartMessage = null;
        _restartMessageLevel = 0;
        GameStarted = new GameEvent();
        GameStopped = new GameEvent();
        LevelBuilding = new GameEvent();
    }
}
