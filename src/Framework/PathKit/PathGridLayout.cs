namespace Olvane;

/// <summary>
/// For each cell of a <see cref="PathGrid"/>, the indices of the cells at its eight neighbour positions
/// for one cell size, in the order a search offers them (right, left, up, down, left-up, right-up,
/// right-down, left-down), -1 where the position is not a cell. Grid types and the corner rule are
/// left to the search, as they depend on the request.
/// </summary>
internal sealed class PathGridLayout
{
    public const int Slots = 8;

    public PathGridLayout(PathGrid grid, float gridSize)
    {
        Grid = grid;
        GridSize = gridSize;
        Neighbours = new int[grid.Count * Slots];
        var recorder = new Recorder(grid, Neighbours);
        for (int cell = 0; cell < grid.Count; cell++)
        {
            recorder.next = cell * Slots;
            PathGridCell at = grid.Cells[cell];
            PathFindJob.VisitSurroundPoints(at.X, at.Z, gridSize, ref recorder);
        }
    }

    public PathGrid Grid { get; }

    public float GridSize { get; }

    /// <summary><see cref="Slots"/> entries per cell.</summary>
    public int[] Neighbours { get; }

    // Accepts every position, so that all eight are recorded in order.
    private struct Recorder(PathGrid grid, int[] neighbours) : ISurroundPointVisitor
    {
        public int next;

        public bool Visit(int cellX, int cellZ)
        {
            neighbours[next++] = grid.IndexAt(cellX, cellZ);
            return true;
        }
    }
}
