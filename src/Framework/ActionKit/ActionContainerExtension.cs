namespace Olvane;

public static class ActionContainerExtension
{
    /// <summary>Hands the timeline to the action manager (made on first use) and returns it.</summary>
    public static IActionContainer Start(this IActionContainer self)
    {
        ActionManager.Instance.RunAction(self);
        return self;
    }
}
