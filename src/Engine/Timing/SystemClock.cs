using System.Diagnostics;

namespace Brambleway.Engine.Timing;

/// <summary>Real time from the high-resolution timer; the only place the host reads it.</summary>
public sealed class SystemClock : IClock
{
    private readonly long m_Start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(m_Start).TotalSeconds;
}
