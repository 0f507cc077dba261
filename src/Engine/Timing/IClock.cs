namespace Brambleway.Engine.Timing;

/// <summary>The one source of wall time for a host. Seconds since an arbitrary start, never decreasing.</summary>
public interface IClock
{
    double Now { get; }
}
