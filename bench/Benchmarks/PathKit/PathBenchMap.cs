/*
 * Builds a grid that depends only on the blocked share and the seed, so two instances made with
 * equal arguments hold the same cells. The constructor draws the cells, floods the grid from a
 * start near (0, 0), picks the end among the flooded cells, and then copies the open cells into
 * the native map. The flood result is kept for IsConnected. The native map is persistent memory
 * owned by this object, so Dispose has to wait until the last search over it is done.
 */
using System.Globalization;
using Brambleway.Engine.Collections;
using Olvane;

namespace Brambleway.Benchmarks.PathKit;

/// <summary>A 256 x 256 grid map, open or with a seeded share of blocked cells, and a far start and end.</summary>
internal sealed class PathBenchMap : IDisposable
{
    public const int Size = 256;

    private readonly bool[,] m_Open;
    private readonly bool[,] m_Connected = new bool[Size, Size];

    public PathBenchMap(double blockedShare, int seed)
    {
        var random = new Random(seed);
        var open = new bool[Size, Size];
        Cells = new List<PathNode>();
        for (int z = 0; z < Size; z++)
        {
            for (int x = 0; x < Size; x++)
            {
                // One draw per cell in row order, so changing the loop order changes the map.
                // NextDouble stays below 1 and starts at 0, so a share of 0 leaves the whole grid
                // open.
                open[x, z] = random.NextDouble() >= blockedShare;
                if (open[x, z])
                    Cells.Add(new PathNode { pointX = x, pointZ = z, key = Key(x, z) });
            }
        }
        // Has to be set before FarPair, which reads m_Open and fills m_Connected.
        m_Open = open;
        (Start, End) = FarPair();
        Map = new NativeHashMap<FixedText64, PathNode>(Cells.Count, Allocator.Persistent);
        foreach (PathNode cell in Cells)
            Map.Add(cell.key, cell);
    }

    public List<PathNode> Cells { get; }

    public NativeHashMap<FixedText64, PathNode> Map { get; }

    public string Start { get; }

    public string End { get; }

    /// <summary>Whether the cell at (x, z) can be reached from <see cref="Start"/>.</summary>
    public bool IsConnected(int x, int z) => m_Connected[x, z];

    /// <summary>
    /// Cell (3, 7) gives "3_0_7". Start and End use this format too, because a search looks them up
    /// among the map's keys.
    /// </summary>
    public static string Key(int x, int z) => string.Create(CultureInfo.InvariantCulture, $"{x}_0_{z}");

    public void Dispose()
    {
        NativeHashMap<FixedText64, PathNode> map = Map;
        map.Dispose();
    }

    // The open cells nearest to opposite corners that are connected to each other (4-neighbour flood,
    // which every search can follow too).
    private (string start, string end) FarPair()
    {
        bool[,] open = m_Open;
        (int x, int z) start = Nearest(open, 0, 0, _ => true);
        bool[,] reached = m_Connected;
        var queue = new Queue<(int x, int z)>([start]);
        reached[start.x, start.z] = true;
        while (queue.TryDequeue(out (int x, int z) at))
        {
            foreach ((int dx, int dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int x = at.x + dx, z = at.z + dz;
                if (x is >= 0 and < Size && z is >= 0 and < Size && open[x, z] && !reached[x, z])
                {
                    // Marked when queued rather than when taken out, so a cell enters the queue at
                    // most once.
                    reached[x, z] = true;
                    queue.Enqueue((x, z));
                }
            }
        }
        (int x, int z) end = Nearest(open, Size - 1, Size - 1, cell => reached[cell.x, cell.z]);
        return (Key(start.x, start.z), Key(end.x, end.z));
    }

    /// <summary>
    /// Tries square rings of growing distance around (cx, cz); ring 2 around (0, 0) holds (2, 0),
    /// (2, 1) and (0, 2), for example. Ties go to the lowest z, then the lowest x. Called for the
    /// end, it accepts the start cell at the latest, so an enclosed start gives an end equal to it.
    /// </summary>
    private static (int x, int z) Nearest(bool[,] open, int cx, int cz, Func<(int x, int z), bool> accept)
    {
        for (int ring = 0; ring < Size; ring++)
        {
            for (int z = 0; z < Size; z++)
            {
                for (int x = 0; x < Size; x++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) == ring && open[x, z] && accept((x, z)))
                        return (x, z);
                }
            }
        }
        throw new InvalidOperationException("the map has no open cell");
    }
}
