namespace LaceStep.Engine.UI;

/// <summary>The pointer moved (or stood) while held after a press on this UI object, wherever it is now.</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag(PointerEventData eventData);
}
