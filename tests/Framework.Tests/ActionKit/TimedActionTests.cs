/*
 * Checks how action trees keep time, reset, nest and return to their pools. The timing tests hand
 * a short text to ActionScript.Trace, which builds the tree, calls it with a fixed time step and
 * returns one word per call to compare with the expected line. The other tests allocate nodes
 * directly, because they look at object identity, pool counts or refused children, which a trace
 * cannot show. Refusals are read from the Errors list of the base class, and pool counts from the
 * static DefaultPool instances, so the order of allocating and disposing matters within a test.
 */
namespace Olvane.Tests.ActionKit;

public sealed class TimedActionTests : FrameworkTest
{
    // (tree, seconds per call, one word per call: the events fired in it, "!" when the tree is done)
    public static TheoryData<string, float, string> Timelines => new()
    {
        { "d0", 0f, "-!" },
        { "d-1", 0f, "-!" },
        { "d1", 0.6f, "- -! -!" },
        { "d1", 0.1f, "- - - - - - - - - -!" },
        { "f0", 5f, "-!" },
        { "f1", 0f, "-!" },
        { "f3", 0f, "- - -! -!" },
        { "e:a", 0f, "a! a! a!" },
        { "seq()", 1f, "-!" },
        { "seq(d0.5, d0.5)", 1f, "-!" },
        { "seq(e:a, d1, e:b)", 0.4f, "a - b!" },
        { "seq(d1.5, e:a, f3, e:b)", 1f, "- a - b! -!" },
        { "spawn()", 1f, "-!" },
        { "spawn(e:a, e:b)", 1f, "ab -!" },
        { "spawn(d1, e:a)", 0.6f, "a - -!" },
        { "seq(spawn(e:a, e:b), e:c)", 1f, "ab c!" },
        { "repeat3(e:a)", 1f, "a a a! -!" },
        { "repeat0(e:a)", 1f, "-! -!" },
        { "repeat-2(e:a)", 1f, "-!" },
        { "repeat2(d1)", 0.6f, "- - - -!" },
        { "repeat2(seq(e:a, d1))", 0.6f, "a - a -!" },
        { "repeat2(seq(repeat1(d1.5), e:a))", 1f, "- a - a!" },
        { "forever(e:a)", 1f, "a a a a" },
        { "forever(seq(d1, e:a))", 0.5f, "- a - a - a" },
    };

    /// <summary>
    /// A sequence goes on to its next child within the same call: "seq(e:a, d1, e:b)" at 0.4 fires
    /// a and counts 0.4, then 0.8, then reaches 1.2 and fires b. A non-empty spawn reports done one
    /// call after its last child finishes, hence "ab -!". A repeat runs at most one round per call
    /// and drops surplus time: with d1.5 at 1 second, round one ends at 2.0, and the 0.5 left over
    /// does not make round two fire on call 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timelines))]
    public void Trees_fire_and_finish_on_the_expected_calls(string tree, float t, string expected)
    {
        // The number of expected words sets the number of calls, so a trailing "-!" checks that a
        // finished tree stays done and fires nothing more.
        Assert.Equal(expected, ActionScript.Trace(tree, t, expected.Split(' ').Length));
    }

    /// <summary>
    /// Trace runs the same number of calls before and after Reset, so both halves must read alike.
    /// In the first row the delay has reached 1.2 by call 2; if Reset kept that, "a" would appear
    /// in the first word after the bar instead of the second.
    /// </summary>
    [Theory]
    [InlineData("seq(d1, e:a, f2)", 0.6f, "- a -!")]
    [InlineData("spawn(d1, seq(f2, e:a))", 0.6f, "- a -!")]
    [InlineData("repeat2(d1)", 0.6f, "- - - -!")]
    [InlineData("repeat1(seq(d1, e:a))", 0.6f, "- a!")]
    public void A_reset_tree_runs_again_as_from_the_start(string tree, float t, string once)
    {
        Assert.Equal(once + " | " + once, ActionScript.Trace(tree, t, once.Split(' ').Length, resetAfter: true));
    }

    /// <summary>
    /// Every leaf is used or disposed and then allocated again with settings under which leftover
    /// state would change the result.
    /// </summary>
    [Fact]
    public void A_leaf_from_the_pool_starts_fresh_with_its_new_settings()
    {
        var delay = DelayAction.Allocate(1f);
        delay.OnExecute(0.6f);
        delay.Dispose();
        var again = DelayAction.Allocate(1f);
        Assert.Same(delay, again);
        // Only 0.6 of the 1 second has passed for the new delay; the 0.6 from its earlier use
        // would make 1.2 and report done.
        Assert.False(again.OnExecute(0.6f));

        var frames = DelayFrameAction.Allocate(1);
        frames.OnExecute(0f);
        frames.Dispose();
        // One call is not enough for two frames, but a frame count or limit kept from the earlier
        // one-frame leaf would finish here.
        Assert.False(DelayFrameAction.Allocate(2).OnExecute(0f));

        int first = 0, second = 0;
        EventAction.Allocate(() => first++).Dispose();
        EventAction.Allocate(() => second++).OnExecute(0f);
        Assert.Equal((0, 1), (first, second));

        var sequence = SequenceContainer.Allocate();
        // Delay returns the sequence, so Dispose acts on the whole container and not on the new
        // delay alone.
        sequence.Delay(1f).Dispose();
        Assert.Same(sequence, SequenceContainer.Allocate());
        // An empty sequence is done at once, even with zero time, whereas a child left from before
        // would still be waiting for its second.
        Assert.True(sequence.OnExecute(0f));
    }

