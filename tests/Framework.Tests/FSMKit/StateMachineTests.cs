/*
 * Tests a state machine that keeps a current and a previous state and calls Enter, Update and Exit
 * on its states. RecordingState notes these calls in the shared m_Calls, so tests can compare
 * their exact order: the old state exits before the new one enters. Its OnEnter action runs inside
 * Enter, which lets a test change state or throw from there.
 */
namespace Olvane.Tests.FSMKit;

public sealed class StateMachineTests : FrameworkTest
{
    private readonly List<string> m_Calls = new();
    private readonly StateMachine m_Machine = new();

    [Fact]
    public void A_new_machine_has_no_states_and_its_tick_does_nothing()
    {
        m_Machine.Update();

        Assert.Null(m_Machine.GetCurrentState());
        Assert.Null(m_Machine.GetPreviousState());
    }

    [Fact]
    public void Changes_exit_the_current_state_and_remember_it_as_previous()
    {
        var a = new RecordingState("A", m_Calls);
        var b = new RecordingState("B", m_Calls);
        var c = new RecordingState("C", m_Calls);

        m_Machine.ChangeState(a);
        Assert.Same(a, m_Machine.GetCurrentState());
        Assert.Null(m_Machine.GetPreviousState());

        m_Machine.ChangeState(b);
        m_Machine.ChangeState(c);
        m_Machine.Update();

        Assert.Same(c, m_Machine.GetCurrentState());
        // One step of history is kept: after A, B, C the previous state is B.
        Assert.Same(b, m_Machine.GetPreviousState());
        Assert.Equal(["A.Enter", "A.Exit", "B.Enter", "B.Exit", "C.Enter", "C.Update"], m_Calls);
    }

    [Fact]
    public void Changing_to_the_current_state_exits_and_enters_it_again()
    {
        var a = new RecordingState("A", m_Calls);
        m_Machine.ChangeState(a);

        // The same state is not treated as a special case, so this acts as a restart and a becomes
        // its own previous state.
        m_Machine.ChangeState(a);

        Assert.Same(a, m_Machine.GetCurrentState());
        Assert.Same(a, m_Machine.GetPreviousState());
        Assert.Equal(["A.Enter", "A.Exit", "A.Enter"], m_Calls);
    }

    [Fact]
    public void A_change_from_inside_Enter_finishes_before_the_outer_Enter_returns()
    {
        var a = new RecordingState("A", m_Calls);
        var c = new RecordingState("C", m_Calls);
        // The inner change runs while ChangeState(b) is still inside b.Enter. As b is already
        // current by then, it is b that exits and becomes previous.
        var b = new RecordingState("B", m_Calls) { OnEnter = () => m_Machine.ChangeState(c) };
        m_Machine.ChangeState(a);
        m_Calls.Clear();

        m_Machine.ChangeState(b);

        Assert.Equal(["A.Exit", "B.Enter", "B.Exit", "C.Enter", "B.Enter returned"], m_Calls);
        // The outer call must not store its state after Enter returns, or current would fall back
        // to b.
        Assert.Same(c, m_Machine.GetCurrentState());
        Assert.Same(b, m_Machine.GetPreviousState());
    }

    [Fact]
    public void A_failing_Enter_reaches_the_caller_with_the_new_state_already_current()
    {
        var a = new RecordingState("A", m_Calls) { OnEnter = () => throw new InvalidOperationException("boom") };

        // The new state is stored before Enter is called and is not rolled back, so a caller that
        // catches the exception finds the machine in a.
        Assert.Throws<InvalidOperationException>(() => m_Machine.ChangeState(a));

        Assert.Same(a, m_Machine.GetCurrentState());
    }

    [Fact]
    public void A_null_state_is_refused_with_an_error_and_changes_nothing()
    {
        var a = new RecordingState("A", m_Calls);
        m_Machine.ChangeState(a);

        // The refusal comes before any Exit, so a stays entered and no further call is noted.
        m_Machine.ChangeState(null);

        Assert.Same(a, m_Machine.GetCurrentState());
        Assert.Equal(["A.Enter"], m_Calls);
        Assert.Equal(["StateMachine Error : ChangeState to a null state"], Errors);
    }

    private sealed class RecordingState(string name, List<string> calls) : IState
    {
        public Action? OnEnter { get; init; }

        public void Enter()
        {
            calls.Add(name + ".Enter");
            if (OnEnter is null)
                return;
            OnEnter();
            // Marks the point where the nested work is over. It is missing when OnEnter throws or
            // is not set.
            calls.Add(name + ".Enter returned");
        }

        public void Update() => calls.Add(name + ".Update");

        public void Exit() => calls.Add(name + ".Exit");
    }
}
