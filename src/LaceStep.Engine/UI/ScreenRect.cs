namespace LaceStep.Engine.UI;

/// <summary>A rectangle in window pixels: top-left corner and size.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height);
