namespace Olvane;

/// <summary>
/// A probed grid position as its two floored cell coordinates. Within one search two positions have the
/// same cell key exactly when they have the same coordinates, so the search keys its working table by
/// these and formats the text key only once per position.
/// </summary>
internal readonly record struct PathCellCoord(int X, int Z)
{
    public override int GetHashCode() =>
        (int)(((ulong)(uint)X << 32 | (uint)Z) * 0x9E3779B97F4A7C15UL >> 32);
}
