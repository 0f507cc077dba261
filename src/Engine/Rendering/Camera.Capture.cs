using Brambleway.Engine.Assets;

namespace Brambleway.Engine.Rendering;

public sealed partial class Camera
{
    private RenderTexture? m_TargetTexture;

    /// <summary>
    /// The main camera: the first of the current world's cameras, in drawing order, that draws the
    /// <see cref="RenderLayers.Default"/> layer (the game's scene; a UI camera draws only its own layer);
    /// null when there is none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            if (!World.HasCurrent)
                return null;
            foreach (Camera camera in World.Current.Rendering.Cameras)
            {
                if (camera.DrawsLayer(RenderLayers.Default))
                    return camera;
            }
            return null;
        }
    }

    /// <summary>What the camera clears its target to before drawing into it; opaque black at first.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>
    /// The render texture the camera draws into, every frame and on <see cref="Render"/>; null draws onto
    /// the screen. A released texture counts as none.
    /// </summary>
    public RenderTexture? TargetTexture
    {
        get => m_TargetTexture is { IsReleased: true } ? null : m_TargetTexture;
        set
        {
            if (value is { IsReleased: true })
                throw new ObjectDisposedException(nameof(RenderTexture), "a released render texture cannot be a camera's target");
            m_TargetTexture = value;
        }
    }

    /// <summary>Draws the camera now, outside the frame's rendering (see <see cref="ICaptureBackend.RenderCamera"/>).</summary>
    /// <exception cref="InvalidOperationException">the world has no drawing back end</exception>
    public void Render()
    {
        ICaptureBackend backend = CaptureDevice.Get(out World world);
        backend.RenderCamera(world, this);
    }
}
