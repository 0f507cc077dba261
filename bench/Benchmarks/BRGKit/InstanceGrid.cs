/*
 * Supplies the shared cube mesh and a repeatable list of positions and directions, computed from
 * the index alone, so that every run places its instances alike.
 */
using System.Numerics;
using Brambleway.Engine.Rendering;

namespace Brambleway.Benchmarks.BRGKit;

/// <summary>The instances the BRGKit benchmarks draw: a square grid of unit cubes turned different ways.</summary>
internal static class InstanceGrid
{
    public static readonly Mesh Cube = MakeCube();

    public static IEnumerable<(Vector3 Position, Vector3 Forward)> Placements(int count, float spacing)
    {
        // Rounded up so that all instances fit: 10,000 gives 100 per side, 100,000 gives 317 with
        // the last rows not filled.
        int side = (int)Math.Ceiling(Math.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            float angle = i * 0.37f;
            var position = new Vector3((i % side - side / 2f) * spacing, 0, (i / side - side / 2f) * spacing);
            yield return (position, new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)));
        }
    }

    private static Mesh MakeCube()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (Vector3 normal in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Any axis perpendicular to the normal will do; the Y faces need X because Y would be
            // parallel to them.
            Vector3 u = Math.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(normal, u);
            int first = positions.Count;
            foreach ((float a, float b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add((normal + u * a + v * b) * 0.5f);
                // Corners are not shared between faces, which keeps the normals flat: 24 vertices
                // and 36 indices.
                normals.Add(normal);
            }
            // Counter-clockwise seen from outside.
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        return new Mesh("cube", positions.ToArray(), indices.ToArray(), normals.ToArray());
    }
}
