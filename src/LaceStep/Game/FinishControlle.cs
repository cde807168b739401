using LaceStep.Engine.Events;

namespace LaceStep.Game;

/// <summary>Finish detection. So far only the event raised once when a level is won.</summary>
public static class FinishControlle
{
    public static GameEvent GameFinished { get; private set; } = new();

    internal static void ResetStatics() => GameFinished = new GameEvent();
}
