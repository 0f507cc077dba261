namespace Olvane;

/// <summary>
/// One step of a timeline. <see cref="IDisposable.Dispose"/> hands the action (and, for a container,
/// its children first) back to its pool; the former owner must not touch it afterwards.
/// </summary>
public interface IAction : IDisposable
{
    /// <summary>Advances the action by <paramref name="t"/> seconds; true once it is done.</summary>
    bool OnExecute(float t);

    /// <summary>Puts the action back to its start state so that it can run again.</summary>
    void Reset();
}
