namespace Olvane;

/// <summary>An action that takes children; it owns the children it accepts and disposes them with itself.</summary>
public interface IActionContainer : IAction
{
    /// <summary>Adds a child and returns this container, so that calls chain.</summary>
    IActionContainer Append(IAction action);
}
