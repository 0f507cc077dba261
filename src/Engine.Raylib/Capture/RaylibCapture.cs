using Brambleway.Engine.Imaging;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Raylib.Instancing;
using Brambleway.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rectangle = System.Drawing.Rectangle;

namespace Brambleway.Engine.Raylib.Capture;

/// <summary>
/// The window's side of <see cref="ICaptureBackend"/>: cameras drawn into render textures, pixels read
/// back from them or from the screen (the window's game area), and screen captures of the game area
/// written once a frame is drawn. Main thread
/// only, while the window is open.
/// </summary>
internal sealed class RaylibCapture : IDisposable
{
    // Colour blends as usual; alpha adds coverage (source alpha + destination alpha × (1 − source alpha)),
    // so a target cleared transparent keeps what was drawn into it as its alpha.
    private const int SourceAlpha = 0x0302;
    private const int OneMinusSourceAlpha = 0x0303;
    private const int One = 1;
    private const int Add = 0x8006;

    private readonly InstancedBatchRenderer m_Batches;
    private readonly RenderTargetCache m_Targets = new();
    /// <summary>
    /// Paths waiting for the end of the frame; a path queued twice is written twice.
    /// </summary>
    private readonly List<string> m_PendingScreens = new();

    public RaylibCapture(InstancedBatchRenderer batches)
    {
        m_Batches = batches;
    }

    /// <summary>Draws every camera of the scene that has a target into it; call before the frame's screen drawing.</summary>
    public void RenderTargetCameras(World world)
    {
        // Frees the copies of released textures each frame, even if no new target is requested.
        m_Targets.DropReleased();
        foreach (Rendering.Camera camera in world.Rendering.Cameras)
        {
            if (camera.TargetTexture is not null)
                RenderCamera(world, camera);
        }
    }

    public void RenderCamera(World world, Rendering.Camera camera)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(camera);
        Rlgl.DrawRenderBatchActive();
        if (camera.TargetTexture is not { } texture)
        {
            CameraClear.Apply(camera);
            m_Batches.DrawCamera(world, camera);
            return;
        }
        DeviceRenderTarget target = m_Targets.Get(texture);
        BeginTextureMode(target.Target);
        try
        {
            CameraClear.Apply(camera);
            Rlgl.SetBlendFactorsSeparate(SourceAlpha, OneMinusSourceAlpha, One, OneMinusSourceAlpha, Add, Add);
            BeginBlendMode(BlendMode.CustomSeparate);
            m_Batches.DrawCamera(world, camera);
            EndBlendMode();
        }
        finally
        {
            EndTextureMode();
        }
    }

    public void ReadPixels(RenderTexture? source, Rectangle rectangle, Span<byte> destination)
    {
        // The screen is the window's game area; its rows are counted from the window's bottom edge.
        System.Drawing.Rectangle area = WindowArea.Current;
        (uint framebuffer, int width, int height) = source is null
            ? (0u, area.Width, area.Height)
            : Framebuffer(m_Targets.Get(source));
        (int left, int below) = source is null ? (area.X, GetRenderHeight() - area.Bottom) : (0, 0);
        if (rectangle.Width <= 0 || rectangle.Height <= 0 || rectangle.X < 0 || rectangle.Y < 0
            || rectangle.Right > width || rectangle.Bottom > height)
            throw new ArgumentOutOfRangeException(nameof(rectangle), rectangle, $"the rectangle must lie inside the {width}x{height} {(source is null ? "screen" : "render texture")}");
        int rowBytes = rectangle.Width * 4;
        if (destination.Length < rowBytes * rectangle.Height)
            throw new ArgumentException($"{rectangle.Width}x{rectangle.Height} pixels need {rowBytes * rectangle.Height} bytes", nameof(destination));
        Span<byte> pixels = destination[..(rowBytes * rectangle.Height)];

        Rlgl.DrawRenderBatchActive();
        uint previous = Rlgl.GetActiveFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        // GL counts rows from the bottom of the framebuffer.
        GlReadBack.ReadPixels(left + rectangle.X, below + height - rectangle.Bottom, rectangle.Width, rectangle.Height, pixels);
        Rlgl.EnableFramebuffer(previous);
        FlipRows(pixels, rowBytes);
    }

    public void CaptureScreen(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        m_PendingScreens.Add(path);
    }

    /// <summary>Writes the screen captures asked for so far; call once the frame is drawn, before it is shown.</summary>
    public void WritePendingScreens()
    {
        if (m_PendingScreens.Count == 0)
            return;
        int width = WindowArea.Current.Width;
        int height = WindowArea.Current.Height;
        var image = new Imaging.Image(width, height);
        byte[] pixels = new byte[width * height * 4];
        ReadPixels(null, new Rectangle(0, 0, width, height), pixels);
        image.SetPixelData(pixels);
        byte[] png = image.EncodeToPng();
        foreach (string path in m_PendingScreens)
            Write(path, png);
        m_PendingScreens.Clear();
    }

    public void Dispose() => m_Targets.Dispose();

    private static (uint, int, int) Framebuffer(DeviceRenderTarget target) => (target.Target.Id, target.Width, target.Height);

    /// <summary>
    /// Logs the expected file errors instead of throwing, so one bad path stops neither the
    /// remaining captures nor the frame.
    /// </summary>
    private static void Write(string path, byte[] png)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, png);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"the screen capture could not be written to {path}: {ex.Message}");
        }
    }

    private static void FlipRows(Span<byte> pixels, int rowBytes)
    {
        int rows = pixels.Length / rowBytes;
        // Rows up to 4096 pixels wide (16 KiB) use the stack; wider ones take a heap buffer, which
        // keeps stack use bounded.
        Span<byte> swap = rowBytes <= 16 * 1024 ? stackalloc byte[rowBytes] : new byte[rowBytes];
        // Swaps pairs inwards: with 5 rows, 0 and 4, then 1 and 3, while row 2 stays put.
        for (int top = 0, bottom = rows - 1; top < bottom; top++, bottom--)
        {
            Span<byte> upper = pixels.Slice(top * rowBytes, rowBytes);
            Span<byte> lower = pixels.Slice(bottom * rowBytes, rowBytes);
            upper.CopyTo(swap);
            lower.CopyTo(upper);
            swap.CopyTo(lower);
        }
    }
}
