namespace Olvane;

/// <summary>A cell position as the two coordinates its key is made of.</summary>
internal readonly record struct PathCellCoord(int X, int Z)
{
    public override int GetHashCode() =>
        (int)(((ulong)(uint)X << 32 | (uint)Z) * 0x9E3779B97F4A7C15UL >> 32);
}
