using System.Numerics;

/// <summary>
/// Keeps discs of one radius out of the map's walls and off its edge, which crowd avoidance knows
/// nothing of: a disc that overlaps a blocked cell is put back to the nearest position clear of it, and
/// a velocity that presses into a wall the disc touches is turned along the wall.
/// </summary>
public sealed class WallGuard(GridMap map, float radius)
{
    // A disc this close to a wall counts as touching it when its velocity is turned.
    private const float ContactMargin = 0.1f;
    private const int Passes = 4;

    /// <summary>The centre moved out of every blocked cell the disc overlaps (unchanged when it overlaps none).</summary>
    public Vector2 PushOut(Vector2 centre)
    {
        for (int pass = 0; pass < Passes; pass++)
        {
            bool moved = false;
            int x0 = Floor(centre.X - radius), x1 = Floor(centre.X + radius);
            int z0 = Floor(centre.Y - radius), z1 = Floor(centre.Y + radius);
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    if (map.IsFree(x, z))
                        continue;
                    Vector2 away = centre - Closest(x, z, centre);
                    float distanceSq = away.LengthSquared();
                    if (distanceSq >= radius * radius)
                        continue;
                    centre = distanceSq > 1e-12f ? centre + away * (radius / MathF.Sqrt(distanceSq) - 1f) : OutOfCell(x, z, centre);
                    moved = true;
                }
            }
            if (!moved)
                return centre;
        }
        return map.IsFree(Floor(centre.X), Floor(centre.Y)) ? centre : NearestFreeCentre(centre);
    }

    /// <summary>The velocity without its part into the walls the disc touches, at the same speed where any is left.</summary>
    public Vector2 AlongWalls(Vector2 centre, Vector2 velocity)
    {
        float speed = velocity.Length();
        if (speed < 1e-6f)
            return velocity;
        float reach = radius + ContactMargin;
        bool turned = false;
        for (int x = Floor(centre.X - reach); x <= Floor(centre.X + reach); x++)
        {
            for (int z = Floor(centre.Y - reach); z <= Floor(centre.Y + reach); z++)
            {
                if (map.IsFree(x, z))
                    continue;
                Vector2 away = centre - Closest(x, z, centre);
                float distance = away.Length();
                if (distance >= reach || distance < 1e-6f)
                    continue;
                Vector2 normal = away / distance;
                float into = Vector2.Dot(velocity, normal);
                if (into < 0f)
                {
                    velocity -= into * normal;
                    turned = true;
                }
            }
        }
        float left = velocity.Length();
        return turned && left > 1e-4f ? velocity * (speed / left) : velocity;
    }

    private static int Floor(float value) => (int)MathF.Floor(value);

    private static Vector2 Closest(int x, int z, Vector2 point) => Vector2.Clamp(point, new Vector2(x, z), new Vector2(x + 1, z + 1));

    /// <summary>For a centre inside a blocked cell: across the nearest of its sides that leads to a free cell.</summary>
    private Vector2 OutOfCell(int x, int z, Vector2 centre)
    {
        Vector2 best = Vector2.Zero;
        float bestMove = float.PositiveInfinity;
        Consider(map.IsFree(x - 1, z), new Vector2(x - radius, centre.Y));
        Consider(map.IsFree(x + 1, z), new Vector2(x + 1 + radius, centre.Y));
        Consider(map.IsFree(x, z - 1), new Vector2(centre.X, z - radius));
        Consider(map.IsFree(x, z + 1), new Vector2(centre.X, z + 1 + radius));
        return float.IsFinite(bestMove) ? best : NearestFreeCentre(centre);

        void Consider(bool free, Vector2 candidate)
        {
            float move = Vector2.DistanceSquared(candidate, centre);
            if (free && move < bestMove)
            {
                bestMove = move;
                best = candidate;
            }
        }
    }

    /// <summary>The centre of the free cell nearest to the point, searched in growing squares.</summary>
    private Vector2 NearestFreeCentre(Vector2 point)
    {
        int cx = Floor(point.X), cz = Floor(point.Y);
        for (int reach = 0; reach <= 2 * map.Size; reach++)
        {
            Vector2 best = point;
            float bestDistance = float.PositiveInfinity;
            for (int x = cx - reach; x <= cx + reach; x++)
            {
                for (int z = cz - reach; z <= cz + reach; z++)
                {
                    bool onRing = Math.Abs(x - cx) == reach || Math.Abs(z - cz) == reach;
                    var centre = new Vector2(x + 0.5f, z + 0.5f);
                    if (onRing && map.IsFree(x, z) && Vector2.DistanceSquared(centre, point) < bestDistance)
                    {
                        bestDistance = Vector2.DistanceSquared(centre, point);
                        best = centre;
                    }
                }
            }
            if (float.IsFinite(bestDistance))
                return best;
        }
        return point;
    }
}
