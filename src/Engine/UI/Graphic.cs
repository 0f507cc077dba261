using Brambleway.Engine.Assets;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.UI;

/// <summary>
/// Something a canvas draws in the rectangle of its object's <see cref="RectTransform"/> (or its
/// parent's, when the object has none). A raycast target catches the pointer over that rectangle.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color m_Color = Color.White;
    private bool m_RaycastTarget = true;

    public Color Color
    {
        get => m_Color;
        set => m_Color = value;
    }

    public bool RaycastTarget
    {
        get => m_RaycastTarget;
        set => m_RaycastTarget = value;
    }

    /// <summary>A colour the graphic is multiplied by while it shows a state (a button's highlight); white otherwise.</summary>
    [field: NotCloned]
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>The colour the graphic is drawn with: its own times its state tint.</summary>
    public Color DrawColor => new(m_Color.R * StateTint.R, m_Color.G * StateTint.G, m_Color.B * StateTint.B, m_Color.A * StateTint.A);
}
