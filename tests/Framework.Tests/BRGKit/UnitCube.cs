using System.Numerics;
using Brambleway.Engine.Rendering;

namespace Olvane.Tests.BRGKit;

/// <summary>
/// A closed unit cube centred on the origin with a normal per face, one-sided: each face winds
/// counter-clockwise seen from outside. Shared by the instancing tests and benchmarks.
/// </summary>
internal static class UnitCube
{
    public static Mesh Create(string name = "cube")
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (Vector3 normal in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            Vector3 u = Math.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(normal, u);
            int first = positions.Count;
            foreach ((float du, float dv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add((normal + u * du + v * dv) * 0.5f);
                normals.Add(normal);
            }
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        return new Mesh(name, positions.ToArray(), indices.ToArray(), normals.ToArray());
    }
}
