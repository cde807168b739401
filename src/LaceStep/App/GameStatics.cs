/*
 * Clears state held in static fields, which belongs to the process and so outlives any one
 * Runtime. HeadlessRun.Run calls it before it creates its Runtime and starts the game through
 * GameBoot.Start. The list is kept by hand, so a new class with static state carries it into the
 * next game until it is added here.
 */
using LaceStep.Core;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Presentation;
using LaceStep.Publisher;
using LaceStep.Sneakers;
using LaceStep.UI;

namespace LaceStep.App;

/// <summary>
/// Puts every static controller back to its state at program start. The desktop program runs once
/// per process; test hosts start many games in one process and call this before each.
/// </summary>
public static class GameStatics
{
    /// <summary>
    /// Call this before GameBoot.Start, not after: Start loads GameSettings, attaches PlayerInput
    /// and sets Mornel's DemoAds and DataFolder, and all three classes are reset here.
    /// </summary>
    public static void ResetAll()
    {
        Mornel.ResetStatics();
        ApplicationObserver.ResetStatics();
        GlobalTimer.ResetStatics();
        // GameStartup.Awake initialises and warms the pools again when the next main scene is
        // created.
        PoolObjects.ResetStatics();
        PlayerData.ResetStatics();
        GameController.ResetStatics();
        MovementController.ResetStatics();
        BoosterController.ResetStatics();
        CollisionController.ResetStatics();
        SneakersParent.ResetStatics();
        PageManager.ResetStatics();
        FinishPage.ResetStatics();
        UITextController.ResetStatics();
        LevelProgressUI.ResetStatics();
        GamePause.ResetStatics();
        PlayerInput.ResetStatics();
        MornelConfigLoader.ResetStatics();
        GameSounds.ResetStatics();
        MovementConfig.ResetInstance();
        CameraConfig.ResetInstance();
        PoolObjectsStorage.ResetInstance();
        FinishController.ResetStatics();
        LevelGenerator.ResetStatics();
        ChunkSpawner.ResetStatics();
        VisibleController.ResetStatics();
        ChunkStorage.ResetInstance();
        ChunkLayouts.ResetInstance();
        TrackPieces.ResetInstance();
        ColorChanger.ResetStatics();
        ColorSettings.ResetInstance();
        SharedMaterials.ResetStatics();
        EatBouncer.ResetStatics();
        CameraShake.ResetStatics();
        SceneFadeIn.ResetStatics();
        GameSettings.ResetStatics();
        Controls.ResetStatics();
    }
}
