using LaceStep.Engine.Events;
using LaceStep.Engine.Storage;

namespace LaceStep.Game;

/// <summary>
/// The two numbers that survive between runs: the level reached and the difficulty row of the next
/// level. Every change is written and saved at once, so quitting at any moment keeps them.
/// </summary>
public static class PlayerData
{
    public const string KeyLevelIndex = "levelIndex";
    public const string KeyGeneratorIndex = "indexGenerator";

    private static int _currentLevel = 1;
    private static int _currentIndexGenerator;
    private static bool _won;

    public static GameEvent<int> CurrentLevelChanged { get; private set; } = new();

    /// <summary>Level number, 1 for the first level. Setting an unchanged value does nothing.</summary>
    public static int CurrentLevel
    {
        get => _currentLevel;
        set
        {
            if (value == _currentLevel)
            {
                return;
            }

            _currentLevel = value;
            _won = false;
            Save();
            CurrentLevelChanged.Raise(value);
        }
    }

    /// <summary>Zero-based difficulty row of the next generated level. Every assignment saves.</summary>
    public static int CurrentIndexGenerator
    {
        get => _currentIndexGenerator;
        set
        {
            _currentIndexGenerator = value;
            Save();
        }
    }

    public static void Init() => Load();

    public static void Load()
    {
        int level = Prefs.GetInt(KeyLevelIndex, 1);
        int row = Prefs.GetInt(KeyGeneratorIndex, 0);

        // A stored level below 1 can only come from a damaged or hand-edited file; the first level
        // is the sound reading of it. A negative row is put right by the chunk selection itself.
        if (level < 1)
        {
            Engine.Diagnostics.Log.Warning($"stored {KeyLevelIndex} {level} is not a level; starting at level 1");
            level = 1;
        }

        CurrentLevel = level;
        CurrentIndexGenerator = row;
        Save();
    }

    /// <summary>
    /// The level in play is won: the next one is stored at once, so quitting on the level-complete
    /// page keeps the win. The level in play stays what it is until the page's button moves on.
    /// </summary>
    public static void LevelWon()
    {
        _won = true;
        Save();
    }

    public static void Save()
    {
        Prefs.SetInt(KeyLevelIndex, _won ? _currentLevel + 1 : _currentLevel);
        Prefs.SetInt(KeyGeneratorIndex, _currentIndexGenerator);
        Prefs.Save();
    }

    internal static void ResetStatics()
    {
        _currentLevel = 1;
        _currentIndexGenerator = 0;
        _won = false;
        CurrentLevelChanged = new GameEvent<int>();
    }
}
