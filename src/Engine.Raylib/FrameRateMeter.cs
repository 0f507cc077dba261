namespace Brambleway.Engine.Raylib;

/// <summary>Frames per second averaged over about half a second, so the figure on screen is readable.</summary>
internal sealed class FrameRateMeter
{
    private const double Window = 0.5;

    private double m_Elapsed;
    private int m_Frames;

    /// <summary>The latest average, rounded; 0 until the first half second has passed.</summary>
    public int FramesPerSecond { get; private set; }

    /// <summary>Counts one frame of <paramref name="seconds"/> of real time; true when the figure changed.</summary>
    public bool Add(float seconds)
    {
        m_Elapsed += seconds;
        m_Frames++;
        if (m_Elapsed < Window)
            return false;
        int previous = FramesPerSecond;
        FramesPerSecond = (int)Math.Round(m_Frames / m_Elapsed);
        m_Elapsed = 0;
        m_Frames = 0;
        return FramesPerSecond != previous;
    }
}
