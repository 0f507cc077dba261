namespace Olvane;

public static class EventActionExtension
{
    /// <summary>Appends a call of <paramref name="ac"/>; returns what the container's Append returns.</summary>
    public static IActionContainer Event(this IActionContainer self, Action ac)
    {
        ArgumentNullException.ThrowIfNull(self);
        return self.Append(EventAction.Allocate(ac));
    }
}
