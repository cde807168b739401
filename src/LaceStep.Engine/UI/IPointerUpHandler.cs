namespace LaceStep.Engine.UI;

/// <summary>The pointer went up after going down on this object, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
