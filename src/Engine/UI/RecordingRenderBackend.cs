using Brambleway.Engine.Rendering;

namespace Brambleway.Engine.UI;

/// <summary>
/// Draws nothing but lays the UI out as the window would, on a screen of <see cref="Screen"/>'s size,
/// and keeps what the latest frame would have drawn, so tests can check it.
/// </summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    private readonly UIFrame m_Frame = new();

    public int FramesRendered { get; private set; }

    /// <summary>The UI of the latest frame, in drawing order.</summary>
    public IReadOnlyList<UIDrawItem> Items => m_Frame.Items;

    public void Render(World world)
    {
        m_Frame.Build(world, Screen.Width, Screen.Height);
        FramesRendered++;
    }
}
