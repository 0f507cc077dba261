using System.Globalization;
using System.Text;
using Brambleway.Engine.Collections;
using Olvane;

namespace Brambleway.Benchmarks.PathKit;

/// <summary>
/// The maps of the search benchmarks, generated here from fixed seeds: open, 30% blocked, and rooms
/// joined by corridors, each at 49×49, 73×41 and 256×256, with start/end pairs the C search of
/// bench/native runs too (<see cref="WriteForNative"/>).
/// </summary>
internal static class PathBenchMaps
{
    public const string Open = "open";
    public const string Blocked30 = "blocked30";
    public const string Rooms = "rooms";

    public static readonly string[] Kinds = [Open, Blocked30, Rooms];

    public static readonly (int Width, int Height)[] Sizes = [(49, 49), (73, 41), (256, 256)];

    /// <summary>Names of every map, as the benchmarks take them for a parameter: kind-WxH.</summary>
    public static IEnumerable<string> Names =>
        from size in Sizes from kind in Kinds select Name(kind, size.Width, size.Height);

    public static string Name(string kind, int width, int height) => string.Create(CultureInfo.InvariantCulture, $"{kind}-{width}x{height}");

    /// <summary>How a page row names the map, e.g. "rooms and corridors 73×41".</summary>
    public static string Describe(string name)
    {
        string[] parts = name.Split('-');
        string kind = parts[0] switch { Open => "open", Blocked30 => "30% blocked", _ => "rooms and corridors" };
        return kind + " " + parts[1].Replace('x', '×');
    }

