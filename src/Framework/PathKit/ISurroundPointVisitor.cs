namespace Olvane;

/// <summary>Receives the neighbour positions of a cell in search order (see <see cref="PathFindJob.VisitSurroundPoints{T}"/>).</summary>
internal interface ISurroundPointVisitor
{
    /// <summary>
    /// Handles the neighbour whose cell key is made of <paramref name="cellX"/> and
    /// <paramref name="cellZ"/>; returns whether it is a usable cell.
    /// </summary>
    bool Visit(int cellX, int cellZ);
}
