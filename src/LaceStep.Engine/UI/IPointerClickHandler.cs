namespace LaceStep.Engine.UI;

/// <summary>The pointer went down and up on this object without leaving it in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
