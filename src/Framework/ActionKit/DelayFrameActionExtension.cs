namespace Olvane;

public static class DelayFrameActionExtension
{
    /// <summary>Appends a wait of <paramref name="delayFrame"/> calls; returns what the container's Append returns.</summary>
    public static IActionContainer DelayFrame(this IActionContainer self, int delayFrame)
    {
        ArgumentNullException.ThrowIfNull(self);
        return self.Append(DelayFrameAction.Allocate(delayFrame));
    }
}
