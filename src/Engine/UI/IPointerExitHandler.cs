namespace Brambleway.Engine.UI;

/// <summary>The pointer left the object. The event goes to the nearest handler at or above the raycast target.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
