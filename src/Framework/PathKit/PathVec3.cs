namespace Olvane;

/// <summary>One point of a found path, in world units.</summary>
[Serializable]
public struct PathVec3
{
    public float x;
    public float y;
    public float z;

    public PathVec3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public override readonly string ToString() => $"({x}, {y}, {z})";
}
