namespace Olvane.RVO;

/// <summary>A neighbour found by the neighbour search: its squared distance and a copy of its record.</summary>
public struct DistanceAgent
{
    /// <summary>Squared distance between the two agents' positions.</summary>
    public float distance;

    public Agent agent;

    public DistanceAgent(float dis, Agent a)
    {
        distance = dis;
        agent = a;
    }
}
