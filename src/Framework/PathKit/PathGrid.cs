using System.Globalization;
using Brambleway.Engine.Collections;

namespace Olvane;

/// <summary>
/// A stored map with its cell keys turned into dense indices 0 to <see cref="Count"/> - 1, in the cell
/// table's order, built once when the map is added. Searches work over arrays indexed by cell instead
/// of tables keyed by text. Keys that name a cell position (the form neighbour lookups produce, such as
/// "3_0_-2") are found by their two coordinates; any other key, which only a start can name, is kept
/// apart. Read only once built, so searches on any thread share it.
/// </summary>
internal sealed class PathGrid
{
    private readonly Dictionary<PathCellCoord, int> m_ByPosition;
    private readonly Dictionary<FixedText64, int> m_OtherKeys;
    // Neighbour indices for each cell size searched so far; changed only on the main thread, and a
    // search holds the layout it was given.
    private readonly List<PathGridLayout> m_Layouts = new();

    private PathGrid(PathGridCell[] cells, int[] types, Dictionary<PathCellCoord, int> byPosition, Dictionary<FixedText64, int> otherKeys)
    {
        Cells = cells;
        Types = types;
        m_ByPosition = byPosition;
        m_OtherKeys = otherKeys;
    }

    public int Count => Cells.Length;

    /// <summary>The cells by index.</summary>
    public PathGridCell[] Cells { get; }

    /// <summary>The distinct grid types of the map; a cell's <see cref="PathGridCell.Type"/> indexes this.</summary>
    public int[] Types { get; }

    public static PathGrid Build(NativeHashMap<FixedText64, PathNode> map)
    {
        var cells = new PathGridCell[map.Count];
        var types = new List<int>();
        var typeIndex = new Dictionary<int, int>();
        var byPosition = new Dictionary<PathCellCoord, int>(map.Count);
        var otherKeys = new Dictionary<FixedText64, int>();
        int index = 0;
        foreach (KeyValuePair<FixedText64, PathNode> entry in map)
        {
            PathNode node = entry.Value;
            if (!typeIndex.TryGetValue(node.pointType, out int type))
            {
                type = types.Count;
                typeIndex.Add(node.pointType, type);
                types.Add(node.pointType);
            }
            cells[index] = new PathGridCell(node.pointX, node.pointY, node.pointZ, type);
            if (TryParseCellKey(entry.Key, out PathCellCoord coord))
                byPosition.Add(coord, index);
            else
                otherKeys.Add(entry.Key, index);
            index++;
        }
        return new PathGrid(cells, types.ToArray(), byPosition, otherKeys);
    }

    /// <summary>The index of the cell stored under <paramref name="key"/>, or -1.</summary>
    public int IndexOf(in FixedText64 key)
    {
        if (TryParseCellKey(key, out PathCellCoord coord))
            return m_ByPosition.TryGetValue(coord, out int byPosition) ? byPosition : -1;
        return m_OtherKeys.TryGetValue(key, out int index) ? index : -1;
    }

    /// <summary>The index of the cell whose key is that of the cell position (<paramref name="cellX"/>, <paramref name="cellZ"/>), or -1.</summary>
    public int IndexAt(int cellX, int cellZ) =>
        m_ByPosition.TryGetValue(new PathCellCoord(cellX, cellZ), out int index) ? index : -1;

    /// <summary>The neighbour indices for cell size <paramref name="gridSize"/>, made on first use. Not thread-safe: the path manager calls it on the main thread.</summary>
    public PathGridLayout LayoutFor(float gridSize)
    {
        foreach (PathGridLayout known in m_Layouts)
        {
            if (known.GridSize.Equals(gridSize))
                return known;
        }
        var layout = new PathGridLayout(this, gridSize);
        m_Layouts.Add(layout);
        return layout;
    }

    // Whether the key is exactly the key of some cell position: the form neighbour lookups produce.
    private static bool TryParseCellKey(in FixedText64 key, out PathCellCoord coord)
    {
        coord = default;
        ReadOnlySpan<byte> text = key.Bytes;
        int separator = text.IndexOf("_0_"u8);
        if (separator < 0
            || !int.TryParse(text[..separator], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int x)
            || !int.TryParse(text[(separator + 3)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int z))
            return false;
        coord = new PathCellCoord(x, z);
        return PathFindJob.GetFormatKey(x, z) == key;
    }
}
