using System.Numerics;

namespace Olvane.RVO;

/// <summary>
/// One agent slot of <see cref="RVOSystem.agents"/>, copied by value in and out of the array. A cleared
/// record is an empty slot.
/// </summary>
public struct Agent
{
    /// <summary>1 when the slot holds an agent, 0 for an empty slot.</summary>
    public int isAvailable;

    /// <summary>The agent's id, which is its slot index.</summary>
    public int id;

    /// <summary>Radius of the agent's disc.</summary>
    public float radius;

    /// <summary>Most neighbours taken into account; 0 or less means none.</summary>
    public int maxNeighbors;

    /// <summary>Factor applied to the new velocity when the agent is moved.</summary>
    public float currentSpeed;

    /// <summary>Largest speed the computed velocity may have.</summary>
    public float maxSpeed;

    /// <summary>Largest centre-to-centre distance at which another agent counts as a neighbour.</summary>
    public float neighborDist;

    /// <summary>Time span over which collisions with other agents are avoided; must be positive.</summary>
    public float timeHorizon;

    /// <summary>Kept with the agent and never read: the system has no obstacles.</summary>
    public float timeHorizonObst;

    /// <summary>The agent's centre.</summary>
    public Vector2 position;

    /// <summary>The velocity of the last step.</summary>
    public Vector2 velocity;

    /// <summary>The velocity the agent wants; set by the game.</summary>
    public Vector2 prefVelocity;

    /// <summary>The velocity computed by the last step.</summary>
    public Vector2 newVelocity;
}
