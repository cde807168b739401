using LaceStep.Engine.Core;
using LaceStep.Engine.Events;

namespace LaceStep.Engine.UI;

/// <summary>
/// Raises <see cref="OnClick"/> for a completed click on its object, while it is interactable and
/// live (enabled, on an active object under an enabled canvas).
/// </summary>
public sealed class Button : Component, IPointerClickHandler
{
    public bool Interactable { get; set; } = true;

    public GameEvent OnClick { get; } = new();

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick.Raise();
        }
    }
}
