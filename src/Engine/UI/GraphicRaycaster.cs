using Brambleway.Engine.Scene;

namespace Brambleway.Engine.UI;

/// <summary>
/// On a root canvas: lets the event system find the canvas's raycast targets under the pointer. A
/// canvas without an enabled raycaster is drawn but never catches the pointer.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
}
