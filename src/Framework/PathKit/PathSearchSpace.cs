namespace Olvane;

/// <summary>
/// The working arrays of the searches run on one thread, kept from search to search: a node per cell,
/// the open queue and the usable flag of each grid type. Each search takes a new generation instead of
/// clearing the nodes, so starting a search costs nothing however large the map. Holds no result from
/// one search to the next.
/// </summary>
internal sealed class PathSearchSpace
{
    [ThreadStatic]
    private static PathSearchSpace? t_Space;

    private int m_Generation;

    public PathSearchNode[] Nodes { get; private set; } = [];

    public bool[] TypeUsable { get; private set; } = [];

    public PathOpenQueue Queue { get; } = new();

    /// <summary>The space of the calling thread, made on first use.</summary>
    public static PathSearchSpace OfThisThread => t_Space ??= new PathSearchSpace();

    /// <summary>Starts a search over <paramref name="cellCount"/> cells and <paramref name="typeCount"/> grid types; returns its generation.</summary>
    public int Begin(int cellCount, int typeCount)
    {
        if (Nodes.Length < cellCount)
            Nodes = new PathSearchNode[Math.Max(cellCount, Nodes.Length * 2)];
        if (TypeUsable.Length < typeCount)
            TypeUsable = new bool[Math.Max(typeCount, TypeUsable.Length * 2)];
        Queue.Clear();
        if (m_Generation == int.MaxValue)
        {
            Array.Clear(Nodes);
            m_Generation = 0;
        }
        return ++m_Generation;
    }
}
