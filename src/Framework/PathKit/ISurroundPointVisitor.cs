using Brambleway.Engine.Collections;

namespace Olvane;

/// <summary>Receives the neighbour keys of a cell in search order (see <see cref="PathFindJob.VisitSurroundPoints{T}"/>).</summary>
internal interface ISurroundPointVisitor
{
    /// <summary>Handles one neighbour position; returns whether it is a usable cell.</summary>
    bool Visit(in FixedText64 key);
}
