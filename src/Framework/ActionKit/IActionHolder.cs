namespace Olvane;

/// <summary>A container of the kit that can say whether an action is itself or lies anywhere below it.</summary>
internal interface IActionHolder
{
    bool Holds(IAction action);
}
