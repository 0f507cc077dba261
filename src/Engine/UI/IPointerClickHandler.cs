namespace Brambleway.Engine.UI;

/// <summary>A press began and ended over the object. The event goes to the nearest handler at or above the raycast target.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
