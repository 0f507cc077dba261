namespace Olvane;

/// <summary>What one search knows about a key it has touched, so that each probe costs one lookup.</summary>
internal struct PathSearchCell
{
    public int pointX;
    public int pointZ;
    public float g;
    public float f;

    /// <summary>Place in the open table's insertion order, set when the cell is first opened.</summary>
    public int order;

    public PathCellKind kind;
    public PathCellState state;
}

internal enum PathCellKind : byte
{
    /// <summary>The key is not a cell of the map.</summary>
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
