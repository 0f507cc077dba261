/*
 * Tests a doubly linked list of string nodes by changing it and then walking it from both ends.
 * AssertLinks compares the length, the walk along next and the reversed walk along prev with one
 * expected sequence, so a link repaired in one direction alone is noticed. NodeOf builds the
 * nodes, and the node that PushNode returns serves as the handle for Remove. Refusals are read
 * from the warnings that the base class captures.
 */
namespace Olvane.Tests.Core;

public sealed class NodeListTests : FrameworkTest
{
    private readonly NodeList<string> m_List = new();

    private static Node<string> NodeOf(string value) => new() { value = value };

    private static List<string?> Forward(NodeList<string> list)
    {
        var values = new List<string?>();
        for (Node<string>? n = list.headNode; n is not null; n = n.next)
            values.Add(n.value);
        return values;
    }

    /// <summary>
    /// Starts at endNode and reverses the result, so a well-linked list gives the same order as
    /// Forward: for a, b, c the walk collects c, b, a and returns a, b, c.
    /// </summary>
    private static List<string?> Backward(NodeList<string> list)
    {
        var values = new List<string?>();
        for (Node<string>? n = list.endNode; n is not null; n = n.prev)
            values.Add(n.value);
        values.Reverse();
        return values;
    }

    /// <summary>
    /// With no expected values this asks for length 0 and two empty walks, so headNode and endNode
    /// must both be null.
    /// </summary>
    private static void AssertLinks(NodeList<string> list, params string[] expected)
    {
        Assert.Equal(expected.Length, list.length);
        Assert.Equal(expected, Forward(list));
        Assert.Equal(expected, Backward(list));
    }

    [Fact]
    public void Unshift_puts_the_value_at_the_head_without_touching_current()
    {
        m_List.PushNode(NodeOf("a"));
        Node<string> b = m_List.PushNode(NodeOf("b"))!;

        m_List.Unshift("z");

        AssertLinks(m_List, "z", "a", "b");
        // The second push left b as current, and adding a new head must not move it.
        Assert.Same(b, m_List.current);
    }

    [Fact]
    public void Pop_reads_the_last_value_and_Shift_takes_the_first()
    {
        m_List.PushNode(NodeOf("a"));
        m_List.PushNode(NodeOf("b"));
        m_List.PushNode(NodeOf("c"));

        // Pop reads the value without unlinking its node, so the length stays 3. Shift does
        // unlink, which leaves b and c.
        Assert.Equal("c", m_List.Pop());
        Assert.Equal(3, m_List.length);
        Assert.Equal("a", m_List.Shift());
        AssertLinks(m_List, "b", "c");
    }

    [Fact]
    public void Shifting_or_removing_the_only_node_empties_the_list()
    {
        Node<string> only = m_List.PushNode(NodeOf("a"))!;
        var other = new NodeList<string>();
        other.PushNode(NodeOf("x"));

        // One list is emptied by Remove and the other by Shift, so the loop below checks both
        // routes to the same empty state.
        m_List.Remove(only);
        Assert.Equal("x", other.Shift());

        foreach (NodeList<string> list in new[] { m_List, other })
        {
            Assert.Equal(0, list.length);
            Assert.Null(list.headNode);
            Assert.Null(list.endNode);
        }
        // current still refers to the removed node, so a non-null current does not mean that the
        // list has nodes.
        Assert.Same(only, m_List.current);
        Assert.True(only.removed);
        Assert.Null(m_List.Pop());
        Assert.Null(m_List.Shift());
    }

    [Fact]
    public void Removing_a_middle_node_keeps_both_directions_linked()
    {
        m_List.PushNode(NodeOf("a"));
        Node<string> b = m_List.PushNode(NodeOf("b"))!;
        m_List.PushNode(NodeOf("c"));

        m_List.Remove(b);

        AssertLinks(m_List, "a", "c");
        // A removed node loses its own links too, so code still holding b cannot walk from it back
        // into the list.
        Assert.Null(b.prev);
        Assert.Null(b.next);
    }

    /// <summary>
    /// Pairs a case name, which the switch in the theory turns into a node, with the exact warning
    /// expected. Null, never linked and foreign nodes share one text.
    /// </summary>
    public static TheoryData<string, string> RefusedRemovals => new()
    {
        { "empty list", "list长度为0,无任何结点可移除" },
        { "null", "结点异常，无法执行移除操作" },
        { "removed before", "结点已经被移除，无法执行移除操作" },
        { "never linked", "结点异常，无法执行移除操作" },
        { "of another list", "结点异常，无法执行移除操作" },
    };

    [Theory]
    [MemberData(nameof(RefusedRemovals))]
    public void A_removal_that_does_not_fit_is_refused_and_leaves_both_lists_intact(string node, string warning)
    {
        var other = new NodeList<string>();
        Node<string> foreign = other.PushNode(NodeOf("x"))!;
        other.PushNode(NodeOf("y"));
        Node<string> removed = NodeOf("r");
        // The empty case skips this setup to keep the length at 0. Otherwise a is pushed, r is
        // pushed and removed, and b is pushed, which leaves a and b linked.
        if (node != "empty list")
        {
            m_List.PushNode(NodeOf("a"));
            m_List.PushNode(removed);
            m_List.Remove(removed);
            m_List.PushNode(NodeOf("b"));
        }
        Captured.Clear();

        // The default arm also serves the empty list. Its length warning for a foreign node shows
        // that emptiness is checked before the node.
        m_List.Remove(node switch
        {
            "null" => null,
            "removed before" => removed,
            "never linked" => NodeOf("n"),
            _ => foreign,
        });

        Assert.Equal([warning], Warnings);
        if (node == "empty list")
            AssertLinks(m_List);
        else
            AssertLinks(m_List, "a", "b");
        AssertLinks(other, "x", "y");
    }

    [Fact]
    public void A_node_still_in_a_list_cannot_be_pushed_onto_another()
    {
        var other = new NodeList<string>();
        Node<string> foreign = other.PushNode(NodeOf("x"))!;
        m_List.PushNode(NodeOf("a"));

        m_List.PushNode(foreign);
        m_List.PushNode(null);

        AssertLinks(m_List, "a");
        AssertLinks(other, "x");
        Assert.Equal(2, Warnings.Count);
    }

    [Fact]
    public void A_removed_node_can_be_linked_again_and_removed_again()
    {
        Node<string> a = m_List.PushNode(NodeOf("a"))!;
        m_List.Remove(a);

        // Linking the node again has to undo its removed state, or the second Remove would be
        // refused with a warning.
        m_List.PushNode(a);
        m_List.Remove(a);

        AssertLinks(m_List);
        Assert.Empty(Warnings);
    }
}
