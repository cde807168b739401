namespace LaceStep.Engine.UI;

/// <summary>The pointer went down over this UI object (or a child without handlers of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
