using System.Numerics;
using Brambleway.Engine.Collections;
using static Olvane.RVO.RVOMath;

namespace Olvane.RVO;

public readonly partial struct ORCALogic
{
    // Longest candidate list kept on the stack; longer ones take job-temporary memory.
    private const int StackCandidates = 64;

    // 2^-126, the smallest normal 32-bit float.
    private const float SmallestNormal = 1.17549435e-38f;

    /// <summary>
    /// Fills <c>agentData.agentNeighbors</c> with the agents in use (other than <paramref name="self"/>
    /// by id) whose squared distance is strictly below <c>neighborDist</c>², at most
    /// <c>maxNeighbors</c> of them: the nearest, ties broken by the lower id, nearest first. Since ids are
    /// slot indices, this is exactly the list that a scan of every slot in slot order with strict
    /// comparisons keeps; the grid only spares visiting agents that cannot qualify. Cells are visited in
    /// square rings around the agent's cell until the ring is farther than the range still searched (the
    /// farthest candidate once the list is full), skipping cells that lie wholly beyond that range.
    /// Candidates are sorted as small keys; the records are copied into the list once the search is over.
    /// </summary>
    private static Agent ComputeNeighbors(Agent self, ReadOnlySpan<Agent> agents, in AgentGrid grid, AgentContainerData agentData)
    {
        if (self.maxNeighbors < 1)
            return self;
        float rangeSq = Sqr(self.neighborDist);
        // Squared distances are never negative, so nothing can be strictly nearer than such a range;
        // an agent off the grid (position not finite) is at an infinite or undefined distance from all.
        if (!(rangeSq > 0f) || !grid.TryGetCell(self.position, out int cellX, out int cellY))
            return self;

        int most = Math.Min(self.maxNeighbors, agents.Length);
        NativeArray<Candidate> heapCandidates = most > StackCandidates ? new NativeArray<Candidate>(most, Allocator.TempJob) : default;
        try
        {
            var nearest = new NearestAgents(most > StackCandidates ? heapCandidates.AsSpan() : stackalloc Candidate[most], rangeSq);
            for (int ring = 0; ; ring++)
            {
                if (ring >= 2)
                {
                    // Agents beyond the rings visited so far are more than ring - 1 cells away on one axis;
                    // the margin covers rounding, so an agent at exactly the searched range is still visited.
                    double gap = (ring - 1) * grid.CellSize;
                    if (gap * gap * 0.999 > nearest.SearchedRangeSq)
                    {
                        // Below the normal floats a squared distance keeps only a few bits (or none), so an
                        // agent beyond the gap may still round to a distance that enters: scan every slot.
                        if (nearest.SearchedRangeSq < SmallestNormal)
                            return ComputeNeighbors(self, agents, agentData);
                        break;
                    }
                }
                if (!VisitRing(self, grid, cellX, cellY, ring, ref nearest))
                    break;
            }
            foreach (ref readonly Candidate candidate in nearest.Found)
                agentData.agentNeighbors.Add(new DistanceAgent(candidate.distSq, agents[candidate.slot]));
        }
        finally
        {
            if (heapCandidates.IsCreated)
                heapCandidates.Dispose();
        }
        return self;
    }

    /// <summary>
    /// Fills <c>agentData.agentNeighbors</c> by visiting every slot in slot order: a slot in use with
    /// another id is offered to <see cref="InsertAgentNeighbors"/>.
    /// </summary>
    private static Agent ComputeNeighbors(Agent self, ReadOnlySpan<Agent> agents, AgentContainerData agentData)
    {
        if (self.maxNeighbors < 1)
            return self;
        float rangeSq = Sqr(self.neighborDist);
        for (int j = 0; j < agents.Length; j++)
        {
            if (agents[j].isAvailable == 1 && agents[j].id != self.id)
                InsertAgentNeighbors(self, agents[j], agentData, ref rangeSq);
        }
        return self;
    }

    /// <summary>
    /// Enters <paramref name="target"/> into the sorted neighbour list when it is strictly within
    /// <paramref name="rangeSq"/>, pushing the farthest entry out of a full list; once the list is full
    /// the range shrinks to its farthest entry. Equal distances keep the order of arrival.
    /// </summary>
    private static void InsertAgentNeighbors(in Agent self, in Agent target, AgentContainerData agentData, ref float rangeSq)
    {
        float distSq = AbsSq(new Vector2(self.position.X - target.position.X, self.position.Y - target.position.Y));
        if (!(distSq < rangeSq))
            return;
        NativeList<DistanceAgent> neighbors = agentData.agentNeighbors;
        int n = neighbors.Length;
        if (n < self.maxNeighbors)
        {
            neighbors.Add(new DistanceAgent(distSq, target));
            n++;
        }
        int i = n - 1;
        while (i != 0 && distSq < neighbors[i - 1].distance)
        {
            neighbors[i] = neighbors[i - 1];
            i--;
        }
        neighbors[i] = new DistanceAgent(distSq, target);
        if (n == self.maxNeighbors)
            rangeSq = neighbors[n - 1].distance;
    }

    /// <summary>Offers every agent of the cells at Chebyshev distance <paramref name="ring"/>; false when the ring misses the grid.</summary>
    private static bool VisitRing(in Agent self, in AgentGrid grid, int cellX, int cellY, int ring, ref NearestAgents nearest)
    {
        int left = cellX - ring, right = cellX + ring, bottom = cellY - ring, top = cellY + ring;
        if (left < 0 && right >= grid.Width && bottom < 0 && top >= grid.Height)
            return false;
        int rowStart = Math.Max(left, 0), rowEnd = Math.Min(right, grid.Width - 1);
        for (int x = rowStart; x <= rowEnd; x++)
        {
            if (bottom >= 0)
                VisitCell(self, grid, x, bottom, ref nearest);
            if (ring > 0 && top < grid.Height)
                VisitCell(self, grid, x, top, ref nearest);
        }
        int columnStart = Math.Max(bottom + 1, 0), columnEnd = Math.Min(top - 1, grid.Height - 1);
        for (int y = columnStart; y <= columnEnd; y++)
        {
            if (left >= 0)
                VisitCell(self, grid, left, y, ref nearest);
            if (ring > 0 && right < grid.Width)
                VisitCell(self, grid, right, y, ref nearest);
        }
        return true;
    }

    private static void VisitCell(in Agent self, in AgentGrid grid, int x, int y, ref NearestAgents nearest)
    {
        Vector2 position = self.position;
        float bound = nearest.SearchedRangeSq;
        // A cell wholly beyond the range still searched holds nobody who can enter (the margin covers
        // rounding); below the normal floats squared distances are too coarse to tell.
        if (bound >= SmallestNormal && grid.DistanceSqToCell(position, x, y) * 0.999 > bound)
            return;
        int id = self.id;
        foreach (ref readonly AgentGrid.Entry entry in grid.Cell(x, y))
        {
            float distSq = AbsSq(new Vector2(position.X - entry.position.X, position.Y - entry.position.Y));
            // Most candidates are farther than the range still searched and cannot enter.
            if (distSq > bound || entry.id == id)
                continue;
            nearest.InsertAgentNeighbors(distSq, entry.id, entry.slot);
            bound = nearest.SearchedRangeSq;
        }
    }

    private struct Candidate
    {
        public float distSq;
        public int id;
        public int slot;
    }

    /// <summary>The nearest candidates so far, sorted by (distance, id); at most as many as its storage holds.</summary>
    private ref struct NearestAgents(Span<Candidate> storage, float rangeSq)
    {
        private readonly Span<Candidate> m_Storage = storage;
        private int m_Count;
        private float m_SearchedRangeSq = rangeSq;

        public readonly ReadOnlySpan<Candidate> Found => m_Storage[..m_Count];

        /// <summary>The squared range within which a candidate can still enter: the farthest candidate's once the storage is full.</summary>
        public readonly float SearchedRangeSq => m_SearchedRangeSq;

        /// <summary>
        /// A candidate enters while there is room and it is strictly within the range, or once the list is
        /// full when it comes before the last candidate by (distance, id), which it then pushes out.
        /// </summary>
        public void InsertAgentNeighbors(float distSq, int id, int slot)
        {
            int i;
            if (m_Count < m_Storage.Length)
            {
                if (!(distSq < m_SearchedRangeSq))
                    return;
                i = m_Count++;
            }
            else if (ComesBefore(distSq, id, m_Storage[^1]))
            {
                i = m_Count - 1;
            }
            else
            {
                return;
            }
            while (i != 0 && ComesBefore(distSq, id, m_Storage[i - 1]))
            {
                m_Storage[i] = m_Storage[i - 1];
                i--;
            }
            m_Storage[i] = new Candidate { distSq = distSq, id = id, slot = slot };
            if (m_Count == m_Storage.Length)
                m_SearchedRangeSq = m_Storage[^1].distSq;
        }

        private static bool ComesBefore(float distSq, int id, in Candidate other) =>
            distSq < other.distSq || (distSq == other.distSq && id < other.id);
    }
}
