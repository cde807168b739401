using LaceStep.Engine.Core;

namespace LaceStep.Content;

/// <summary>The game's templates: builders of the objects the scenes and the pool copy.</summary>
public static class GameTemplates
{
    public static void RegisterAll(TemplateRegistry registry)
    {
        LevelTemplates.Register(registry);
        SneakerTemplates.Register(registry);
        EffectTemplates.Register(registry);
    }
}
