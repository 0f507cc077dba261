/*
 * Checks the EventManager singleton through two helpers: Register adds a handler that writes its
 * name to m_Calls, and Broadcast empties that list, sends a key and returns the names in the order
 * they ran. A registration made while no broadcast runs takes effect at once, while one made
 * inside a handler is queued until the next tick, which Step brings about. The tests therefore
 * queue by registering from a handler and compare broadcasts before and after Step. The later
 * tests cover exceptions, calls before Init and the end of the id range.
 */
namespace Olvane.Tests.EventKit;

public sealed class EventManagerTests : FrameworkTest
{
    private const int KEY = 7;
    private const int OTHER_KEY = 8;

    private readonly EventManager m_Bus;
    private readonly List<string> m_Calls = new();

    public EventManagerTests()
    {
        m_Bus = EventManager.Instance;
        // xUnit builds a new instance of the class for each test, so Init runs before each one and
        // ids start at 1.
        m_Bus.Init();
        Step();
    }

    /// <summary>
    /// The name is written before the extra action runs, so a handler that removes itself or clears
    /// the bus still shows up in the result.
    /// </summary>
    private int Register(string name, int key = KEY, Action? also = null) =>
        m_Bus.RegisterEvent(key, _ =>
        {
            m_Calls.Add(name);
            also?.Invoke();
        });

    /// <summary>
    /// Calls made by nested broadcasts land in the same list. The copy keeps a returned result from
    /// changing when the next call clears m_Calls.
    /// </summary>
    private List<string> Broadcast(int key = KEY, bool isRemove = false)
    {
        m_Calls.Clear();
        m_Bus.BroadcastEvent(key, isRemove);
        return new List<string>(m_Calls);
    }

    [Fact]
    public void Ids_count_up_from_one_and_queued_registrations_use_them_too()
    {
        int queued = 0;
        Assert.Equal(1, Register("a", also: () => queued = Register("q")));
        Assert.Equal(2, Register("b"));

        Broadcast();

        // "q" took id 3 when it was queued, not when it joined the handlers, so "c" gets 4
        // although no tick has passed.
        Assert.Equal(3, queued);
        Assert.Equal(4, Register("c"));
    }

    [Fact]
    public void Handlers_get_the_broadcast_arguments_or_their_own()
    {
        var seen = new List<object?[]?>();
        object?[] own = ["own"];
        object?[] given = ["given"];
        m_Bus.RegisterEvent(KEY, seen.Add, own);
        m_Bus.RegisterEvent(KEY, seen.Add);

        m_Bus.BroadcastEvent(KEY);
        m_Bus.BroadcastEvent(KEY, param: given);

        // The first broadcast gives each handler its own arguments, or null if it has none. The
        // second passes param, which replaces even the arguments stored with the first handler.
        Assert.Equal([own, null, given, given], seen);
    }

    [Fact]
    public void A_registration_made_during_a_broadcast_waits_for_the_next_tick()
    {
        // Without the flag both early broadcasts would queue a handler, and the last result would
        // end in "queued" twice.
        bool once = false;
        Register("a", also: () =>
        {
            if (!once)
                Register("queued");
            once = true;
        });
        Register("b");

        Assert.Equal(["a", "b"], Broadcast());
        // The second broadcast shows that the end of a broadcast does not let the queue in; only
        // the tick does.
        Assert.Equal(["a", "b"], Broadcast());
        Step();
        Assert.Equal(["a", "b", "queued"], Broadcast());
    }

    [Fact]
    public void A_direct_registration_made_before_the_tick_comes_before_a_queued_one()
    {
        bool once = false;
        Register("a", also: () =>
        {
            if (!once)
                Register("queued");
            once = true;
        });
        Broadcast();

        Register("direct");
        Step();

        // Order follows entry, not id: "queued" has id 2 and "direct" id 3, but "direct" entered
        // at once and "queued" at the tick.
        Assert.Equal(["a", "direct", "queued"], Broadcast());
    }

