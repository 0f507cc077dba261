namespace Olvane;

/// <summary>
/// What one search knows of one cell. <see cref="Stamp"/> is the search's generation while the cell is
/// open and its negation once closed; any other value means the search has not found the cell, so the
/// array is never cleared between searches.
/// </summary>
internal struct PathSearchNode
{
    public int Stamp;

    /// <summary>Index of the cell the search reached this one from; -1 for the start.</summary>
    public int Parent;

    public float G;
    public float F;

    /// <summary>Place in the open table's insertion order, set when the cell is first opened.</summary>
    public int Order;
}
