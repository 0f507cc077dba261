namespace Olvane;

/// <summary>One cell of a <see cref="PathGrid"/>: its position in world units and the index of its grid type.</summary>
internal readonly record struct PathGridCell(int X, int Y, int Z, int Type);
