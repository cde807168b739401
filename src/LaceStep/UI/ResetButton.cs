using LaceStep.Engine.Core;
using LaceStep.Game;

namespace LaceStep.UI;

/// <summary>A small on-screen button that builds the current level anew.</summary>
public sealed class ResetButton : Component
{
    internal ButtonScript? _button;

    private Action? _click;

    protected override void Awake()
    {
        _click = ResetButtonOnClick;
        _button?.onClick.Add(_click);
    }

    /// <summary>Tears the level down and starts the same level number with a new layout.</summary>
    public static void ResetButtonOnClick()
    {
        GameController.DestroyLevel();
        GameController.GameStart();
    }
}
