using System.Numerics;
using Brambleway.Engine.Rendering;

/// <summary>A unit cube centred on the origin with a normal per face, for the instanced groups.</summary>
public static class CubeMesh
{
    public static Mesh Create()
    {
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (Vector3 normal in axes)
        {
            // Two axes across the face, ordered so that the corners wind counter-clockwise seen from outside.
            Vector3 u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(normal, u);
            int first = positions.Count;
            foreach ((float a, float b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add((normal + a * u + b * v) * 0.5f);
                normals.Add(normal);
            }
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        return new Mesh("cube", positions.ToArray(), indices.ToArray(), normals.ToArray());
    }
}
