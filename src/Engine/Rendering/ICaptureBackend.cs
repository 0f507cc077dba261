using System.Drawing;

namespace Brambleway.Engine.Rendering;

/// <summary>
/// What a drawing back end offers besides the frame: drawing one camera at once, reading pixels back
/// and capturing the screen. <see cref="World.Renderer"/> implements it when it draws for real.
/// Main thread only.
/// </summary>
public interface ICaptureBackend
{
    /// <summary>
    /// Draws what <paramref name="camera"/> sees now: into its <see cref="Camera.TargetTexture"/> after
    /// clearing it to the camera's <see cref="Camera.BackgroundColor"/> (alpha included, and drawing keeps
    /// the destination's alpha meaningful), or onto the screen when it has no target.
    /// </summary>
    void RenderCamera(World world, Camera camera);

    /// <summary>
    /// Copies <paramref name="rectangle"/> (pixels from the top-left corner) of <paramref name="source"/>,
    /// or of the screen when null, into <paramref name="destination"/>: red, green, blue and alpha bytes,
    /// rows from the top, rectangle.Width × rectangle.Height × 4 bytes.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">the rectangle does not lie inside the source</exception>
    void ReadPixels(RenderTexture? source, Rectangle rectangle, Span<byte> destination);

    /// <summary>Writes the screen as a PNG file at <paramref name="path"/> once the current or next frame is drawn; a file that cannot be written is logged as an error.</summary>
    void CaptureScreen(string path);
}
