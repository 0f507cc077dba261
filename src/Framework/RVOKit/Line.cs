using System.Numerics;

namespace Olvane.RVO;

/// <summary>
/// A half-plane of permitted velocities: v satisfies the line when it lies on it or to its left, that is
/// when det(direction, point - v) &lt;= 0.
/// </summary>
public struct Line
{
    /// <summary>Unit direction along the line.</summary>
    public Vector2 direction;

    public Vector2 point;
}
