namespace Olvane;

/// <summary>A container of the kit that can say whether an action is itself or lies anywhere below it.</summary>
internal interface IActionHolder
{
    bool Holds(IAction action);

    /// <summary>
    /// Whether <paramref name="container"/> must refuse <paramref name="child"/>: a repeat-forever
    /// container, or the container itself or anything holding it, which would make the timeline run into itself.
    /// </summary>
    static bool RefusesChild(IAction container, IAction child) =>
        child is RepeatForeverContainer || (child is IActionHolder holder && holder.Holds(container));
}
