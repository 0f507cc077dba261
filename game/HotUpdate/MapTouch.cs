using System.Numerics;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;

/// <summary>
/// Sits on a transparent full-screen image under the HUD's buttons: a click that no button takes is a
/// click on the map, reported in screen pixels.
/// </summary>
public sealed class MapTouch : Behaviour, IPointerClickHandler
{
    public event Action<Vector2>? Clicked;

    public void OnPointerClick(PointerEventData eventData) => Clicked?.Invoke(eventData.Position);
}
