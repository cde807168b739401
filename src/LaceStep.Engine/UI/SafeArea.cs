using LaceStep.Engine.Core;

namespace LaceStep.Engine.UI;

/// <summary>
/// Fits its object's rectangle to the part of the window that nothing covers (notches, rounded
/// corners). On the desktop the safe area is the whole window.
/// </summary>
public sealed class SafeArea : Component
{
}