    /// <summary>
    /// Compares references, since a chain that returned the new child would put the next call on
    /// the wrong object.
    /// </summary>
    [Fact]
    public void Chaining_returns_the_container_it_was_called_on()
    {
        var sequence = SequenceContainer.Allocate();
        Assert.Same(sequence, sequence.Delay(1f).Event(() => { }).DelayFrame(2));

        var spawn = SpawnContainer.Allocate();
        Assert.Same(spawn, spawn.Event(() => { }).Delay(0.5f));
    }

    /// <summary>
    /// The numbers count the nodes of each kind in the text: the second row has two sequences
    /// because the empty "seq()" is a node too. An expected zero also needs that pool to be empty
    /// before the tree is built.
    /// </summary>
    [Theory]
    [InlineData("seq(repeat2(d1), spawn(e:a, f2), e:b)", 1, 1, 1, 0, 1, 1, 2)]
    [InlineData("forever(spawn(seq(d1, f1), seq()))", 2, 1, 0, 1, 1, 1, 0)]
    public void Disposing_a_tree_returns_every_node_to_its_pool(
        string tree, int sequences, int spawns, int repeats, int forevers, int delays, int frameDelays, int events)
    {
        ActionScript.Build(tree, _ => { }).Dispose();

        Assert.Equal(
            (sequences, spawns, repeats, forevers, delays, frameDelays, events),
            (DefaultPool<SequenceContainer>.Instance.count, DefaultPool<SpawnContainer>.Instance.count,
             DefaultPool<RepeatContainer>.Instance.count, DefaultPool<RepeatForeverContainer>.Instance.count,
             DefaultPool<DelayAction>.Instance.count, DefaultPool<DelayFrameAction>.Instance.count,
             DefaultPool<EventAction>.Instance.count));
    }

    /// <summary>
    /// The second Dispose only logs an error. The count must stay at 1, because a leaf stored twice
    /// could be handed to two owners.
    /// </summary>
    [Fact]
    public void Disposing_twice_is_refused_by_the_pool()
    {
        var delay = DelayAction.Allocate(1f);
        delay.Dispose();
        delay.Dispose();

        Assert.Equal(["recycle obj is null or repeat recycle"], Errors);
        Assert.Equal(1, DefaultPool<DelayAction>.Instance.count);
    }

    /// <summary>
    /// Each pool holds two containers before one is taken for a valid repeat and a valid forever,
    /// which leaves one. A refused call that took a container and did not give it back would lower
    /// the final count to 0.
    /// </summary>
    [Fact]
    public void Repeat_containers_refuse_a_repeat_child_and_take_nothing_from_their_pool()
    {
        DefaultPool<RepeatContainer>.Instance.Init(5, 2);
        DefaultPool<RepeatForeverContainer>.Instance.Init(5, 2);
        var repeat = RepeatContainer.Allocate(EventAction.Allocate(() => { }), 2)!;
        var forever = RepeatForeverContainer.Allocate(EventAction.Allocate(() => { }))!;

        Assert.Null(RepeatContainer.Allocate(forever, 2));
        Assert.Null(RepeatContainer.Allocate(repeat, 2));
        Assert.Null(RepeatForeverContainer.Allocate(forever));
        Assert.Null(RepeatForeverContainer.Allocate(repeat));

        Assert.Equal(
            [
                "CRepeatContainer Error :dont allow allocate CRepeatForeverContainer",
                "CRepeatContainer Error :dont allow allocate CRepeatContainer",
                "CRepeatForeverContainer Error :dont allow allocate CRepeatForeverContainer",
                "CRepeatForeverContainer Error :dont allow allocate CRepeatContainer",
            ],
            Errors);
        Assert.Equal((1, 1), (DefaultPool<RepeatContainer>.Instance.count, DefaultPool<RepeatForeverContainer>.Instance.count));
    }

    /// <summary>
    /// A refused Append still returns its container, so a chain goes on and only the error list
    /// tells of it. Both containers then finish on their first call, which they could not do while
    /// holding a child that never ends.
    /// </summary>
    [Fact]
    public void Sequence_and_spawn_refuse_a_repeat_forever_child()
    {
        var forever = RepeatForeverContainer.Allocate(EventAction.Allocate(() => { }))!;
        var sequence = SequenceContainer.Allocate();
        var spawn = SpawnContainer.Allocate();

        Assert.Same(sequence, sequence.Append(forever));
        Assert.Same(spawn, spawn.Append(forever));

        Assert.Equal(
            [
                "CSequenceContainer Error : dont allow append CRepeatForeverContainer",
                "CSpawnNodeContainer Error :dont allow append CRepeatForeverContainer",
            ],
            Errors);
        Assert.True(sequence.OnExecute(0f));
        Assert.True(spawn.OnExecute(0f));
    }

