using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;

namespace LaceStep.Engine.UI;

/// <summary>Something a canvas draws in its object's rectangle; a raycast target catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic; a miss passes to whatever lies below.</summary>
    public bool RaycastTarget { get; set; } = true;
}
