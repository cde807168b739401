using LaceStep.Engine.Core;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Presentation;

namespace LaceStep.Content;

/// <summary>Builds the first level when the main scene starts, until the game controller runs the level's life cycle.</summary>
public sealed class LevelAtStart : Component
{
    protected override void Start()
    {
        ColorChanger.ChangeRandomColor();
        LevelGenerator.Generate(GameController.LevelContainer);
    }
}
