namespace Brambleway.Engine.Routines;

/// <summary>
/// What a routine may yield. <c>null</c> (or <see cref="NextFrame"/>): resume on the next frame;
/// <see cref="EndOfFrame"/>: after rendering of this frame; <see cref="Seconds"/>: once that much
/// scaled time has passed; an <see cref="IAsyncOperation"/>: once it is done; a <see cref="Routine"/>:
/// once it has finished. Anything else waits for the next frame.
/// </summary>
public static class Wait
{
    public static readonly object? NextFrame = null;

    public static readonly WaitForEndOfFrame EndOfFrame = new();

    public static WaitForSeconds Seconds(float seconds) => new(seconds);
}

public sealed class WaitForEndOfFrame
{
    internal WaitForEndOfFrame()
    {
    }
}

public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
