/*
 * Computes one agent's new velocity by collision avoidance, as the exact reference for tests.
 * NewVelocity takes the nearest agents from Neighbours and turns each into a line that bounds the
 * allowed velocities. Program2 walks the lines in order and calls Program1 to move the result onto
 * a line it breaks; if that fails, Program3 goes on from the failing line and looks for the
 * smallest breach. Results travel through ref parameters and nothing is kept between calls. The
 * order of neighbours, lines and arithmetic must stay, since it affects the exact bits.
 */
using System.Numerics;
using Olvane.RVO;

namespace Olvane.Tests.RVOKit;

/// <summary>
/// A plain transcription of the avoidance rules, written apart from the system's code: the neighbour
/// scan over every slot, one half-plane per neighbour and the three linear programs, every value a
/// 32-bit float computed one operation at a time in the order the rules give. Tests take their exact
/// expected velocities from it. One addition to the rules: a point that the third program finds outside
/// the speed circle by more than rounding (its squared length above maxSpeed² · (1 + 1e-5); nearly
/// opposite lines meet far away) is brought back onto the circle.
/// </summary>
internal static class OrcaModel
{
    private const float Epsilon = 0.00001f;

    /// <summary>
    /// A line through (Px, Py) with unit direction (Dx, Dy); velocities on its left are allowed.
    /// With direction (1, 0) through the origin, a velocity with negative Y breaks it.
    /// </summary>
    private readonly record struct L(float Dx, float Dy, float Px, float Py);

    /// <summary>The new velocity of <c>agents[self]</c> with every slot of <paramref name="agents"/> as candidates.</summary>
    public static Vector2 NewVelocity(Agent[] agents, int self, float timeStep)
    {
        Agent a = agents[self];
        List<Agent> neighbours = Neighbours(a, agents);
        float invHorizon = 1f / a.timeHorizon;
        float invStep = 1f / timeStep;
        var lines = new List<L>();
        foreach (Agent o in neighbours)
        {
            float rpx = o.position.X - a.position.X, rpy = o.position.Y - a.position.Y;
            float rvx = a.velocity.X - o.velocity.X, rvy = a.velocity.Y - o.velocity.Y;
            float distSq = rpx * rpx + rpy * rpy;
            float r = a.radius + o.radius;
            float rSq = r * r;
            float dx, dy, ux, uy;
            if (distSq > rSq)
            {
                float wx = rvx - invHorizon * rpx, wy = rvy - invHorizon * rpy;
                float wLenSq = wx * wx + wy * wy;
                float dot1 = wx * rpx + wy * rpy;
                // True when the relative velocity is nearest to the round end of the blocked cone.
                // With offset (4, 0), r = 1, a horizon of 2 and relative velocity (1, 0), w is
                // (-1, 0) and u is (0.5, 0), which leaves room to speed up.
                if (dot1 < 0f && dot1 * dot1 > rSq * wLenSq)
                {
                    float wLen = MathF.Sqrt(wLenSq);
                    float nx = wx / wLen, ny = wy / wLen;
                    dx = ny;
                    dy = -nx;
                    float s = r * invHorizon - wLen;
                    ux = s * nx;
                    uy = s * ny;
                }
                else
                {
                    float leg = MathF.Sqrt(distSq - rSq);
                    // The side of the cone axis picks the tangent; the right one is reversed so
                    // that the allowed velocities stay on its left. For offset (5, 0) and r = 3,
                    // leg is 4 and the directions are (0.8, 0.6) and (-0.8, 0.6).
                    if (rpx * wy - rpy * wx > 0f)
                    {
                        dx = (rpx * leg - rpy * r) / distSq;
                        dy = (rpx * r + rpy * leg) / distSq;
                    }
                    else
                    {
                        dx = -((rpx * leg + rpy * r) / distSq);
                        dy = -((-rpx * r + rpy * leg) / distSq);
                    }
                    float dot2 = rvx * dx + rvy * dy;
                    ux = dot2 * dx - rvx;
                    uy = dot2 * dy - rvy;
                }
            }
            else
            {
                // Overlapping or touching agents use the time step in place of the horizon, which
                // asks them to part within one step.
                float wx = rvx - invStep * rpx, wy = rvy - invStep * rpy;
                float wLen = MathF.Sqrt(wx * wx + wy * wy);
                float nx = wx / wLen, ny = wy / wLen;
                dx = ny;
                dy = -nx;
                float s = r * invStep - wLen;
                ux = s * nx;
                uy = s * ny;
            }
            // The agent takes half of the change u and leaves the other half to its neighbour.
            lines.Add(new L(dx, dy, a.velocity.X + 0.5f * ux, a.velocity.Y + 0.5f * uy));
        }

        float resultX = 0f, resultY = 0f;
        int fail = Program2(lines, a.maxSpeed, a.prefVelocity.X, a.prefVelocity.Y, false, ref resultX, ref resultY);
        if (fail < lines.Count)
            Program3(lines, fail, a.maxSpeed, ref resultX, ref resultY);
        return new Vector2(resultX, resultY);
    }

