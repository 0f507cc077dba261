using Brambleway.Engine.Assets;

namespace Brambleway.Engine.UI;

/// <summary>
/// Draws a sprite, or else a whole texture, stretched over its rectangle and tinted by its colour;
/// without either it fills the rectangle with its colour. An unloaded sprite or texture draws nothing.
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? m_Sprite;
    private Texture2D? m_Texture;

    public Sprite? Sprite
    {
        get => m_Sprite;
        set => m_Sprite = value;
    }

    public Texture2D? Texture
    {
        get => m_Texture;
        set => m_Texture = value;
    }
}
