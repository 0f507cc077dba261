using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.UI;

/// <summary>
/// The root of a drawn UI tree, or a canvas nested in one. A root canvas covers the screen; it and
/// every nested canvas with <see cref="OverrideSorting"/> form a unit drawn at its own
/// <see cref="SortingOrder"/>: higher orders draw later, over lower ones, and catch the pointer first.
/// Inside a unit, graphics draw in hierarchy order. A nested canvas without override sorting is drawn
/// with the canvas above it.
/// </summary>
public sealed class Canvas : Behaviour
{
    private CanvasRenderMode m_RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
    private Camera? m_WorldCamera;
    private bool m_OverrideSorting;
    private int m_SortingOrder;
    private bool m_VertexColorAlwaysGammaSpace;
    private float m_ScaleFactor = 1f;

    public CanvasRenderMode RenderMode
    {
        get => m_RenderMode;
        set => m_RenderMode = value;
    }

    /// <summary>The camera that draws the canvas in <see cref="CanvasRenderMode.ScreenSpaceCamera"/> mode.</summary>
    public Camera? WorldCamera
    {
        get => m_WorldCamera;
        set => m_WorldCamera = value;
    }

    /// <summary>For a nested canvas: sort by its own <see cref="SortingOrder"/> instead of the canvas above it.</summary>
    public bool OverrideSorting
    {
        get => m_OverrideSorting;
        set => m_OverrideSorting = value;
    }

    public int SortingOrder
    {
        get => m_SortingOrder;
        set => m_SortingOrder = value;
    }

    /// <summary>
    /// Colours of the canvas's graphics are taken as gamma-space values. The host draws in gamma space
    /// throughout, so its colours are never converted; the flag is kept for the content that sets it.
    /// </summary>
    public bool VertexColorAlwaysGammaSpace
    {
        get => m_VertexColorAlwaysGammaSpace;
        set => m_VertexColorAlwaysGammaSpace = value;
    }

    /// <summary>
    /// Screen pixels per canvas unit of a root canvas (a <see cref="CanvasScaler"/> sets it). The canvas's
    /// object takes it as its local scale, so the scale can be read from there as well.
    /// </summary>
    public float ScaleFactor
    {
        get => m_ScaleFactor;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "scale factor must be finite and positive");
            m_ScaleFactor = value;
            SceneObject.LocalScale = new System.Numerics.Vector3(value);
        }
    }

    /// <summary>Whether no enabled canvas stands above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (SceneObject? p = SceneObject.Parent; p is not null; p = p.Parent)
            {
                if (p.GetComponent<Canvas>() is { Enabled: true })
                    return false;
            }
            return true;
        }
    }
}