    /// <summary>Every slot in slot order, strict comparisons, the range shrinking to the farthest once the list is full.</summary>
    public static List<Agent> Neighbours(Agent a, Agent[] agents)
    {
        var found = new List<(float Dist, Agent Agent)>();
        // Without this check a limit of 0 would reach found[-1] below.
        if (a.maxNeighbors < 1)
            return [];
        float rangeSq = a.neighborDist * a.neighborDist;
        foreach (Agent t in agents)
        {
            if (t.isAvailable != 1 || t.id == a.id)
                continue;
            float ox = a.position.X - t.position.X, oy = a.position.Y - t.position.Y;
            float distSq = ox * ox + oy * oy;
            // Written as a negation so that a NaN distance or range is rejected too.
            if (!(distSq < rangeSq))
                continue;
            if (found.Count < a.maxNeighbors)
                found.Add((distSq, t));
            int i = found.Count - 1;
            // Strict, so a later slot stays behind an equal one. In a full list the last entry is
            // overwritten: with a limit of 2, distances 9, 1, 4 give [9], [1, 9], [1, 4].
            while (i != 0 && distSq < found[i - 1].Dist)
            {
                found[i] = found[i - 1];
                i--;
            }
            found[i] = (distSq, t);
            if (found.Count == a.maxNeighbors)
                rangeSq = found[^1].Dist;
        }
        return found.Select(static f => f.Agent).ToList();
    }

    private static (float X, float Y) Normalize(float x, float y)
    {
        // Multiplying by the reciprocal can round differently from the divisions in NewVelocity,
        // so the two forms are not interchangeable here.
        float inverse = 1f / MathF.Sqrt(x * x + y * y);
        return (x * inverse, y * inverse);
    }

    /// <summary>
    /// Finds the best point of line lineNo that lies inside the speed circle and on the allowed
    /// side of the lines before it, by narrowing the interval from tLeft to tRight. The result is
    /// written only on success.
    /// </summary>
    private static bool Program1(List<L> lines, int lineNo, float radius, float optX, float optY, bool directionOpt,
        ref float resultX, ref float resultY)
    {
        L line = lines[lineNo];
        float dot = line.Px * line.Dx + line.Py * line.Dy;
        float discriminant = dot * dot + radius * radius - (line.Px * line.Px + line.Py * line.Py);
        if (discriminant < 0f)
            return false;
        float s = MathF.Sqrt(discriminant);
        float tLeft = -dot - s;
        float tRight = -dot + s;
        for (int i = 0; i < lineNo; i++)
        {
            L other = lines[i];
            float denominator = line.Dx * other.Dy - line.Dy * other.Dx;
            float numerator = other.Dx * (line.Py - other.Py) - other.Dy * (line.Px - other.Px);
            // Nearly parallel lines have no usable crossing: either the whole line lies on the
            // other's forbidden side or the other sets no limit.
            if (MathF.Abs(denominator) <= Epsilon)
            {
                if (numerator < 0f)
                    return false;
                continue;
            }
            float t = numerator / denominator;
            if (denominator >= 0f)
            {
                if (t < tRight)
                    tRight = t;
            }
            else if (t > tLeft)
            {
                tLeft = t;
            }
            if (tLeft > tRight)
                return false;
        }
        float tBest;
        if (directionOpt)
        {
            tBest = optX * line.Dx + optY * line.Dy > 0f ? tRight : tLeft;
        }
        else
        {
            float t = line.Dx * (optX - line.Px) + line.Dy * (optY - line.Py);
            tBest = t < tLeft ? tLeft : t > tRight ? tRight : t;
        }
        resultX = line.Px + tBest * line.Dx;
        resultY = line.Py + tBest * line.Dy;
        return true;
    }

