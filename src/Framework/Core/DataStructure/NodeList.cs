namespace Olvane;

/// <summary>
/// A doubly linked list whose nodes are removal handles: adding and removing take constant time and
/// never search. Each node knows the list it is in, so a handle of another list is refused instead
/// of corrupting both lists. Not thread safe.
/// </summary>
public class NodeList<T>
    where T : class
{
    public int length;

    /// <summary>The node last appended by <see cref="PushNode"/>; it may since have been removed.</summary>
    public Node<T>? current;

    public Node<T>? headNode;
    public Node<T>? endNode;

    /// <summary>Appends a node that is in no list and returns it; a node still in a list is refused with a warning.</summary>
    public Node<T>? PushNode(Node<T>? node)
    {
        if (node is null || node.owner is not null)
        {
            DebugTools.Warning("结点异常，无法执行添加操作");
            return node;
        }
        if (endNode is not null)
        {
            endNode.next = node;
            node.prev = endNode;
        }
        else
        {
            headNode = node;
        }
        node.owner = this;
        node.removed = false;
        current = node;
        endNode = node;
        length++;
        return node;
    }

    /// <summary>Puts a new node holding <paramref name="value"/> at the front; <see cref="current"/> changes only when the list was empty.</summary>
    public Node<T> Unshift(T? value)
    {
        var node = new Node<T> { value = value };
        if (headNode is null)
            return PushNode(node)!;
        headNode.prev = node;
        node.next = headNode;
        node.owner = this;
        headNode = node;
        length++;
        return node;
    }

    /// <summary>The value of the last node, which stays in the list; none when the list is empty.</summary>
    public T? Pop() => endNode?.value;

    /// <summary>Takes the first node off the list and returns its value; none when the list is empty.</summary>
    public T? Shift()
    {
        Node<T>? head = headNode;
        if (head is null)
            return null;
        Unlink(head);
        return head.value;
    }

    /// <summary>Takes a node of this list off it; anything else is refused with a warning and changes nothing.</summary>
    public void Remove(Node<T>? node)
    {
        if (length == 0)
        {
            DebugTools.Warning("list长度为0,无任何结点可移除");
            return;
        }
        if (node is null)
        {
            DebugTools.Warning("结点异常，无法执行移除操作");
            return;
        }
        if (node.removed)
        {
            DebugTools.Warning("结点已经被移除，无法执行移除操作");
            return;
        }
        if (node.owner != this)
        {
            DebugTools.Warning("结点异常，无法执行移除操作");
            return;
        }
        Unlink(node);
    }

    private void Unlink(Node<T> node)
    {
        if (node.prev is not null)
            node.prev.next = node.next;
        else
            headNode = node.next;
        if (node.next is not null)
            node.next.prev = node.prev;
        else
            endNode = node.prev;
        node.prev = null;
        node.next = null;
        node.owner = null;
        node.removed = true;
        length--;
    }
}
