namespace LaceStep.Engine.UI;

/// <summary>The pointer left this object while held down after pressing it; the click is off.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
