namespace Olvane;

/// <summary>What one search knows about a position it has probed, so that each probe costs one lookup.</summary>
internal struct PathSearchCell
{
    public int pointX;
    public int pointZ;
    public float g;
    public float f;

    /// <summary>Place in the open table's insertion order, set when the cell is first opened.</summary>
    public int order;

    /// <summary>Index of the cell's key among the search's formatted keys.</summary>
    public int key;

    public PathCellKind kind;
    public PathCellState state;
}

internal enum PathCellKind : byte
{
    /// <summary>The position's key is not a cell of the map.</summary>
    Missing,

    /// <summary>A cell whose grid type the search may not enter.</summary>
    Unusable,

    Usable,
}

internal enum PathCellState : byte
{
    Unseen,
    Open,
    Closed,
}
