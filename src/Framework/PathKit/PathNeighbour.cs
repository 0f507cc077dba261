using Brambleway.Engine.Collections;

namespace Olvane;

/// <summary>A usable neighbour found during one expansion, with the coordinates the step needs.</summary>
internal struct PathNeighbour
{
    public FixedText64 key;
    public int pointX;
    public int pointZ;
}
