using Brambleway.Engine.Assets;

namespace Brambleway.Engine.UI;

/// <summary>
/// A text drawn in its rectangle: its font (the host's default font when none is set; characters it
/// lacks come from the host's fallback fonts), size in canvas units, colour and alignment; with wrapping
/// on, lines break to fit the rectangle's width (between words, and between any two CJK characters).
/// Lines are separated by "\n". A right to left paragraph is aligned from its start: left means right.
/// </summary>
public sealed class Text : Graphic
{
    private string m_Text = string.Empty;
    private Font? m_Font;
    private int m_FontSize = 14;
    private TextAnchor m_Alignment = TextAnchor.UpperLeft;
    private bool m_Wrapping = true;

    public string Value
    {
        get => m_Text;
        set => m_Text = value ?? string.Empty;
    }

    public Font? Font
    {
        get => m_Font;
        set => m_Font = value;
    }

    public int FontSize
    {
        get => m_FontSize;
        set => m_FontSize = Math.Max(0, value);
    }

    public TextAnchor Alignment
    {
        get => m_Alignment;
        set => m_Alignment = value;
    }

    public bool Wrapping
    {
        get => m_Wrapping;
        set => m_Wrapping = value;
    }
}
