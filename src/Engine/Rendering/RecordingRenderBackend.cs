using Brambleway.Engine.UI;

namespace Brambleway.Engine.Rendering;

/// <summary>
/// A back end for tests: culls every camera like a drawing back end and keeps what it would have drawn
/// in the last frame, with copies of the culling outputs and of each draw's buffer window as the device
/// would have received them, and lays the UI out as the window would on a screen of
/// <see cref="Screen"/>'s size.
/// </summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    private readonly List<BatchDraw> m_Draws = new();
    private readonly UIFrame m_UIFrame = new();

    /// <summary>Frames rendered so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The culling outputs of the last frame, in the order they were asked.</summary>
    public IReadOnlyList<RecordedCulling> Cullings { get; private set; } = [];

    /// <summary>The draws of the last frame, camera by camera.</summary>
    public IReadOnlyList<RecordedDraw> Draws { get; private set; } = [];

    /// <summary>The UI of the last frame, in drawing order.</summary>
    public IReadOnlyList<UIDrawItem> UIItems => m_UIFrame.Items;

    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var draws = new List<RecordedDraw>();
        RenderScene scene = world.Rendering;
        foreach (Camera camera in scene.Cameras)
        {
            m_Draws.Clear();
            scene.CollectDraws(camera, m_Draws);
            foreach (BatchDraw draw in m_Draws)
                draws.Add(new RecordedDraw(camera, draw, WindowBytes(draw.Batch)));
        }
        Cullings = scene.FrameOutputs.Select(static output => new RecordedCulling(output)).ToArray();
        Draws = draws;
        m_UIFrame.Build(world, Screen.Width, Screen.Height);
        FrameCount++;
    }

    private static byte[] WindowBytes(Batch batch) =>
        batch.Buffer.Contents.Slice(batch.BufferOffset, batch.VisibleSize).ToArray();
}
