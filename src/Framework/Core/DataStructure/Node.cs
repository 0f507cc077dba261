namespace Olvane;

/// <summary>A node of a <see cref="NodeList{T}"/>; it also serves as the handle that removes its value again.</summary>
public class Node<T>
    where T : class
{
    public T? value;
    public Node<T>? prev;
    public Node<T>? next;

    /// <summary>True once the node has been taken out of its list.</summary>
    public bool removed;

    /// <summary>The list the node is linked into; none while it is in no list.</summary>
    internal NodeList<T>? owner;

    /// <summary>Where a <see cref="Looper"/> keeps the node in its dense walk order.</summary>
    internal int slot;
}
