using LaceStep.Engine.Events;
using LaceStep.Publisher;
using LaceStep.Sneakers;

namespace LaceStep.Game;

/// <summary>Tracks which sneakers stand in the finish trigger; both together win the level.</summary>
public static class FinishController
{
    private static List<Sneaker> _finishedBoots = [];

    /// <summary>Raised once when the level is won.</summary>
    public static GameEvent GameFinished { get; private set; } = new();

    /// <summary>The sneakers inside the finish trigger, each at most once.</summary>
    public static IReadOnlyList<Sneaker> FinishedBoots => _finishedBoots;

    public static void OnFinishEnter(Sneaker sneaker)
    {
        if (!_finishedBoots.Contains(sneaker) && GameController.IsGameStarted)
        {
            _finishedBoots.Add(sneaker);
            CheckFinish();
        }
    }

    public static void OnFinishExit(Sneaker sneaker) => _finishedBoots.Remove(sneaker);

    public static void CheckFinish()
    {
        if (_finishedBoots.Count != 2)
        {
            return;
        }

        GameFinished.Raise();
        Mornel.trackLevelCompleted(PlayerData.CurrentLevel, 0);
        _finishedBoots.Clear();
    }

    public static void Clear() => _finishedBoots.Clear();

    public static bool IsFinished(Sneaker sneaker) => _finishedBoots.Contains(sneaker);

    internal static void ResetStatics()
    {
        GameFinished = new GameEvent();
        _finishedBoots = [];
    }
}
