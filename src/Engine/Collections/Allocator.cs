namespace Brambleway.Engine.Collections;

/// <summary>
/// Where a native container's memory comes from. Both kinds are released explicitly with
/// <c>Dispose</c>; the kind tells how long the owner means to keep it, and the host counts live
/// allocations per kind so that leaks show up in tests.
/// </summary>
public enum Allocator
{
    /// <summary>Not a valid allocator; the value of a container that was never created.</summary>
    None = 0,

    /// <summary>Long-lived memory, kept for as long as its owner lives (maps, agent arrays, instance tables).</summary>
    Persistent = 1,

    /// <summary>Memory handed to a job and released once the job's results have been read.</summary>
    TempJob = 2,
}
