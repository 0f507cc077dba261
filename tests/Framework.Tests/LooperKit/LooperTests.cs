/*
 * Drives one Looper from the outside and checks which callbacks run, in what order, and which
 * warnings appear when the list is changed between passes, during a walk or in a nested walk.
 * Callbacks made by Add write their name into m_Calls. Pass clears that list, runs one OnUpdate
 * and hands back what was written, so each expected list covers a single pass.
 */
namespace Olvane.Tests.LooperKit;

public sealed class LooperTests : FrameworkTest
{
    private readonly Looper m_Looper = new();
    private readonly List<string> m_Calls = new();

    /// <summary>
    /// The name is recorded before `also` runs, so a callback that throws or removes itself still
    /// shows up in the list. The result is marked non-null because Looper.Add answers null only in
    /// the misuse case tested below.
    /// </summary>
    private Node<Action<float>> Add(string name, Action? also = null) =>
        m_Looper.Add(_ =>
        {
            m_Calls.Add(name);
            also?.Invoke();
        })!;

    private List<string> Pass()
    {
        m_Calls.Clear();
        m_Looper.OnUpdate(Frame);
        // A copy is returned because the next Pass clears m_Calls, which would empty a list still
        // held by the test.
        return new List<string>(m_Calls);
    }

    [Fact]
    public void Callbacks_run_in_the_order_added_with_the_time_step()
    {
        float seen = 0;
        Add("a");
        Add("b");
        m_Looper.Add(dt => seen = dt);

        Assert.Equal(["a", "b"], Pass());
        Assert.Equal(Frame, seen);
    }

    [Fact]
    public void Removals_and_additions_between_passes_keep_the_order()
    {
        Node<Action<float>>[] handles = new[] { "a", "b", "c", "d", "e" }.Select(n => Add(n)).ToArray();
        m_Looper.Remove(handles[1]);
        m_Looper.Remove(handles[3]);
        Add("f");

        Assert.Equal(["a", "c", "e", "f"], Pass());
        m_Looper.Remove(handles[0]);
        m_Looper.Remove(handles[4]);
        Add("g");
        Assert.Equal(["c", "f", "g"], Pass());
    }

    [Fact]
    public void A_callback_added_during_a_walk_runs_from_the_next_pass()
    {
        bool added = false;
        Add("a", () =>
        {
            if (!added)
                Add("late");
            added = true;
        });

        Assert.Equal(["a"], Pass());
        Assert.Equal(["a", "late"], Pass());
    }

    [Fact]
    public void A_callback_removed_during_a_walk_still_runs_in_that_walk_only()
    {
        // The callback captures the variable, not its value: "b" is added after "a", and its
        // handle is read only once the walk runs.
        Node<Action<float>>? b = null;
        Add("a", () => m_Looper.Remove(b));
        b = Add("b");

        Assert.Equal(["a", "b"], Pass());
        Assert.Equal(["a"], Pass());
    }

    [Fact]
    public void A_callback_that_removes_itself_ends_the_walk_normally()
    {
        Node<Action<float>>? self = null;
        self = Add("self", () => m_Looper.Remove(self));
        Add("after");

        Assert.Equal(["self", "after"], Pass());
        Assert.Equal(["after"], Pass());
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Adding_and_removing_one_handle_in_the_same_walk_never_runs_it()
    {
        bool done = false;
        Add("a", () =>
        {
            if (done)
                return;
            done = true;
            // Both changes wait for the end of the first walk. The second pass is the one that
            // would show "ghost" if the removal had not cancelled the addition.
            m_Looper.Remove(Add("ghost"));
        });

        Pass();
        Assert.Equal(["a"], Pass());
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_throwing_callback_ends_its_pass_but_releases_the_walk_and_applies_the_queue()
    {
        bool throws = true;
        Node<Action<float>>? b = null;
        Add("a", () =>
        {
            m_Looper.Remove(b);
            Add("queued");
            if (throws)
                throw new InvalidOperationException("boom");
        });
        b = Add("b");

        Assert.Throws<InvalidOperationException>(() => m_Looper.OnUpdate(Frame));
        throws = false;

        // Had "b" survived it would stand second, between "a" and "queued"; had the walk stayed
        // locked, "queued" would be missing.
        Assert.Equal(["a", "queued"], Pass().Take(2));
    }

    [Fact]
    public void A_handle_of_another_looper_is_refused_and_both_keep_their_callbacks()
    {
        var other = new Looper();
        Node<Action<float>> foreign = other.Add(_ => m_Calls.Add("other"))!;
        Add("a");
        Add("b", () => m_Looper.Remove(foreign));

        m_Looper.Remove(foreign);
        Assert.Equal(["a", "b"], Pass());
        other.OnUpdate(Frame);

        // The other looper's pass does not go through Pass, so its name is appended to the two
        // already there. The two warnings come from the removal outside a walk and the one made by
        // "b" during it.
        Assert.Equal(["a", "b", "other"], m_Calls);
        Assert.Equal(["结点异常，无法执行移除操作", "结点异常，无法执行移除操作"], Warnings);
    }

    [Theory]
    [InlineData("add null", "update Func 不能为空")]
    [InlineData("remove null", "update Func 不能为空")]
    [InlineData("remove twice", "结点已经被移除，无法执行移除操作")]
    [InlineData("remove from empty", "list长度为0,无任何结点可移除")]
    public void Misuse_is_refused_with_a_warning(string misuse, string warning)
    {
        Node<Action<float>> kept = Add("kept");
        Node<Action<float>> gone = Add("gone");
        m_Looper.Remove(gone);
        Captured.Clear();

        switch (misuse)
        {
            case "add null": Assert.Null(m_Looper.Add(null)); break;
            case "remove null": m_Looper.Remove(null); break;
            case "remove twice": m_Looper.Remove(gone); break;
            // With "gone" already out, removing "kept" empties the list, so the second removal of
            // "kept" meets the empty-list warning. In "remove twice" one callback is left, and the
            // warning about the node appears instead.
            default:
                m_Looper.Remove(kept);
                Captured.Clear();
                m_Looper.Remove(kept);
                break;
        }

        Assert.Equal([warning], Warnings);
    }

    [Fact]
    public void Changes_during_a_nested_walk_wait_until_the_outermost_walk_ends()
    {
        bool nested = false;
        Add("outer", () =>
        {
            if (nested)
                return;
            nested = true;
            m_Looper.OnUpdate(Frame);
            Add("late");
        });
        Add("next");

        // The first "outer" starts a nested walk that runs "outer" and "next"; then the outer walk
        // goes on to its own "next". "late" is added after the nested walk has ended but must
        // still wait for the outer one.
        Assert.Equal(["outer", "outer", "next", "next"], Pass());
        Assert.Equal(["outer", "next", "late"], Pass());
    }
}
