using Brambleway.Engine.Raylib.Instancing;
using Brambleway.Engine.Raylib.UI;
using Brambleway.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleway.Engine.Raylib;

/// <summary>
/// Draws a world into the open window: the clear colour over the whole window, then, inside the game
/// area (<see cref="WindowArea"/>), the instanced batches, the UI and, when the world asks for it
/// (<see cref="RenderScene.ShowFrameRate"/>), the frame rate. Everything in the area is drawn through a
/// viewport of its size, so it counts pixels from the area's corner as <see cref="Screen"/> does. Can
/// capture the area as it is drawn, just before it is shown, without the frame rate. Main thread only,
/// while the window is open.
/// </summary>
internal sealed partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private static readonly Color s_TextColor = new(236, 240, 232, 255);

    private readonly Color m_ClearColor;
    private readonly FrameRateMeter m_Meter = new();
    private readonly InstancedBatchRenderer m_Batches = new();
    private readonly RaylibUIRenderer m_UI = new();
    private World? m_World;
    private string m_FrameRateText = "- FPS";
    private bool m_CaptureRequested;
    private Image? m_Captured;

    public RaylibRenderBackend(Color clearColor)
    {
        m_ClearColor = clearColor;
    }

    public bool HasCapture => m_Captured is not null;

    public void Render(World world)
    {
        if (m_Meter.Add(world.Time.UnscaledDeltaTime))
            m_FrameRateText = $"{m_Meter.FramesPerSecond} FPS";
        m_World = world;
        Draw();
    }

    /// <summary>The next frame drawn is captured; an earlier capture is dropped.</summary>
    public void RequestCapture() => m_CaptureRequested = true;

    /// <summary>Draws the world's current state once more, outside a frame, and captures it (for runs that ended between frames).</summary>
    public void RedrawAndCapture()
    {
        m_CaptureRequested = true;
        Draw();
    }

    /// <summary>Hands the captured frame over; the caller unloads it.</summary>
    public Image TakeCapture()
    {
        Image image = m_Captured ?? throw new InvalidOperationException("no frame has been captured");
        m_Captured = null;
        return image;
    }

    public void Dispose()
    {
        m_Capture?.Dispose();
        m_Batches.Dispose();
        m_UI.Dispose();
        DropCapture();
    }

    private void Draw()
    {
        if (m_World is not null)
            Capture.RenderTargetCameras(m_World);
        BeginDrawing();
        // The bars beside or above and below the game area keep the clear colour.
        ClearBackground(m_ClearColor);
        System.Drawing.Rectangle area = WindowArea.Current;
        BeginGameArea(area);
        // The world's instanced batches lie under everything else.
        if (m_World is not null)
            m_Batches.Draw(m_World);
        // The UI goes over the scene (its camera clears depth only).
        if (m_World is not null)
            m_UI.Draw(m_World);
        Capture.WritePendingScreens();
        if (m_CaptureRequested)
        {
            // Draw what is still batched, then read the back buffer before EndDrawing swaps it away.
            Rlgl.DrawRenderBatchActive();
            DropCapture();
            Image screen = LoadImageFromScreen();
            ImageCrop(ref screen, new Rectangle(area.X, area.Y, area.Width, area.Height));
            m_Captured = screen;
            m_CaptureRequested = false;
        }
        // Last, after every capture: the figure is for the developer at the window, never for a picture.
        if (m_World is { Rendering.ShowFrameRate: true })
            DrawText(m_FrameRateText, 10, 10, 20, s_TextColor);
        EndGameArea();
        EndDrawing();
    }

    /// <summary>Draws from here on into <paramref name="area"/> only, with its top-left corner as the origin.</summary>
    private static void BeginGameArea(System.Drawing.Rectangle area)
    {
        Rlgl.DrawRenderBatchActive();
        // GL counts rows from the bottom of the window.
        int bottom = GetRenderHeight() - area.Bottom;
        Rlgl.Viewport(area.X, bottom, area.Width, area.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(area.X, bottom, area.Width, area.Height);
        Project(area.Width, area.Height);
    }

    /// <summary>Gives the whole window back to raylib as it set it up.</summary>
    private static void EndGameArea()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Project(GetScreenWidth(), GetScreenHeight());
    }

    private static void Project(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void DropCapture()
    {
        if (m_Captured is { } image)
            UnloadImage(image);
        m_Captured = null;
    }
}
