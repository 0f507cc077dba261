namespace Brambleway.Engine.UI;

/// <summary>The press that began over the object ended, wherever the pointer is. The event goes to the nearest handler at or above the raycast target.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
