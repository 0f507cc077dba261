namespace Olvane;

/// <summary>A state of a <see cref="StateMachine"/>: entered when it becomes current, ticked while current, exited when replaced.</summary>
public interface IState
{
    void Enter();

    void Update();

    void Exit();
}
