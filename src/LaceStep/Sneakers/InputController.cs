using LaceStep.Core;
using LaceStep.Game;

namespace LaceStep.Sneakers;

/// <summary>Routes the press state of every frame to the movement controller while a level runs.</summary>
public static class InputController
{
    public static void Init() => ApplicationObserver.Clicked.Add(Clicked);

    public static void Clicked(bool isClicked)
    {
        if (!GameController.IsGameStarted)
        {
            return;
        }

        if (isClicked)
        {
            MovementController.MoveWithClick();
        }
        else
        {
            MovementController.MoveWithoutClick();
        }
    }
}
