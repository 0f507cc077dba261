using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Brambleway.Engine.Collections;
using static Olvane.RVO.RVOMath;

namespace Olvane.RVO;

public readonly partial struct ORCALogic
{
    // Longest candidate list kept on the stack; longer ones take job-temporary memory.
    private const int StackCandidates = 64;

    // 2^-126, the smallest normal 32-bit float.
    private const float SmallestNormal = 1.17549435e-38f;

    // A cell or block counts as out of range only when its distance, shrunk by this factor, still is:
    // the factor covers the rounding of the float distances and of the cell bounds.
    private const double RoundingMargin = 0.999;

    // How far beyond the expected distance of the farthest neighbour the first offers reach.
    private const double GuessMargin = 1.3;

    /// <summary>
    /// Finds the neighbours of <paramref name="self"/> through <paramref name="grid"/> (built from the
    /// agents for this step) and computes its new velocity from them; the agent array is not read, so
    /// the agents may be written meanwhile.
    /// </summary>
    [SkipLocalsInit]
    internal static Vector2 GetNewVelocity(in Agent self, in AgentGrid grid, float timeStep)
    {
        int most = self.maxNeighbors < 1 ? 0 : Math.Min(self.maxNeighbors, grid.Count);
        if (most > StackCandidates)
            return GetNewVelocityWithHeapLists(self, grid, timeStep, most);
        return GetNewVelocity(self, grid, timeStep, stackalloc Candidate[most], stackalloc Line[most]);
    }

    private static Vector2 GetNewVelocityWithHeapLists(in Agent self, in AgentGrid grid, float timeStep, int most)
    {
        var candidates = new NativeArray<Candidate>(most, Allocator.TempJob);
        var lines = new NativeArray<Line>(most, Allocator.TempJob);
        try
        {
            return GetNewVelocity(self, grid, timeStep, candidates.AsSpan(), lines.AsSpan());
        }
        finally
        {
            candidates.Dispose();
            lines.Dispose();
        }
    }

    /// <summary>The new velocity of <paramref name="self"/>, with room for its neighbours and lines in the given storage.</summary>
    private static Vector2 GetNewVelocity(in Agent self, in AgentGrid grid, float timeStep, Span<Candidate> candidates, Span<Line> lineStorage)
    {
        var nearest = new NearestAgents(candidates, Sqr(self.neighborDist));
        FindNeighbors(self, grid, ref nearest);
        ReadOnlySpan<Candidate> found = nearest.Found;
        Span<Line> lines = lineStorage[..found.Length];
        float invTimeHorizon = 1f / self.timeHorizon;
        float invTimeStep = 1f / timeStep;
        ReadOnlySpan<float> xs = grid.X, ys = grid.Y;
        ReadOnlySpan<AgentGrid.Motion> motions = grid.Motions;
        for (int i = 0; i < found.Length; i++)
        {
            int entry = found[i].entry;
            lines[i] = OrcaLine(self, new Vector2(xs[entry], ys[entry]), motions[entry].velocity, motions[entry].radius,
                invTimeHorizon, invTimeStep);
        }
        Vector2 newVelocity = default;
        Solve(self, lines, 0, ref newVelocity);
        return newVelocity;
    }

    /// <summary>
    /// Tests only: the neighbours that <see cref="GetNewVelocity(in Agent, in AgentGrid, float)"/> finds,
    /// nearest first, as (squared distance, id).
    /// </summary>
    internal static (float DistSq, int Id)[] FindNeighbors(in Agent self, in AgentGrid grid)
    {
        int most = self.maxNeighbors < 1 ? 0 : Math.Min(self.maxNeighbors, grid.Count);
        var nearest = new NearestAgents(new Candidate[most], Sqr(self.neighborDist));
        FindNeighbors(self, grid, ref nearest);
        return nearest.Found.ToArray().Select(static c => (c.DistSq, c.Id)).ToArray();
    }

    /// <summary>
    /// Offers <paramref name="nearest"/> the agents in use (other than <paramref name="self"/> by id)
    /// whose squared distance is strictly below <c>neighborDist</c>², keeping the nearest, ties broken
    /// by the lower id. Since ids are slot indices, this is exactly the list that a scan of every slot in
    /// slot order with strict comparisons keeps, whatever order the agents are offered in; the grid only
    /// spares offering agents that cannot qualify. The search starts with the block of cells around the
    /// agent's cell and grows it by a ring at a time until everything outside it is farther than the range
    /// still searched (the farthest candidate's once the list is full); rows are visited as one run of
    /// memory each, trimmed of cells that lie wholly beyond that range.
    /// </summary>
    private static void FindNeighbors(in Agent self, in AgentGrid grid, ref NearestAgents nearest)
    {
        // Squared distances are never negative, so nothing can be strictly nearer than such a range;
        // an agent off the grid (position not finite) is at an infinite or undefined distance from all.
        if (nearest.Capacity == 0 || !(nearest.SearchedRangeSq > 0f) || !grid.TryGetCell(self.position, out int cellX, out int cellY))
            return;
        Vector2 position = self.position;
        int left = Math.Max(cellX - 1, 0), right = Math.Min(cellX + 1, grid.Width - 1);
        int bottom = Math.Max(cellY - 1, 0), top = Math.Min(cellY + 1, grid.Height - 1);
        // The nearest candidates are offered first, those up to a guess of the farthest one's distance
        // from the block's density, so that few of the others get into the list only to be pushed out.
        float guess = GuessFarthestSq(grid, nearest.Capacity, left, right, bottom, top);
        VisitBlock(self, grid, cellY, left, right, bottom, top, -1f, guess, ref nearest);
        if (nearest.SearchedRangeSq > guess)
            VisitBlock(self, grid, cellY, left, right, bottom, top, guess, float.PositiveInfinity, ref nearest);
        while (true)
        {
            double outside = grid.DistanceOutOfBlock(position, left, right, bottom, top);
            if (double.IsPositiveInfinity(outside))
                return;
            if (outside * outside * RoundingMargin > nearest.SearchedRangeSq)
            {
                // Below the normal floats a squared distance keeps only a few bits (or none), so an agent
                // outside the block may still round to a distance that enters: offer every agent.
                if (nearest.SearchedRangeSq < SmallestNormal)
                {
                    nearest.Reset();
                    Offer(self, grid, 0, grid.Count, ref nearest);
                }
                return;
            }
            // The new ring: its bottom and top rows whole, then its two columns between them.
            int newLeft = Math.Max(left - 1, 0), newRight = Math.Min(right + 1, grid.Width - 1);
            int rowsFrom = bottom, rowsTo = top;
            if (bottom > 0)
                VisitRow(self, grid, --bottom, newLeft, newRight, ref nearest);
            if (top < grid.Height - 1)
                VisitRow(self, grid, ++top, newLeft, newRight, ref nearest);
            for (int y = rowsFrom; y <= rowsTo; y++)
            {
                if (newLeft < left)
                    VisitRow(self, grid, y, newLeft, newLeft, ref nearest);
                if (newRight > right)
                    VisitRow(self, grid, y, newRight, newRight, ref nearest);
            }
            left = newLeft;
            right = newRight;
        }
    }

    /// <summary>
    /// A guess of the squared distance within which <paramref name="wanted"/> agents lie, from the
    /// number of agents in the block; infinity when the block holds no more than that.
    /// </summary>
    private static float GuessFarthestSq(in AgentGrid grid, int wanted, int left, int right, int bottom, int top)
    {
        int inBlock = 0;
        for (int y = bottom; y <= top; y++)
        {
            (int start, int end) = grid.Run(y, left, right);
            inBlock += end - start;
        }
        if (inBlock <= wanted)
            return float.PositiveInfinity;
        double area = (right - left + 1) * (top - bottom + 1) * grid.CellSize * grid.CellSize;
        float guess = (float)(GuessMargin * wanted * area / (Math.PI * inBlock));
        return guess >= 0f ? guess : float.PositiveInfinity;
    }

    /// <summary>Offers the agents of the rows <paramref name="bottom"/> to <paramref name="top"/> of the block, the agent's own row first.</summary>
    private static void VisitBlock(in Agent self, in AgentGrid grid, int cellY, int left, int right, int bottom, int top,
        float above, float upTo, ref NearestAgents nearest)
    {
        VisitRow(self, grid, cellY, left, right, ref nearest, above, upTo);
        for (int y = bottom; y <= top; y++)
        {
            if (y != cellY)
                VisitRow(self, grid, y, left, right, ref nearest, above, upTo);
        }
    }

    /// <summary>
    /// Offers the agents of cells <paramref name="left"/> to <paramref name="right"/> of row
    /// <paramref name="y"/> that may be in range, only those whose squared distance is above
    /// <paramref name="above"/> and at most <paramref name="upTo"/>.
    /// </summary>
    private static void VisitRow(in Agent self, in AgentGrid grid, int y, int left, int right, ref NearestAgents nearest,
        float above = -1f, float upTo = float.PositiveInfinity)
    {
        float bound = Math.Min(nearest.SearchedRangeSq, upTo);
        // Below the normal floats squared distances are too coarse to tell which cells are out of range.
        if (bound >= SmallestNormal)
        {
            Vector2 position = self.position;
            double gapY = grid.GapY(position.Y, y);
            double gapYSq = gapY * gapY;
            if (gapYSq * RoundingMargin > bound)
                return;
            while (left <= right && (SqrDouble(grid.GapX(position.X, left)) + gapYSq) * RoundingMargin > bound)
                left++;
            while (right >= left && (SqrDouble(grid.GapX(position.X, right)) + gapYSq) * RoundingMargin > bound)
                right--;
            if (left > right)
                return;
        }
        (int start, int end) = grid.Run(y, left, right);
        Offer(self, grid, start, end, ref nearest, above, upTo);
    }

    private static double SqrDouble(double value) => value * value;

    /// <summary>
    /// Offers the entries <paramref name="start"/> to <paramref name="end"/> - 1 of the grid whose squared
    /// distance is above <paramref name="above"/> and at most <paramref name="upTo"/>, eight at a time.
    /// </summary>
    [SkipLocalsInit]
    private static void Offer(in Agent self, in AgentGrid grid, int start, int end, ref NearestAgents nearest,
        float above = -1f, float upTo = float.PositiveInfinity)
    {
        ref float xs = ref MemoryMarshal.GetReference(grid.X);
        ref float ys = ref MemoryMarshal.GetReference(grid.Y);
        ref int ids = ref MemoryMarshal.GetReference(grid.Id);
        float px = self.position.X, py = self.position.Y;
        int selfId = self.id;
        int i = start;
        if (Vector256.IsHardwareAccelerated)
        {
            Vector256<float> vx = Vector256.Create(px), vy = Vector256.Create(py), floor = Vector256.Create(above);
            Span<float> lanes = stackalloc float[Vector256<float>.Count];
            // The last eight may reach past the run (the grid keeps room after its last entry); those lanes are masked off.
            for (; i < end; i += Vector256<float>.Count)
            {
                Vector256<float> dx = vx - Vector256.LoadUnsafe(ref xs, (nuint)i);
                Vector256<float> dy = vy - Vector256.LoadUnsafe(ref ys, (nuint)i);
                Vector256<float> distSq = dx * dx + dy * dy;
                // A candidate enters only at or below the range still searched; not-a-number never does.
                uint inRange = (Vector256.LessThanOrEqual(distSq, Vector256.Create(Math.Min(nearest.SearchedRangeSq, upTo)))
                    & Vector256.GreaterThan(distSq, floor)).ExtractMostSignificantBits();
                if (end - i < Vector256<float>.Count)
                    inRange &= (1u << (end - i)) - 1;
                if (inRange == 0)
                    continue;
                distSq.CopyTo(lanes);
                do
                {
                    int lane = BitOperations.TrailingZeroCount(inRange);
                    inRange &= inRange - 1;
                    int entry = i + lane;
                    int id = Unsafe.Add(ref ids, entry);
                    if (id != selfId)
                        nearest.InsertAgentNeighbors(lanes[lane], id, entry);
                }
                while (inRange != 0);
            }
            return;
        }
        for (; i < end; i++)
        {
            float dx = px - Unsafe.Add(ref xs, i), dy = py - Unsafe.Add(ref ys, i);
            float distSq = dx * dx + dy * dy;
            int id = Unsafe.Add(ref ids, i);
            if (distSq <= Math.Min(nearest.SearchedRangeSq, upTo) && distSq > above && id != selfId)
                nearest.InsertAgentNeighbors(distSq, id, i);
        }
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

    /// <summary>A neighbour candidate: its squared distance and id packed into one key that orders by (distance, id).</summary>
    private struct Candidate
    {
        public long key;
        // Where the candidate's data lies in the grid's arrays.
        public int entry;

        // Squared distances that can enter are never negative and never not a number, so their bits order
        // as the distances do; the id's sign bit is flipped so that ids order as signed integers.
        public static long Key(float distSq, int id) =>
            ((long)BitConverter.SingleToInt32Bits(distSq) << 32) | (uint)(id ^ int.MinValue);

        public readonly float DistSq => BitConverter.Int32BitsToSingle((int)(key >> 32));

        public readonly int Id => (int)key ^ int.MinValue;
    }

    /// <summary>The nearest candidates so far, sorted by (distance, id); at most as many as its storage holds.</summary>
    private ref struct NearestAgents(Span<Candidate> storage, float rangeSq)
    {
        private readonly Span<Candidate> m_Storage = storage;
        private readonly float m_RangeSq = rangeSq;
        private int m_Count;
        private float m_SearchedRangeSq = rangeSq;

        public readonly int Capacity => m_Storage.Length;

        public readonly ReadOnlySpan<Candidate> Found => m_Storage[..m_Count];

        /// <summary>The squared range within which a candidate can still enter: the farthest candidate's once the storage is full.</summary>
        public readonly float SearchedRangeSq => m_SearchedRangeSq;

        /// <summary>Forgets every candidate.</summary>
        public void Reset()
        {
            m_Count = 0;
            m_SearchedRangeSq = m_RangeSq;
        }

        /// <summary>
        /// A candidate enters while there is room and it is strictly within the range, or once the list is
        /// full when it comes before the last candidate by (distance, id), which it then pushes out.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void InsertAgentNeighbors(float distSq, int id, int entry)
        {
            long key = Candidate.Key(distSq, id);
            int count = m_Count;
            ref Candidate first = ref MemoryMarshal.GetReference(m_Storage);
            if (count < m_Storage.Length)
            {
                if (!(distSq < m_SearchedRangeSq))
                    return;
                m_Count = count + 1;
            }
            else if (key < Unsafe.Add(ref first, count - 1).key)
            {
                // The last candidate drops out.
                count--;
            }
            else
            {
                return;
            }
            // Counted without branching: the place is the number of candidates that come before.
            int place = 0;
            for (int i = 0; i < count; i++)
                place += Unsafe.Add(ref first, i).key < key ? 1 : 0;
            for (int i = count; i > place; i--)
                Unsafe.Add(ref first, i) = Unsafe.Add(ref first, i - 1);
            Unsafe.Add(ref first, place) = new Candidate { key = key, entry = entry };
            if (m_Count == m_Storage.Length)
                m_SearchedRangeSq = Unsafe.Add(ref first, m_Count - 1).DistSq;
        }
    }
}
