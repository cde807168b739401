using LaceStep.Engine.Core;

namespace LaceStep.Engine.UI;

/// <summary>
/// Root of a screen overlay. Its rectangles are laid out in a portrait reference space of
/// 1080 x 1920 units that is scaled uniformly to fit the window and stretched along the longer
/// side, so elements anchored to an edge stay on that edge. A disabled canvas is neither drawn nor
/// hit; a canvas inside another one hides its part of the tree while disabled. Among top-level
/// canvases, a higher sort order draws on top; equal orders draw in the order they were enabled.
/// </summary>
public sealed class Canvas : Component
{
    internal const float ReferenceWidth = 1080f;
    internal const float ReferenceHeight = 1920f;

    private UiSystem? _system;

    public int SortOrder { get; set; }

    /// <summary>Order in which this canvas became live, for ties of the sort order.</summary>
    internal long LiveStamp { get; set; }

    protected override void OnEnable()
    {
        _system = GameObject.Scene.Runtime.Ui;
        _system.AddCanvas(this);
    }

    protected override void OnDisable()
    {
        _system?.RemoveCanvas(this);
        _system = null;
    }
}
