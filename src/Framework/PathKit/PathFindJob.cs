using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;

namespace Olvane;

/// <summary>
/// One grid search, run as a single background job: a weighted A* (the heuristic is twice the octile
/// distance) from <see cref="startPosKey"/> to <see cref="endPosKey"/> over 8-connected cells, which
/// writes the path into <see cref="path"/> from the end cell back to the start cell, both included.
/// <para>
/// A neighbour is usable when it is a cell of the map and its grid type is allowed: a <c>pointType</c>
/// found in <see cref="ignoreGridTypes"/> is never entered, and when <see cref="availableGridTypes"/>
/// holds any type, only cells of those types are entered. The start cell is left whatever its type;
/// an end cell of an unusable type cannot be reached. A diagonal step is offered only when both side
/// cells it passes are usable, so paths never cut corners. An end that cannot be reached yields a path
/// holding the end cell alone.
/// </para>
/// <para>
/// The next cell to expand is the open cell of lowest f, and among equal f the one that was opened
/// last. An open cell reached more cheaply takes the new parent and cost. The stored map
/// (<see cref="originalMapData"/>) is only read, and whatever <c>parentKey</c> its cells carry is
/// ignored; searches over one map run side by side. The search runs over the map's dense cell index,
/// which the path manager builds once when the map is added (a job made without it builds its own
/// first), with working arrays that each worker thread keeps from search to search, so nothing is
/// allocated while it runs.
/// </para>
/// </summary>
public struct PathFindJob : IJob
{
    /// <summary>Cost of a step between cells that share <c>pointX</c> or <c>pointZ</c>.</summary>
    public const float StraightStepCost = 1f;

    /// <summary>Cost of any other step: the 32-bit float nearest to the square root of 2.</summary>
    public const float DiagonalStepCost = 1.4142135f;

    private const float DiagonalExtraCost = 0.41421354f;

    /// <summary>The map's cells as the path manager stores them; read only.</summary>
    public NativeHashMap<FixedText64, PathNode> originalMapData;

    /// <summary>Allowed grid types (key = type); empty or not created allows every type.</summary>
    public NativeHashMap<int, int> availableGridTypes;

    /// <summary>Grid types this search avoids (key = type); may be left not created.</summary>
    public NativeHashMap<int, int> ignoreGridTypes;

    public FixedText64 endPosKey;
    public FixedText64 startPosKey;

    /// <summary>Output: the path, end cell first; empty when the end key is not a cell of the map.</summary>
    public NativeList<PathVec3> path;

    /// <summary>Cell size in world units.</summary>
    public float gridSize;

    /// <summary>The dense index of <see cref="originalMapData"/> for <see cref="gridSize"/>; built by the search when not set.</summary>
    internal PathGridLayout? layout;

    public void Execute() => Search();

    /// <summary>Runs the search; returns the number of cells it expanded, 0 when the end key is not a cell of the map.</summary>
    internal readonly int Search()
    {
        PathGridLayout grid = layout is { } given && given.GridSize.Equals(gridSize)
            ? given
            : PathGrid.Build(originalMapData).LayoutFor(gridSize);
        int end = grid.Grid.IndexOf(endPosKey);
        if (end < 0)
            return 0;
        return PathSearch.Run(grid, grid.Grid.IndexOf(startPosKey), end, this);
    }

    /// <summary>
    /// The keys of the usable neighbours of the cell at world position (<paramref name="pointX"/>,
    /// <paramref name="pointZ"/>): right, left, up, down, then left-up, right-up, right-down and left-down,
    /// each diagonal only when both its side cells are usable. The caller disposes the list.
    /// </summary>
    public readonly NativeList<FixedText64> GetSurroundPoint(int pointX, int pointZ)
    {
        var lister = new SurroundPointLister(this);
        VisitSurroundPoints(pointX, pointZ, gridSize, ref lister);
        return lister.keys;
    }

    /// <summary>The cost of a step from <paramref name="pointA"/> to <paramref name="pointB"/>.</summary>
    public static float GetDistancePoint(in PathNode pointA, in PathNode pointB) =>
        StepCost(pointA.pointX, pointA.pointZ, pointB.pointX, pointB.pointZ);

    /// <summary>Octile distance for the absolute differences <paramref name="dx"/> and <paramref name="dz"/>.</summary>
    internal static float GetEndDis(float dx, float dz) =>
        dx < dz ? dx * DiagonalExtraCost + dz : dz * DiagonalExtraCost + dx;

    /// <summary>The search's heuristic for a cell at (x, z) when the end lies at (endX, endZ).</summary>
    internal static float Heuristic(int x, int z, int endX, int endZ) =>
        2f * GetEndDis(Math.Abs((long)x - endX), Math.Abs((long)z - endZ));

    internal static float StepCost(int ax, int az, int bx, int bz) =>
        az == bz || ax == bx ? StraightStepCost : DiagonalStepCost;

    /// <summary>
    /// Hands the neighbour keys of (<paramref name="pointX"/>, <paramref name="pointZ"/>) to
    /// <paramref name="visitor"/> in search order; a diagonal is offered only when the visitor accepted
    /// both its side cells, so no step cuts a corner.
    /// </summary>
    internal static void VisitSurroundPoints<T>(int pointX, int pointZ, float gridSize, ref T visitor)
        where T : struct, ISurroundPointVisitor
    {
        float x = pointX;
        float z = pointZ;
        float s = gridSize;
        int rightX = CellOf(x + s, s);
        int leftX = CellOf(x - s, s);
        int upZ = CellOf(z + s, s);
        int downZ = CellOf(z - s, s);
        int sameX = CellOf(x, s);
        int sameZ = CellOf(z, s);
        bool right = visitor.Visit(rightX, sameZ);
        bool left = visitor.Visit(leftX, sameZ);
        bool up = visitor.Visit(sameX, upZ);
        bool down = visitor.Visit(sameX, downZ);
        if (left && up)
            visitor.Visit(leftX, upZ);
        if (right && up)
            visitor.Visit(rightX, upZ);
        if (right && down)
            visitor.Visit(rightX, downZ);
        if (left && down)
            visitor.Visit(leftX, downZ);
    }

    /// <summary>
    /// The cell key made of two cell coordinates; a world position (x, z) lies in the cell
    /// (floor(x / cell size), floor(z / cell size)).
    /// </summary>
    internal static FixedText64 GetFormatKey(int cellX, int cellZ)
    {
        var key = new FixedText64();
        key.Append(cellX);
        key.Append("_0_"u8);
        key.Append(cellZ);
        return key;
    }

    private static int CellOf(float position, float gridSize) => (int)MathF.Floor(position / gridSize);

    /// <summary>Whether the search may enter a cell of <paramref name="pointType"/>.</summary>
    internal readonly bool IsUsableType(int pointType)
    {
        if (ignoreGridTypes.IsCreated && ignoreGridTypes.Count > 0 && ignoreGridTypes.ContainsKey(pointType))
            return false;
        return !availableGridTypes.IsCreated || availableGridTypes.Count == 0 || availableGridTypes.ContainsKey(pointType);
    }
}
