namespace Olvane;

public static class DelayActionExtension
{
    /// <summary>Appends a wait of <paramref name="delayTime"/> seconds; returns what the container's Append returns.</summary>
    public static IActionContainer Delay(this IActionContainer self, float delayTime)
    {
        ArgumentNullException.ThrowIfNull(self);
        return self.Append(DelayAction.Allocate(delayTime));
    }
}