    [Fact]
    public void Removing_a_later_handler_during_a_broadcast_skips_it()
    {
        int later = 0;
        // The lambda captures the variable, not its value, so it reads the id assigned on the next
        // line by the time the broadcast runs.
        Register("a", also: () => m_Bus.RemoveByUniqueId(later));
        later = Register("later");
        Register("last");

        Assert.Equal(["a", "last"], Broadcast());
    }

    [Fact]
    public void A_handler_removing_itself_lets_the_rest_run_and_is_never_called_again()
    {
        int self = 0;
        self = Register("self", also: () => m_Bus.RemoveByUniqueId(self));
        Register("after");

        Assert.Equal(["self", "after"], Broadcast());
        Assert.Equal(["after"], Broadcast());
    }

    [Fact]
    public void A_broadcast_with_removal_calls_every_handler_once_then_forgets_the_key()
    {
        Register("a");
        Register("b");

        Assert.Equal(["a", "b"], Broadcast(isRemove: true));
        Assert.Empty(Broadcast());
    }

    [Fact]
    public void A_broadcast_of_an_unknown_key_removes_nothing_not_even_queued_registrations()
    {
        // A handler under another key is the way to get a KEY registration into the queue while
        // KEY itself has no handlers yet.
        Register("trigger", OTHER_KEY, () => Register("queued"));
        Broadcast(OTHER_KEY);

        m_Bus.BroadcastEvent(KEY, isRemove: true);
        Step();

        Assert.Equal(["queued"], Broadcast());
    }

    [Fact]
    public void Queued_registrations_can_be_removed_by_id_or_by_key()
    {
        int queuedId = 0;
        Register("trigger", OTHER_KEY, () =>
        {
            queuedId = Register("by id");
            Register("by key", OTHER_KEY + 1);
            Register("by key too", OTHER_KEY + 1);
        });
        Broadcast(OTHER_KEY, isRemove: true);

        // Both removals come before the tick, so they must search the queue. Two handlers share
        // the second key, so removal by key has to drop more than one entry.
        m_Bus.RemoveByUniqueId(queuedId);
        m_Bus.RemoveByEventKey(OTHER_KEY + 1);
        Step();

        Assert.Empty(Broadcast());
        Assert.Empty(Broadcast(OTHER_KEY + 1));
    }

    [Fact]
    public void Clear_during_a_broadcast_stops_it_and_leaves_the_queue_for_the_tick()
    {
        Register("a", also: () =>
        {
            Register("queued");
            m_Bus.Clear();
        });
        Register("b");

        Assert.Equal(["a"], Broadcast());
        Step();
        // Clear drops the registered handlers, including "b" that was still to run, but "queued"
        // survives and enters at the tick.
        Assert.Equal(["queued"], Broadcast());
    }

    [Fact]
    public void Removed_handlers_go_back_to_the_pool_once()
    {
        DefaultPool<EventHandler> pool = DefaultPool<EventHandler>.Instance;
        int id = Register("a");
        Register("b");

        m_Bus.RemoveByUniqueId(id);
        // Removing the same id again must not return the handler a second time, so the count stays
        // at 1. Clear then adds "b", which makes 2.
        m_Bus.RemoveByUniqueId(id);
        Assert.Equal(1, pool.count);
        m_Bus.Clear();

        Assert.Equal(2, pool.count);
        Assert.Empty(Errors);
        Assert.Empty(Broadcast());
    }

    [Fact]
    public void Registrations_stay_queued_after_an_inner_broadcast_ends_while_the_outer_one_walks()
    {
        bool first = true;
        Register("inner", OTHER_KEY);
        Register("outer", also: () =>
        {
            if (!first)
                return;
            first = false;
            // The inner broadcast ends while the outer one is still walking its handlers. If that
            // end lifted the hold, "late" would enter at once and already show in the second
            // broadcast.
            m_Bus.BroadcastEvent(OTHER_KEY);
            Register("late");
        });
        Register("second");

        Assert.Equal(["outer", "inner", "second"], Broadcast());
        Assert.Equal(["outer", "second"], Broadcast());
        Step();
        Assert.Equal(["outer", "second", "late"], Broadcast());
    }