    public static PathBenchMap Create(string name)
    {
        string[] parts = name.Split('-');
        string[] size = parts[1].Split('x');
        return new PathBenchMap(name, parts[0], int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Writes every map and its pairs in the form bench/native/astar.c reads.</summary>
    public static void WriteForNative(string path)
    {
        var text = new StringBuilder();
        foreach (string name in Names)
        {
            using PathBenchMap map = Create(name);
            text.Append(CultureInfo.InvariantCulture, $"map {name} {map.Width} {map.Height}\n");
            for (int z = 0; z < map.Height; z++)
            {
                for (int x = 0; x < map.Width; x++)
                    text.Append(map.IsOpen(x, z) ? '.' : '#');
                text.Append('\n');
            }
            text.Append(CultureInfo.InvariantCulture, $"pairs {map.Pairs.Count}\n");
            foreach (PathBenchMap.Pair pair in map.Pairs)
                text.Append(CultureInfo.InvariantCulture, $"{pair.StartX} {pair.StartZ} {pair.EndX} {pair.EndZ}\n");
        }
        File.WriteAllText(path, text.ToString());
    }
}

/// <summary>One generated map: its cells as the game would supply them, their table, and the search pairs.</summary>
internal sealed class PathBenchMap : IDisposable
{
    public const int PairCount = 8;

    private readonly bool[] m_Open;

    public PathBenchMap(string name, string kind, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        var random = new Random(HashCode(name));
        m_Open = kind switch
        {
            PathBenchMaps.Open => Enumerable.Repeat(true, width * height).ToArray(),
            PathBenchMaps.Blocked30 => Enumerable.Range(0, width * height).Select(_ => random.NextDouble() >= 0.3).ToArray(),
            PathBenchMaps.Rooms => RoomsAndCorridors(width, height, random),
            _ => throw new ArgumentException("unknown map kind " + kind, nameof(kind)),
        };
        Cells = new List<PathNode>();
        for (int z = 0; z < height; z++)
        {
            for (int x = 0; x < width; x++)
            {
                if (IsOpen(x, z))
                    Cells.Add(new PathNode { pointX = x, pointZ = z, key = Key(x, z) });
            }
        }
        Map = new NativeHashMap<FixedText64, PathNode>(Cells.Count, Allocator.Persistent);
        foreach (PathNode cell in Cells)
            Map.Add(cell.key, cell);
        Pairs = ChoosePairs(random);
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public List<PathNode> Cells { get; }

    public NativeHashMap<FixedText64, PathNode> Map { get; }

    /// <summary>The start/end pairs; the first joins the open cells nearest to two opposite corners.</summary>
    public IReadOnlyList<Pair> Pairs { get; }

    public bool IsOpen(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Height && m_Open[z * Width + x];

    public static string Key(int x, int z) => string.Create(CultureInfo.InvariantCulture, $"{x}_0_{z}");

    public void Dispose()
    {
        NativeHashMap<FixedText64, PathNode> map = Map;
        map.Dispose();
    }

    public readonly record struct Pair(int StartX, int StartZ, int EndX, int EndZ)
    {
        public string Start => Key(StartX, StartZ);

        public string End => Key(EndX, EndZ);
    }

    // The corner pair, then pairs at least half the map's width plus height apart, all within the
    // largest 4-connected region, which every search can follow.
    private List<Pair> ChoosePairs(Random random)
    {
        int[] region = LargestRegion();
        var pairs = new List<Pair>();
        (int x, int z) Nearest(int cx, int cz) =>
            region.Select(cell => (x: cell % Width, z: cell / Width)).MinBy(at => Math.Abs(at.x - cx) + Math.Abs(at.z - cz));
        (int x, int z) a = Nearest(0, 0), b = Nearest(Width - 1, Height - 1);
        pairs.Add(new Pair(a.x, a.z, b.x, b.z));
        while (pairs.Count < PairCount)
        {
            int s = region[random.Next(region.Length)], e = region[random.Next(region.Length)];
            int sx = s % Width, sz = s / Width, ex = e % Width, ez = e / Width;
            if (Math.Abs(sx - ex) + Math.Abs(sz - ez) >= (Width + Height) / 2)
                pairs.Add(new Pair(sx, sz, ex, ez));
        }
        return pairs;
    }

    private int[] LargestRegion()
    {
        var regionOf = new int[Width * Height];
        Array.Fill(regionOf, -1);
        List<int> largest = [];
        for (int first = 0; first < regionOf.Length; first++)
        {
            if (!m_Open[first] || regionOf[first] >= 0)
                continue;
            var region = new List<int> { first };
            regionOf[first] = first;
            for (int i = 0; i < region.Count; i++)
            {
                int x = region[i] % Width, z = region[i] / Width;
                foreach ((int nx, int nz) in new[] { (x + 1, z), (x - 1, z), (x, z + 1), (x, z - 1) })
                {
                    if (IsOpen(nx, nz) && regionOf[nz * Width + nx] < 0)
                    {
                        regionOf[nz * Width + nx] = first;
                        region.Add(nz * Width + nx);
                    }
                }
            }
            if (region.Count > largest.Count)
                largest = region;
        }
        return largest.ToArray();
    }

    // Rooms of 4 to 11 cells a side that do not touch, each joined to the one before by an L-shaped
    // corridor one cell wide.
    private static bool[] RoomsAndCorridors(int width, int height, Random random)
    {
        var open = new bool[width * height];
        var rooms = new List<(int x, int z, int w, int h)>();
        int wanted = Math.Max(4, width * height / 90);
        for (int attempt = 0; attempt < wanted * 20 && rooms.Count < wanted; attempt++)
        {
            int w = random.Next(4, 12), h = random.Next(4, 12);
            int x = random.Next(1, width - w - 1), z = random.Next(1, height - h - 1);
            if (rooms.Any(r => x <= r.x + r.w + 1 && r.x <= x + w + 1 && z <= r.z + r.h + 1 && r.z <= z + h + 1))
                continue;
            rooms.Add((x, z, w, h));
            for (int rz = z; rz < z + h; rz++)
                Array.Fill(open, true, rz * width + x, w);
        }
        for (int i = 1; i < rooms.Count; i++)
        {
            (int ax, int az) = (rooms[i - 1].x + rooms[i - 1].w / 2, rooms[i - 1].z + rooms[i - 1].h / 2);
            (int bx, int bz) = (rooms[i].x + rooms[i].w / 2, rooms[i].z + rooms[i].h / 2);
            for (int x = Math.Min(ax, bx); x <= Math.Max(ax, bx); x++)
                open[az * width + x] = true;
            for (int z = Math.Min(az, bz); z <= Math.Max(az, bz); z++)
                open[z * width + bx] = true;
        }
        return open;
    }

    // A seed from the name that stays the same from run to run (string.GetHashCode does not).
    private static int HashCode(string name) => name.Aggregate(17, (hash, c) => unchecked(hash * 31 + c));
}