    /// <summary>
    /// The nesting is outer, repeat, spawn, sequence, event, so the refused calls cover a container
    /// itself, its direct parent and holders further up. The logged text is the one also used for a
    /// forever child.
    /// </summary>
    [Fact]
    public void A_container_refuses_itself_or_a_child_that_holds_it()
    {
        int fired = 0;
        var sequence = SequenceContainer.Allocate();
        sequence.Event(() => fired++);
        var spawn = SpawnContainer.Allocate();
        spawn.Append(sequence);
        var repeat = RepeatContainer.Allocate(spawn, 2)!;
        var outer = SequenceContainer.Allocate();
        outer.Append(repeat);

        sequence.Append(sequence);
        sequence.Append(spawn);
        sequence.Append(outer);
        spawn.Append(spawn);
        spawn.Append(repeat);

        Assert.Equal(3, Errors.Count(e => e == "CSequenceContainer Error : dont allow append CRepeatForeverContainer"));
        Assert.Equal(2, Errors.Count(e => e == "CSpawnNodeContainer Error :dont allow append CRepeatForeverContainer"));
        // Each of the two rounds takes two calls, one in which the spawn fires and one in which it
        // reports done, so the tree ends on the fourth call with two events.
        Assert.False(outer.OnExecute(0f));
        Assert.False(outer.OnExecute(0f));
        Assert.False(outer.OnExecute(0f));
        Assert.True(outer.OnExecute(0f));
        Assert.Equal(2, fired);
    }

    /// <summary>
    /// Both outer and sibling hold inner, but sibling does not hold outer, so there is no cycle.
    /// The check must look for the container itself and not for shared children.
    /// </summary>
    [Fact]
    public void A_container_accepts_a_tree_that_does_not_hold_it()
    {
        var inner = SequenceContainer.Allocate();
        var sibling = SequenceContainer.Allocate();
        sibling.Append(inner);
        var outer = SpawnContainer.Allocate();
        outer.Append(inner);

        outer.Append(sibling);

        Assert.Empty(Errors);
    }

    /// <summary>
    /// The added callbacks would add 100, so a total of 2 means that only the two original children
    /// ran. Just one message is expected for the two refusals, and the unchanged pool count shows
    /// that no event leaf was lost or left over.
    /// </summary>
    [Fact]
    public void Repeat_containers_take_no_children_through_append()
    {
        int fired = 0;
        var repeat = RepeatContainer.Allocate(EventAction.Allocate(() => fired++), 1)!;
        var forever = RepeatForeverContainer.Allocate(EventAction.Allocate(() => fired++))!;
        int eventsBefore = DefaultPool<EventAction>.Instance.count;

        Assert.Same(repeat, repeat.Event(() => fired += 100));
        Assert.Same(forever, forever.Event(() => fired += 100));

        Assert.Equal(["RepeatContainer Error : dont allow append"], Errors);
        Assert.True(repeat.OnExecute(0f));
        Assert.False(forever.OnExecute(0f));
        Assert.Equal(2, fired);
        Assert.Equal(eventsBefore, DefaultPool<EventAction>.Instance.count);
    }

    /// <summary>
    /// The two half seconds must add up to the full delay: had Reset cleared the first one, the
    /// event would not have fired by the second call.
    /// </summary>
    [Fact]
    public void Repeat_forever_refuses_reset()
    {
        int fired = 0;
        var forever = RepeatForeverContainer.Allocate(SequenceContainer.Allocate().Delay(1f).Event(() => fired++))!;
        forever.OnExecute(0.5f);

        forever.Reset();
        forever.OnExecute(0.5f);

        Assert.Equal(["CRepeatForeverContainer Error : dont allow call 'Reset'"], Errors);
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// The call on a null container expects ArgumentNullException, which works because Delay is an
    /// extension method that checks its receiver; an instance call would raise
    /// NullReferenceException. Afterwards the sequence must still be empty, and so done at once.
    /// </summary>
    [Fact]
    public void Null_children_and_callbacks_are_refused_before_anything_is_allocated()
    {
        var sequence = SequenceContainer.Allocate();

        Assert.Throws<ArgumentNullException>(() => sequence.Append(null!));
        Assert.Throws<ArgumentNullException>(() => SpawnContainer.Allocate().Append(null!));
        Assert.Throws<ArgumentNullException>(() => RepeatContainer.Allocate(null!, 1));
        Assert.Throws<ArgumentNullException>(() => RepeatForeverContainer.Allocate(null!));
        Assert.Throws<ArgumentNullException>(() => sequence.Event(null!));
        Assert.Throws<ArgumentNullException>(() => ((IActionContainer)null!).Delay(1f));
        Assert.True(sequence.OnExecute(0f));
        Assert.Empty(Errors);
    }
}
