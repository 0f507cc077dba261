namespace Brambleway.Engine.UI;

/// <summary>A press began over the object. The event goes to the nearest handler at or above the raycast target.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
