namespace Olvane;

/// <summary>
/// Holds the current and the previous state. It refers to its states without owning them and catches
/// nothing: a state's failure reaches the caller. A state may change state from its own <c>Enter</c>;
/// the nested change then finishes before the outer <c>Enter</c> returns. Main thread only.
/// </summary>
public class StateMachine
{
    private IState? m_CurrentState;
    private IState? m_PreviousState;

    public IState? GetCurrentState() => m_CurrentState;

    public IState? GetPreviousState() => m_PreviousState;

    /// <summary>Exits the current state, remembers it as previous, and enters <paramref name="state"/>, even when it is already current.</summary>
    public void ChangeState(IState? state)
    {
        if (state is null)
        {
            DebugTools.Error("StateMachine Error : ChangeState to a null state");
            return;
        }
        if (m_CurrentState is { } current)
        {
            current.Exit();
            m_PreviousState = current;
        }
        m_CurrentState = state;
        state.Enter();
    }

    public void Update() => m_CurrentState?.Update();
}
