using LaceStep.Engine.Core;
using LaceStep.Engine.UI;

namespace LaceStep.UI;

/// <summary>The pause overlay: its canvas is enabled exactly while the game is paused.</summary>
public sealed class PauseOverlay : Component
{
    private Canvas? _canvas;

    public bool IsShown => _canvas is not null && _canvas.Enabled;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        GamePause.Register(this);
    }

    protected override void OnDestroy() => GamePause.Register(null);

    public void Show(bool shown)
    {
        if (_canvas is not null)
        {
            _canvas.Enabled = shown;
        }
    }
}
