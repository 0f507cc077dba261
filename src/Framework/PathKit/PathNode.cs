using Brambleway.Engine.Collections;

namespace Olvane;

/// <summary>
/// One cell of a grid map as the game supplies it. <see cref="key"/> is the cell key of
/// (<see cref="pointX"/>, <see cref="pointZ"/>): floor(x / cell size), "_0_", floor(z / cell size), e.g.
/// "3_0_-2". <see cref="parentKey"/> is written by a search in its own copy of the cells; whatever the
/// game puts there is ignored.
/// </summary>
public struct PathNode
{
    public int pointX;
    public int pointY;
    public int pointZ;

    /// <summary>The cell's grid type, matched against a search's allowed and ignored types.</summary>
    public int pointType;

    public FixedText64 parentKey;
    public FixedText64 key;
}
