using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Presentation;
using LaceStep.Publisher;
using LaceStep.Sneakers;
using LaceStep.UI;

namespace LaceStep.App;

/// <summary>
/// Starts the static subsystems in a fixed order as the main scene is created. It sits on the hub's
/// object right after <see cref="ApplicationObserver"/>, so it wakes just after the hub has set its
/// instance and the frame rate, and before anything else of the scene wakes.
/// </summary>
public sealed class GameStartup : Component
{
    protected override void Awake()
    {
        PlayerInput.Attach(Runtime.Require());
        PoolObjects.Instance.Init();

        // The food of the fullest level there can be and the landing puffs of a quick walk are
        // made now, so no level copies a template for them in the middle of play.
        PoolObjects.Warm<Apple>(ChunkStorage.MostOnOneLevel(Eat.Apple));
        PoolObjects.Warm<Shit>(ChunkStorage.MostOnOneLevel(Eat.Shit));
        PoolObjects.Warm<LandingDust>(LandingDust.MostAtOnce);
        InputController.Init();
        GlobalTimer.Init();
        GlobalTimer.StartTimer();
        ColorChanger.Init();
        BoosterController.Init();
        MovementController.Init();
        PlayerData.Init();
        Mornel.showBanner();
        VisibleController.Init();
    }
}
