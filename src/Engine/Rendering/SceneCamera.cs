using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Rendering;

/// <summary>
/// A camera on a scene object: what it clears, which render layers it draws (<see cref="CullingMask"/>)
/// and when (cameras of larger <see cref="Depth"/> draw later). Canvases in screen-space-camera mode
/// are drawn by such a camera.
/// </summary>
public sealed class SceneCamera : Behaviour
{
    private CameraClearFlags m_ClearFlags = CameraClearFlags.SolidColor;
    private int m_CullingMask = -1;
    private float m_Depth;

    public CameraClearFlags ClearFlags
    {
        get => m_ClearFlags;
        set => m_ClearFlags = value;
    }

    /// <summary>One bit per render layer (bit n: layer n); all layers by default.</summary>
    public int CullingMask
    {
        get => m_CullingMask;
        set => m_CullingMask = value;
    }

    /// <summary>Cameras with a larger depth draw later, over those with a smaller one.</summary>
    public float Depth
    {
        get => m_Depth;
        set => m_Depth = value;
    }

    /// <summary>Whether this camera draws objects on <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => (uint)layer < RenderLayers.Count && (m_CullingMask & (1 << layer)) != 0;
}