    /// <summary>
    /// Returns the count of lines when all are met, otherwise the index of the first that failed,
    /// with the result that met the lines before it.
    /// </summary>
    private static int Program2(List<L> lines, float radius, float optX, float optY, bool directionOpt,
        ref float resultX, ref float resultY)
    {
        if (directionOpt)
        {
            resultX = optX * radius;
            resultY = optY * radius;
        }
        else if (optX * optX + optY * optY > radius * radius)
        {
            (float nx, float ny) = Normalize(optX, optY);
            resultX = nx * radius;
            resultY = ny * radius;
        }
        else
        {
            resultX = optX;
            resultY = optY;
        }
        for (int i = 0; i < lines.Count; i++)
        {
            L line = lines[i];
            // A positive value is how far the result lies on the forbidden side. The new best
            // point then lies on this line, so Program1 need only search there.
            if (line.Dx * (line.Py - resultY) - line.Dy * (line.Px - resultX) > 0f)
            {
                float keptX = resultX, keptY = resultY;
                if (!Program1(lines, i, radius, optX, optY, directionOpt, ref resultX, ref resultY))
                {
                    resultX = keptX;
                    resultY = keptY;
                    return i;
                }
            }
        }
        return lines.Count;
    }

    private static void Program3(List<L> lines, int beginLine, float radius, ref float resultX, ref float resultY)
    {
        float distance = 0f;
        for (int i = beginLine; i < lines.Count; i++)
        {
            L li = lines[i];
            // Lines broken by no more than the depth already accepted need no new solution.
            if (!(li.Dx * (li.Py - resultY) - li.Dy * (li.Px - resultX) > distance))
                continue;
            var projected = new List<L>();
            for (int j = 0; j < i; j++)
            {
                L lj = lines[j];
                float determinant = li.Dx * lj.Dy - li.Dy * lj.Dx;
                float px, py;
                if (MathF.Abs(determinant) <= Epsilon)
                {
                    // Lines with the same direction give no boundary, and skipping them also keeps
                    // the direction difference normalised below away from zero.
                    if (li.Dx * lj.Dx + li.Dy * lj.Dy > 0f)
                        continue;
                    px = 0.5f * (li.Px + lj.Px);
                    py = 0.5f * (li.Py + lj.Py);
                }
                else
                {
                    float along = (lj.Dx * (li.Py - lj.Py) - lj.Dy * (li.Px - lj.Px)) / determinant;
                    px = li.Px + along * li.Dx;
                    py = li.Py + along * li.Dy;
                }
                (float dx, float dy) = Normalize(lj.Dx - li.Dx, lj.Dy - li.Dy);
                // Along this line both breaches are equally deep; on its allowed side lj is broken
                // no more than li.
                projected.Add(new L(dx, dy, px, py));
            }
            float keptX = resultX, keptY = resultY;
            // The target (-Dy, Dx) points squarely into the allowed side of li, so the solution
            // lessens its breach as far as the projected lines permit.
            if (Program2(projected, radius, -li.Dy, li.Dx, true, ref resultX, ref resultY) < projected.Count)
            {
                resultX = keptX;
                resultY = keptY;
            }
            else if (resultX * resultX + resultY * resultY > radius * radius * (1f + 1e-5f))
            {
                (float nx, float ny) = Normalize(resultX, resultY);
                resultX = nx * radius;
                resultY = ny * radius;
            }
            distance = li.Dx * (li.Py - resultY) - li.Dy * (li.Px - resultX);
        }
    }
}
