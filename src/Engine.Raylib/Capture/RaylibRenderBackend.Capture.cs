/*
 * Answers the capture interface by forwarding each call to one RaylibCapture, which is built on
 * first use.
 */
using System.Drawing;
using Brambleway.Engine.Raylib.Capture;
using Brambleway.Engine.Rendering;

namespace Brambleway.Engine.Raylib;

internal sealed partial class RaylibRenderBackend : ICaptureBackend
{
    /// <summary>
    /// Stays null until a capture member is first used, so a run without captures creates no helper
    /// here.
    /// </summary>
    private RaylibCapture? m_Capture;

    private RaylibCapture Capture => m_Capture ??= new RaylibCapture(m_Batches);

    public void RenderCamera(World world, Rendering.Camera camera) => Capture.RenderCamera(world, camera);

    public void ReadPixels(RenderTexture? source, Rectangle rectangle, Span<byte> destination) => Capture.ReadPixels(source, rectangle, destination);

    public void CaptureScreen(string path) => Capture.CaptureScreen(path);
}
