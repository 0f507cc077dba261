using Olvane;

/// <summary>
/// The play field: a square grid of one-unit cells, floor or wall, laid out the same on every start.
/// Cell (x, z) covers world x..x+1, z..z+1; its key is the path finder's "x_0_z".
/// </summary>
public sealed class GridMap
{
    public const int Floor = 0;
    public const int Wall = 1;

    private readonly int[,] m_Types;

    public GridMap(int size, int seed)
    {
        Size = size;
        m_Types = new int[size, size];
        var random = new Random(seed);
        // Short wall pieces, leaving the middle open for the crowd to start in.
        for (int piece = 0; piece < size * size / 40; piece++)
        {
            int x = random.Next(size), z = random.Next(size), length = random.Next(2, 7);
            bool along = random.Next(2) == 0;
            for (int i = 0; i < length; i++)
            {
                int cx = along ? x + i : x, cz = along ? z : z + i;
                if (cx < size && cz < size && (Math.Abs(cx - size / 2) > 4 || Math.Abs(cz - size / 2) > 4))
                    m_Types[cx, cz] = Wall;
            }
        }
    }

    public int Size { get; }

    public bool Contains(int x, int z) => x >= 0 && z >= 0 && x < Size && z < Size;

    public bool IsWall(int x, int z) => Contains(x, z) && m_Types[x, z] == Wall;

    /// <summary>A floor cell of the map; the cells beyond its edge are not free.</summary>
    public bool IsFree(int x, int z) => Contains(x, z) && m_Types[x, z] == Floor;

    public static string Key(int x, int z) => $"{x}_0_{z}";

    public IEnumerable<(int X, int Z)> Walls()
    {
        for (int x = 0; x < Size; x++)
        {
            for (int z = 0; z < Size; z++)
            {
                if (m_Types[x, z] == Wall)
                    yield return (x, z);
            }
        }
    }

    /// <summary>The cells as the path finder takes them.</summary>
    public List<PathNode> ToPathNodes()
    {
        var nodes = new List<PathNode>(Size * Size);
        for (int x = 0; x < Size; x++)
        {
            for (int z = 0; z < Size; z++)
                nodes.Add(new PathNode { pointX = x, pointZ = z, pointType = m_Types[x, z], key = Key(x, z) });
        }
        return nodes;
    }
}
