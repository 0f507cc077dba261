namespace Brambleway.Engine.UI;

/// <summary>The pointer came over the object (or one of its children). The event goes to the nearest handler at or above the raycast target.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
