namespace Olvane;

/// <summary>Open-table entry of a search: cost from the start, estimate to the end, and their sum.</summary>
public struct NodeGHF
{
    public float g;
    public float h;
    public float f;

    public NodeGHF(float g, float h, float f)
    {
        this.g = g;
        this.h = h;
        this.f = f;
    }
}
