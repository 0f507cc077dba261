using System.Numerics;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.UI;

/// <summary>
/// Shows a value between a minimum and a maximum as the width of its fill: the fill's rectangle runs from
/// the left edge of its parent to the value's fraction of it. The value is kept as set and drawn clamped
/// to the range; a range of zero width draws an empty fill.
/// </summary>
public sealed class Slider : Behaviour
{
    private float m_MinValue;
    private float m_MaxValue = 1f;
    private float m_Value;
    private RectTransform? m_FillRect;

    public float MinValue
    {
        get => m_MinValue;
        set => m_MinValue = value;
    }

    public float MaxValue
    {
        get => m_MaxValue;
        set => m_MaxValue = value;
    }

    public float Value
    {
        get => m_Value;
        set => m_Value = value;
    }

    /// <summary>The drawn fraction of the range, from 0 to 1.</summary>
    public float NormalizedValue
    {
        get
        {
            float range = m_MaxValue - m_MinValue;
            if (range == 0f || !float.IsFinite(range) || float.IsNaN(m_Value))
                return 0f;
            return Math.Clamp((m_Value - m_MinValue) / range, 0f, 1f);
        }
    }

    /// <summary>The rectangle stretched to show the value, usually a child holding an image.</summary>
    public RectTransform? FillRect
    {
        get => m_FillRect;
        set => m_FillRect = value;
    }

    /// <summary>Stretches the fill to the value; the canvas does it every frame before it lays the fill out.</summary>
    internal void UpdateFill()
    {
        if (Component.IsMissing(m_FillRect))
            return;
        m_FillRect!.AnchorMin = Vector2.Zero;
        m_FillRect.AnchorMax = new Vector2(NormalizedValue, 1f);
    }
}
