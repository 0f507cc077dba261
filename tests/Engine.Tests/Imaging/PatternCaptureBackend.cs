/*
 * Records what it is asked to draw or capture and answers pixel reads with bytes computed from the
 * coordinates. Tests assign it to World.Renderer, then read Rendered and Captures or inspect the
 * pixels.
 */
using System.Drawing;
using Brambleway.Engine.Rendering;

namespace Brambleway.Engine.Tests.Imaging;

/// <summary>A drawing back end whose pixels tell where they came from: (x, y, 1 for a render texture or 2 for the screen, 200).</summary>
internal sealed class PatternCaptureBackend : IRenderBackend, ICaptureBackend
{
    public List<(Camera Camera, RenderTexture? Target, Assets.Color Background)> Rendered { get; } = new();

    public List<string> Captures { get; } = new();

    public void Render(World world)
    {
    }

    /// <summary>
    /// Target and background are copied into the record at the time of the call, so later changes
    /// to the camera do not alter it.
    /// </summary>
    public void RenderCamera(World world, Camera camera) => Rendered.Add((camera, camera.TargetTexture, camera.BackgroundColor));

    /// <summary>
    /// Fills row by row from the top, four bytes a pixel, so destination needs width × height × 4
    /// bytes. A coordinate fits its byte only up to 255.
    /// </summary>
    public void ReadPixels(RenderTexture? source, Rectangle rectangle, Span<byte> destination)
    {
        int i = 0;
        for (int y = rectangle.Top; y < rectangle.Bottom; y++)
        {
            for (int x = rectangle.Left; x < rectangle.Right; x++)
            {
                destination[i++] = (byte)x;
                destination[i++] = (byte)y;
                destination[i++] = source is null ? (byte)2 : (byte)1;
                destination[i++] = 200;
            }
        }
    }

    public void CaptureScreen(string path) => Captures.Add(path);
}
