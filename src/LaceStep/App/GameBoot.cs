using LaceStep.Content;
using LaceStep.Engine.Core;
using LaceStep.Game;
using LaceStep.Presentation.Models;
using LaceStep.Publisher;
using LaceStep.UI;

namespace LaceStep.App;

/// <summary>Starts the game on a runtime: the kit, the templates, the scenes, then the first scene.</summary>
public static class GameBoot
{
    /// <summary>
    /// Starts with the start-up scene, which loads the main scene after its fade; without the
    /// intro (headless runs, recordings and replays, whose frames must not depend on it) the main
    /// scene loads at once and the kit's settings loader is made here instead.
    /// </summary>
    /// <param name="demoAds">Show a simulated advertisement wherever the kit would show one.</param>
    public static void Start(Runtime runtime, bool intro = false, bool demoAds = false)
    {
        runtime.MakeCurrent();
        Core.GameSettings.Load();
        PlayerInput.Attach(runtime);
        Mornel.DemoAds = demoAds;
        Mornel.DataFolder = runtime.DataDirectory;
        MornelApp.init();
        GameTemplates.RegisterAll(runtime.Templates);
        GameModels.Register(runtime.Assets);
        EffectModels.Register(runtime.Assets);
        runtime.RegisterScene(MainScene.Name, MainScene.Build);
        runtime.RegisterScene(IntroScene.Name, IntroScene.Build);
        if (intro)
        {
            runtime.LoadScene(IntroScene.Name);
            return;
        }

        runtime.LoadScene(MainScene.Name);
        MornelConfigLoader.Create();
    }
}
