using System.Buffers;
using System.Drawing;
using Brambleway.Engine.Rendering;
using Color = Brambleway.Engine.Assets.Color;

namespace Brambleway.Engine.Imaging;

/// <summary>
/// Pixels in main memory, 8 bits a channel. Coordinates count from the top-left corner: x to the right,
/// y downwards, as on the screen. Pixels start transparent black (opaque black in <see cref="ImageFormat.Rgb24"/>).
/// Main thread only.
/// </summary>
public sealed class Image
{
    internal const int BytesPerPixel = 4;

    // Always four bytes a pixel, rows from the top; an RGB image keeps its alpha bytes at 255.
    private readonly byte[] m_Pixels;

    public Image(int width, int height, ImageFormat format = ImageFormat.Rgba32)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (!Enum.IsDefined(format))
            throw new ArgumentOutOfRangeException(nameof(format), format, "unknown image format");
        if ((long)width * height * BytesPerPixel > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(width), $"an image of {width}x{height} pixels is too large");
        Width = width;
        Height = height;
        Format = format;
        m_Pixels = new byte[width * height * BytesPerPixel];
        if (format == ImageFormat.Rgb24)
            ForceOpaque(0, height);
    }

    public int Width { get; }

    public int Height { get; }

    public ImageFormat Format { get; }

    /// <summary>The pixels as red, green, blue and alpha bytes, rows from the top.</summary>
    public ReadOnlySpan<byte> Data => m_Pixels;

    /// <summary>The pixel at (x, y), each channel from 0 to 1.</summary>
    public Color GetPixel(int x, int y)
    {
        int offset = Offset(x, y);
        return new Color(m_Pixels[offset] / 255f, m_Pixels[offset + 1] / 255f, m_Pixels[offset + 2] / 255f, m_Pixels[offset + 3] / 255f);
    }

    /// <summary>Sets the pixel at (x, y); channels are clamped to 0..1 and rounded to the nearest step. An RGB image ignores alpha.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        int offset = Offset(x, y);
        m_Pixels[offset] = ToByte(color.R);
        m_Pixels[offset + 1] = ToByte(color.G);
        m_Pixels[offset + 2] = ToByte(color.B);
        m_Pixels[offset + 3] = Format == ImageFormat.Rgb24 ? (byte)255 : ToByte(color.A);
    }

    /// <summary>Replaces every pixel: red, green, blue and alpha bytes, rows from the top, Width × Height × 4 bytes. An RGB image stays opaque.</summary>
    public void SetPixelData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != m_Pixels.Length)
            throw new ArgumentException($"a {Width}x{Height} image takes {m_Pixels.Length} bytes, not {rgba.Length}", nameof(rgba));
        rgba.CopyTo(m_Pixels);
        if (Format == ImageFormat.Rgb24)
            ForceOpaque(0, Height);
    }

    /// <summary>
    /// Copies the pixels of <paramref name="source"/> (in pixels from the top-left corner) of the current
    /// render target, <see cref="RenderTexture.Active"/>, or of the screen when none is current, into this
    /// image with its top-left corner at (<paramref name="destinationX"/>, <paramref name="destinationY"/>).
    /// Needs a drawing back end (<see cref="ICaptureBackend"/>).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">the rectangle does not lie inside the source or does not fit the image there</exception>
    /// <exception cref="InvalidOperationException">there is no drawing back end</exception>
    public void ReadPixels(Rectangle source, int destinationX, int destinationY)
    {
        if (source.Width <= 0 || source.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(source), source, "the rectangle read must have a size");
        if (destinationX < 0 || destinationY < 0 || destinationX > Width - source.Width || destinationY > Height - source.Height)
            throw new ArgumentOutOfRangeException(nameof(source), $"{source.Width}x{source.Height} pixels do not fit this {Width}x{Height} image at ({destinationX}, {destinationY})");
        ICaptureBackend backend = CaptureDevice.Get(out _);
        int rowBytes = source.Width * BytesPerPixel;
        byte[] read = ArrayPool<byte>.Shared.Rent(rowBytes * source.Height);
        try
        {
            Span<byte> rows = read.AsSpan(0, rowBytes * source.Height);
            backend.ReadPixels(RenderTexture.Active, source, rows);
            for (int row = 0; row < source.Height; row++)
                rows.Slice(row * rowBytes, rowBytes).CopyTo(m_Pixels.AsSpan(((destinationY + row) * Width + destinationX) * BytesPerPixel, rowBytes));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(read);
        }
        if (Format == ImageFormat.Rgb24)
            ForceOpaque(destinationY, source.Height);
    }

    /// <summary>The image as a PNG file: 8-bit RGBA, or 8-bit RGB for an RGB image.</summary>
    public byte[] EncodeToPng() => PngEncoder.Encode(this);

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width)
            throw new ArgumentOutOfRangeException(nameof(x), x, $"the image is {Width} pixels wide");
        if ((uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(y), y, $"the image is {Height} pixels high");
        return (y * Width + x) * BytesPerPixel;
    }

    private void ForceOpaque(int firstRow, int rowCount)
    {
        Span<byte> pixels = m_Pixels.AsSpan(firstRow * Width * BytesPerPixel, rowCount * Width * BytesPerPixel);
        for (int i = 3; i < pixels.Length; i += BytesPerPixel)
            pixels[i] = 255;
    }

    private static byte ToByte(float channel) =>
        float.IsNaN(channel) ? (byte)0 : (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
