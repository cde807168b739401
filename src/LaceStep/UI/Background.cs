using LaceStep.Engine.Core;

namespace LaceStep.UI;

/// <summary>Marks a page's background; it has no behaviour of its own.</summary>
public sealed class Background : Component
{
}