    [Fact]
    public void A_throwing_handler_ends_its_broadcast_but_releases_the_bus()
    {
        Register("a", also: () => throw new InvalidOperationException("boom"));
        Register("b");

        Assert.Throws<InvalidOperationException>(() => m_Bus.BroadcastEvent(KEY, isRemove: true));
        // This registration is heard without a Step, which shows that the exception did not leave
        // the bus in its broadcasting state.
        Register("direct", OTHER_KEY);

        Assert.Equal(["direct"], Broadcast(OTHER_KEY));
        // The handler throws again, so the removal asked for above did not take place once the
        // broadcast was cut short.
        Assert.Throws<InvalidOperationException>(() => m_Bus.BroadcastEvent(KEY));
    }

    [Fact]
    public void A_registration_without_a_callback_is_skipped()
    {
        m_Bus.RegisterEvent(KEY, null);
        Register("a");

        Assert.Equal(["a"], Broadcast());
    }

    [Fact]
    public void Before_Init_every_operation_reports_it_and_does_nothing()
    {
        EventManager.Instance.SceneObject.Parent!.Destroy();
        // With the scene object's parent destroyed, Instance yields a manager on which Init has
        // not run. The five calls below give one error each, and the two ticks add none.
        EventManager fresh = EventManager.Instance;

        Assert.Equal(-1, fresh.RegisterEvent(KEY, _ => { }));
        fresh.BroadcastEvent(KEY);
        fresh.RemoveByUniqueId(1);
        fresh.RemoveByEventKey(KEY);
        fresh.Clear();
        Step(2);

        Assert.Equal(Enumerable.Repeat("CEventMgr Error : not init", 5), Errors);
        Assert.Empty(Exceptions);
    }

    /// <summary>Sets the id handed out last, as if that many registrations had been made since Init.</summary>
    private void SetLastId(int id) =>
        typeof(EventManager).GetField("m_EventUniqueId", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(m_Bus, id);

    [Fact]
    public void The_last_id_is_int_MaxValue_and_after_it_registering_fails_with_a_line_and_changes_nothing()
    {
        SetLastId(int.MaxValue - 1);

        int last = Register("last");
        int refused = Register("refused");

        Assert.Equal((int.MaxValue, -1), (last, refused));
        Assert.Equal(["CEventMgr Error : no unique id left"], Errors);
        Assert.Equal(["last"], Broadcast());
        Step();
        Assert.Equal(["last"], Broadcast());

        // The id int.MaxValue works like any other, so it can still be used for removal.
        m_Bus.RemoveByUniqueId(int.MaxValue);
        Assert.Empty(Broadcast());
    }

    [Fact]
    public void A_registration_queued_during_a_broadcast_can_take_the_last_id_and_the_next_one_is_refused()
    {
        // "a" takes int.MaxValue - 1 and "q" takes int.MaxValue, so "r" is refused while the
        // broadcast is still running, not at the tick.
        SetLastId(int.MaxValue - 2);
        int queued = 0;
        int refused = 0;
        Register("a", also: () =>
        {
            if (queued == 0)
            {
                queued = Register("q");
                refused = Register("r");
            }
        });

        Assert.Equal(["a"], Broadcast());
        Step();

        Assert.Equal((int.MaxValue, -1), (queued, refused));
        Assert.Equal(["a", "q"], Broadcast());
        Assert.Equal(["CEventMgr Error : no unique id left"], Errors);
    }

    [Fact]
    public void Init_after_the_ids_ran_out_starts_again_at_one()
    {
        SetLastId(int.MaxValue);
        Assert.Equal(-1, Register("refused"));

        // Init sets the id count back, so registering works again after it had been refused.
        m_Bus.Init();

        Assert.Equal(1, Register("a"));
        Assert.Equal(["a"], Broadcast());
    }
}
