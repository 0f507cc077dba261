/*
 * Stands in for the renderer in the screenshot tests and makes pixel results predictable.
 * RenderCamera computes an RGBA byte array for the camera's target texture and stores it under
 * that texture; ReadPixels later copies a rectangle out of the same array, so a texture must be
 * rendered before it is read. Backgrounds, Targets and Captures record the calls for the asserts.
 */
using System.Drawing;
using Brambleway.Engine;
using Brambleway.Engine.Rendering;
using Color = Brambleway.Engine.Assets.Color;

namespace Brambleway.Client.Tests.GameValueTests;

/// <summary>
/// A drawing back end that draws a fixed view into render textures: columns 0–1 opaque orange, columns
/// 2–3 half-covered white, the rest bare background. Pixel (x, y) of a texture keeps what was drawn there.
/// </summary>
internal sealed class SceneCaptureBackend : IRenderBackend, ICaptureBackend
{
    /// <summary>
    /// Entries stay after a texture is released, which lets tests check IsReleased on the targets
    /// afterwards.
    /// </summary>
    private readonly Dictionary<RenderTexture, byte[]> m_Targets = new();

    public List<Color> Backgrounds { get; } = new();

    public IReadOnlyCollection<RenderTexture> Targets => m_Targets.Keys;

    public List<string> Captures { get; } = new();

    public void Render(World world)
    {
    }

    public void RenderCamera(World world, Camera camera)
    {
        RenderTexture target = camera.TargetTexture ?? throw new InvalidOperationException("this back end draws into textures only");
        Color background = camera.BackgroundColor;
        Backgrounds.Add(background);
        var pixels = new byte[target.Width * target.Height * 4];
        for (int y = 0; y < target.Height; y++)
        {
            for (int x = 0; x < target.Width; x++)
            {
                // Half cover mixes white with the background: over black it gives 0.5, stored as
                // 128, and over white 1, stored as 255. Orange ignores the background, and that
                // difference is what alpha is derived from.
                Color c = x switch
                {
                    < 2 => new Color(1f, 0.5f, 0f),
                    < 4 => new Color(0.5f + background.R * 0.5f, 0.5f + background.G * 0.5f, 0.5f + background.B * 0.5f),
                    _ => background,
                };
                // Rows follow each other from y = 0 with four bytes a pixel: at width 6, pixel (2,
                // 1) starts at byte (6 + 2) * 4 = 32.
                int i = (y * target.Width + x) * 4;
                pixels[i] = (byte)MathF.Round(c.R * 255f);
                pixels[i + 1] = (byte)MathF.Round(c.G * 255f);
                pixels[i + 2] = (byte)MathF.Round(c.B * 255f);
                pixels[i + 3] = 255;
            }
        }
        m_Targets[target] = pixels;
    }

    public void ReadPixels(RenderTexture? source, Rectangle rectangle, Span<byte> destination)
    {
        // A null source, meaning the screen, is refused, and a texture that was never rendered
        // fails in the dictionary lookup.
        byte[] pixels = m_Targets[source ?? throw new InvalidOperationException("this back end has no screen")];
        if (rectangle.Left < 0 || rectangle.Top < 0 || rectangle.Right > source.Width || rectangle.Bottom > source.Height)
            throw new ArgumentOutOfRangeException(nameof(rectangle), rectangle, "outside the render texture");
        int i = 0;
        for (int y = rectangle.Top; y < rectangle.Bottom; y++)
        {
            // Rows are copied without gaps, so the destination needs width * height * 4 bytes of
            // the rectangle, not of the texture.
            pixels.AsSpan((y * source.Width + rectangle.Left) * 4, rectangle.Width * 4).CopyTo(destination[i..]);
            i += rectangle.Width * 4;
        }
    }

    public void CaptureScreen(string path) => Captures.Add(path);
}
