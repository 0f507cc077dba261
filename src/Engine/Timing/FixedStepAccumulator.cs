namespace Brambleway.Engine.Timing;

/// <summary>
/// Decides how many fixed steps a frame owes. Scaled time accumulates; each whole step length is paid
/// out as one step. A frame never owes more than <see cref="MaxStepsPerFrame"/> steps, so a long stall
/// does not make the following frames spiral.
/// </summary>
public sealed class FixedStepAccumulator
{
    public const int MaxStepsPerFrame = 8;

    private double m_Accumulated;

    /// <summary>Adds a frame's scaled time and returns the number of fixed steps to run now.</summary>
    public int Advance(float scaledDelta, float stepLength)
    {
        if (stepLength <= 0f)
            return 0;
        m_Accumulated += scaledDelta;
        int steps = 0;
        while (m_Accumulated >= stepLength && steps < MaxStepsPerFrame)
        {
            m_Accumulated -= stepLength;
            steps++;
        }
        if (steps == MaxStepsPerFrame && m_Accumulated >= stepLength)
            m_Accumulated = 0;
        return steps;
    }
}
