using LaceStep.Content;
using LaceStep.Engine.Core;
using LaceStep.Presentation.Models;
using LaceStep.Publisher;

namespace LaceStep.Core;

/// <summary>Starts the game on a runtime: the kit, the templates, the scenes, then the first scene.</summary>
public static class GameBoot
{
    public static void Start(Runtime runtime)
    {
        runtime.MakeCurrent();
        Mornel.DataFolder = runtime.DataDirectory;
        MornelApp.init();
        GameTemplates.RegisterAll(runtime.Templates);
        GameModels.Register(runtime.Assets);
        runtime.RegisterScene(MainScene.Name, MainScene.Build);
        runtime.LoadScene(MainScene.Name);
    }
}
