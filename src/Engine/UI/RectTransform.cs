using System.Drawing;
using System.Numerics;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.UI;

/// <summary>
/// Places a UI object in the rectangle of its parent. Coordinates are canvas units with y pointing up;
/// anchors are fractions of the parent's rectangle, (0, 0) its bottom-left corner and (1, 1) its top-right.
/// The anchor corners, moved by the offsets that <see cref="AnchoredPosition"/> and <see cref="SizeDelta"/>
/// give, are the object's corners: with anchors (0, 0) to (1, 1) and both zero the object covers its parent.
/// The object's local scale scales it around its pivot; its local position is not used.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 m_AnchorMin = new(0.5f);
    private Vector2 m_AnchorMax = new(0.5f);
    private Vector2 m_AnchoredPosition;
    private Vector2 m_SizeDelta = new(100f);
    private Vector2 m_Pivot = new(0.5f);

    public Vector2 AnchorMin
    {
        get => m_AnchorMin;
        set => m_AnchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => m_AnchorMax;
        set => m_AnchorMax = value;
    }

    /// <summary>Where the pivot stands, relative to the point the anchors give it.</summary>
    public Vector2 AnchoredPosition
    {
        get => m_AnchoredPosition;
        set => m_AnchoredPosition = value;
    }

    /// <summary>The object's size minus the distance between its anchors.</summary>
    public Vector2 SizeDelta
    {
        get => m_SizeDelta;
        set => m_SizeDelta = value;
    }

    /// <summary>The point that stays put when the object is resized or scaled, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => m_Pivot;
        set => m_Pivot = value;
    }

    /// <summary>
    /// Pins the object to one edge of its parent along that edge's axis: both anchors on the edge,
    /// <paramref name="inset"/> units from it, <paramref name="size"/> units long. The other axis is untouched.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool farEdge = edge is RectEdge.Top or RectEdge.Right;
        float anchor = farEdge ? 1f : 0f;
        float pivot = axis == 0 ? m_Pivot.X : m_Pivot.Y;
        float position = farEdge ? -inset - size * (1f - pivot) : inset + size * pivot;
        if (axis == 0)
        {
            m_AnchorMin.X = m_AnchorMax.X = anchor;
            m_SizeDelta.X = size;
            m_AnchoredPosition.X = position;
        }
        else
        {
            m_AnchorMin.Y = m_AnchorMax.Y = anchor;
            m_SizeDelta.Y = size;
            m_AnchoredPosition.Y = position;
        }
    }

    /// <summary>The object's rectangle within <paramref name="parent"/> (both in the parent's units, y up; X, Y the bottom-left corner).</summary>
    public RectangleF GetRect(RectangleF parent)
    {
        var parentMin = new Vector2(parent.X, parent.Y);
        var parentSize = new Vector2(parent.Width, parent.Height);
        Vector2 offsetMin = m_AnchoredPosition - m_SizeDelta * m_Pivot;
        Vector2 offsetMax = m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        Vector2 min = parentMin + parentSize * m_AnchorMin + offsetMin;
        Vector2 max = parentMin + parentSize * m_AnchorMax + offsetMax;
        return new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
