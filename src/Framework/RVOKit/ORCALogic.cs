using System.Numerics;
using Brambleway.Engine.Collections;
using static Olvane.RVO.RVOMath;

namespace Olvane.RVO;

/// <summary>
/// Optimal reciprocal collision avoidance for one agent against its nearest neighbours, without static
/// obstacles: one ORCA half-plane per neighbour, each agent taking half of the avoidance effort, then the
/// velocity closest to the preferred one inside every half-plane and the speed circle, or the velocity
/// that violates the half-planes least when none is inside all of them. Pure functions: they read the
/// agents, append to the lists they are given and write only their results, so any number of agents can
/// be computed at once. The order of the steps and every comparison are part of the result; vector
/// arithmetic is spelled out per component so that nothing is fused.
/// </summary>
public readonly partial struct ORCALogic
{
    // Relative excess of a squared speed over the squared limit that still counts as rounding.
    private const float SpeedRoundingTolerance = 1e-5f;

    // Most lines whose projections the third program keeps on the stack; more take job-temporary memory.
    private const int StackLines = 64;

    /// <summary>
    /// Finds the neighbours of <paramref name="self"/> by scanning every slot of <paramref name="agents"/>
    /// in slot order, then computes its new velocity; returns <paramref name="self"/> with
    /// <c>newVelocity</c> set. The neighbours and lines are appended to the lists of
    /// <paramref name="agentData"/>, which the caller creates and releases.
    /// </summary>
    public static Agent GetNewVelocity(Agent self, NativeArray<Agent> agents, AgentContainerData agentData, float timeStep)
    {
        self = ComputeNeighbors(self, agents.AsSpan(), agentData);
        self = ComputeNewVelocity(self, agentData, timeStep);
        return self;
    }

    /// <summary>
    /// Builds one ORCA line per entry of <c>agentData.agentNeighbors</c>, in list order, appends them to
    /// <c>agentData.orcaLines</c> and returns <paramref name="self"/> with <c>newVelocity</c> set.
    /// <paramref name="timeStep"/> is the time in which overlapping discs are to be pushed apart.
    /// </summary>
    public static Agent ComputeNewVelocity(Agent self, AgentContainerData agentData, float timeStep)
    {
        NativeList<Line> orcaLines = agentData.orcaLines;
        int numObstLines = orcaLines.Length;
        float invTimeHorizon = 1f / self.timeHorizon;
        float invTimeStep = 1f / timeStep;
        foreach (ref readonly DistanceAgent neighbor in agentData.agentNeighbors.AsSpan())
        {
            ref readonly Agent other = ref neighbor.agent;
            orcaLines.Add(OrcaLine(self, other.position, other.velocity, other.radius, invTimeHorizon, invTimeStep));
        }
        Solve(self, orcaLines.AsSpan(), numObstLines, ref self.newVelocity);
        return self;
    }

    /// <summary>
    /// The ORCA half-plane of velocities that <paramref name="self"/> may take against one neighbour,
    /// taking half of the avoidance effort.
    /// </summary>
    private static Line OrcaLine(in Agent self, Vector2 otherPosition, Vector2 otherVelocity, float otherRadius,
        float invTimeHorizon, float invTimeStep)
    {
        var relativePosition = new Vector2(otherPosition.X - self.position.X, otherPosition.Y - self.position.Y);
        var relativeVelocity = new Vector2(self.velocity.X - otherVelocity.X, self.velocity.Y - otherVelocity.Y);
        float distSq = AbsSq(relativePosition);
        float combinedRadius = self.radius + otherRadius;
        float combinedRadiusSq = Sqr(combinedRadius);

        Vector2 direction;
        Vector2 u;
        if (distSq > combinedRadiusSq)
        {
            // No collision yet: project on the cut-off circle of the time horizon or on a leg of the cone.
            var w = new Vector2(relativeVelocity.X - invTimeHorizon * relativePosition.X,
                relativeVelocity.Y - invTimeHorizon * relativePosition.Y);
            float wLengthSq = AbsSq(w);
            float dotProduct1 = Dot(w, relativePosition);

            if (dotProduct1 < 0f && Sqr(dotProduct1) > combinedRadiusSq * wLengthSq)
            {
                float wLength = Sqrt(wLengthSq);
                var unitW = new Vector2(w.X / wLength, w.Y / wLength);
                direction = new Vector2(unitW.Y, -unitW.X);
                float scale = combinedRadius * invTimeHorizon - wLength;
                u = new Vector2(scale * unitW.X, scale * unitW.Y);
            }
            else
            {
                float leg = Sqrt(distSq - combinedRadiusSq);
                if (Det(relativePosition, w) > 0f)
                {
                    direction = new Vector2(
                        (relativePosition.X * leg - relativePosition.Y * combinedRadius) / distSq,
                        (relativePosition.X * combinedRadius + relativePosition.Y * leg) / distSq);
                }
                else
                {
                    direction = new Vector2(
                        -((relativePosition.X * leg + relativePosition.Y * combinedRadius) / distSq),
                        -((-relativePosition.X * combinedRadius + relativePosition.Y * leg) / distSq));
                }
                float dotProduct2 = Dot(relativeVelocity, direction);
                u = new Vector2(dotProduct2 * direction.X - relativeVelocity.X,
                    dotProduct2 * direction.Y - relativeVelocity.Y);
            }
        }
        else
        {
            // The discs overlap: project on the cut-off circle of one time step.
            var w = new Vector2(relativeVelocity.X - invTimeStep * relativePosition.X,
                relativeVelocity.Y - invTimeStep * relativePosition.Y);
            float wLength = Abs(w);
            var unitW = new Vector2(w.X / wLength, w.Y / wLength);
            direction = new Vector2(unitW.Y, -unitW.X);
            float scale = combinedRadius * invTimeStep - wLength;
            u = new Vector2(scale * unitW.X, scale * unitW.Y);
        }

        return new Line
        {
            direction = direction,
            point = new Vector2(self.velocity.X + 0.5f * u.X, self.velocity.Y + 0.5f * u.Y),
        };
    }

    /// <summary>
    /// The velocity closest to the preferred one of <paramref name="self"/> inside every line and its
    /// speed circle, or the one that violates the lines from the first failing one on least.
    /// </summary>
    private static void Solve(in Agent self, ReadOnlySpan<Line> lines, int numObstLines, ref Vector2 newVelocity)
    {
        int lineFail = LinearProgram2(lines, self.maxSpeed, self.prefVelocity, false, ref newVelocity);
        if (lineFail < lines.Length)
            LinearProgram3(lines, numObstLines, lineFail, self.maxSpeed, ref newVelocity);
    }

    /// <summary>
    /// The point of line <paramref name="lineNo"/> inside the circle of <paramref name="radius"/> and
    /// inside lines 0 to lineNo - 1 that is best for <paramref name="optVelocity"/> (nearest to it, or
    /// farthest along it when <paramref name="directionOpt"/>); false when there is none.
    /// </summary>
    private static bool LinearProgram1(ReadOnlySpan<Line> lines, int lineNo, float radius, Vector2 optVelocity,
        bool directionOpt, ref Vector2 result)
    {
        Vector2 d = lines[lineNo].direction;
        Vector2 p = lines[lineNo].point;
        float dotProduct = Dot(p, d);
        float discriminant = Sqr(dotProduct) + Sqr(radius) - AbsSq(p);
        if (discriminant < 0f)
            return false;

        float sqrtDiscriminant = Sqrt(discriminant);
        float tLeft = -dotProduct - sqrtDiscriminant;
        float tRight = -dotProduct + sqrtDiscriminant;

        for (int i = 0; i < lineNo; i++)
        {
            Vector2 di = lines[i].direction;
            Vector2 pi = lines[i].point;
            float denominator = Det(d, di);
            float numerator = Det(di, new Vector2(p.X - pi.X, p.Y - pi.Y));

            if (MathF.Abs(denominator) <= RVO_EPSILON)
            {
                if (numerator < 0f)
                    return false;
                continue;
            }

            float t = numerator / denominator;
            // Written as comparisons so that a t that is not a number leaves the bound as it is.
            if (denominator >= 0f)
            {
                if (t < tRight)
                    tRight = t;
            }
            else if (tLeft < t)
            {
                tLeft = t;
            }

            if (tLeft > tRight)
                return false;
        }

        if (directionOpt)
        {
            float tEnd = Dot(optVelocity, d) > 0f ? tRight : tLeft;
            result = new Vector2(p.X + tEnd * d.X, p.Y + tEnd * d.Y);
        }
        else
        {
            float t = Dot(d, new Vector2(optVelocity.X - p.X, optVelocity.Y - p.Y));
            float tBest = t < tLeft ? tLeft : t > tRight ? tRight : t;
            result = new Vector2(p.X + tBest * d.X, p.Y + tBest * d.Y);
        }
        return true;
    }

    /// <summary>
    /// The optimum over all <paramref name="lines"/> and the circle of <paramref name="radius"/>; returns
    /// the number of lines, or the index of the first line at which no velocity is left, with
    /// <paramref name="result"/> as it was before that line.
    /// </summary>
    private static int LinearProgram2(ReadOnlySpan<Line> lines, float radius, Vector2 optVelocity, bool directionOpt,
        ref Vector2 result)
    {
        if (directionOpt)
        {
            result = new Vector2(optVelocity.X * radius, optVelocity.Y * radius);
        }
        else if (AbsSq(optVelocity) > Sqr(radius))
        {
            Vector2 unit = Normalize(optVelocity);
            result = new Vector2(unit.X * radius, unit.Y * radius);
        }
        else
        {
            result = optVelocity;
        }

        for (int i = 0; i < lines.Length; i++)
        {
            Vector2 pi = lines[i].point;
            if (Det(lines[i].direction, new Vector2(pi.X - result.X, pi.Y - result.Y)) > 0f)
            {
                Vector2 kept = result;
                if (!LinearProgram1(lines, i, radius, optVelocity, directionOpt, ref result))
                {
                    result = kept;
                    return i;
                }
            }
        }
        return lines.Length;
    }

    /// <summary>
    /// When no velocity satisfies every line from <paramref name="beginLine"/> on, moves
    /// <paramref name="result"/> to the velocity inside the circle of <paramref name="radius"/> whose
    /// largest violation of those lines is smallest.
    /// </summary>
    private static void LinearProgram3(ReadOnlySpan<Line> lines, int numObstLines, int beginLine, float radius,
        ref Vector2 result)
    {
        // Lines 0 to i - 1 give at most i projected lines; the usual counts fit on the stack.
        NativeArray<Line> heapLines = lines.Length > StackLines ? new NativeArray<Line>(lines.Length, Allocator.TempJob) : default;
        try
        {
            Span<Line> projLines = lines.Length > StackLines ? heapLines.AsSpan() : stackalloc Line[lines.Length];
            float distance = 0f;
            for (int i = beginLine; i < lines.Length; i++)
            {
                Vector2 di = lines[i].direction;
                Vector2 pi = lines[i].point;
                if (!(Det(di, new Vector2(pi.X - result.X, pi.Y - result.Y)) > distance))
                    continue;

                int count = 0;
                for (int j = 0; j < numObstLines; j++)
                    projLines[count++] = lines[j];

                for (int j = numObstLines; j < i; j++)
                {
                    Vector2 dj = lines[j].direction;
                    Vector2 pj = lines[j].point;
                    float determinant = Det(di, dj);
                    Vector2 point;
                    if (MathF.Abs(determinant) <= RVO_EPSILON)
                    {
                        if (Dot(di, dj) > 0f)
                            continue;
                        point = new Vector2(0.5f * (pi.X + pj.X), 0.5f * (pi.Y + pj.Y));
                    }
                    else
                    {
                        float along = Det(dj, new Vector2(pi.X - pj.X, pi.Y - pj.Y)) / determinant;
                        point = new Vector2(pi.X + along * di.X, pi.Y + along * di.Y);
                    }
                    projLines[count++] = new Line { direction = Normalize(new Vector2(dj.X - di.X, dj.Y - di.Y)), point = point };
                }

                Vector2 kept = result;
                ReadOnlySpan<Line> projected = projLines[..count];
                if (LinearProgram2(projected, radius, new Vector2(-di.Y, di.X), true, ref result) < projected.Length)
                {
                    // Only rounding can make this fail; the previous velocity is the better answer then.
                    result = kept;
                }
                else if (AbsSq(result) > Sqr(radius) * (1f + SpeedRoundingTolerance))
                {
                    // Nearly opposite lines meet far away, and the circle test of such a projected line loses
                    // most of its digits: the point found can lie well outside the speed circle. Back onto it.
                    Vector2 unit = Normalize(result);
                    result = new Vector2(unit.X * radius, unit.Y * radius);
                }
                distance = Det(di, new Vector2(pi.X - result.X, pi.Y - result.Y));
            }
        }
        finally
        {
            if (heapLines.IsCreated)
                heapLines.Dispose();
        }
    }
}
