namespace Brambleway.Engine.UI;

/// <summary>How a button looks: as it is, under the pointer, pressed, or not interactable.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
