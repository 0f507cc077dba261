using System.Numerics;

namespace Brambleway.Engine.Assets;

/// <summary>A triangle mesh: vertex positions with optional normals and texture coordinates, and index triples.</summary>
public sealed class Mesh : Asset
{
    internal Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles)
        : base(name)
    {
        Vertices = vertices;
        Normals = normals;
        Uv = uv;
        Triangles = triangles;
    }

    public Vector3[] Vertices { get; private set; }

    /// <summary>One per vertex, or empty.</summary>
    public Vector3[] Normals { get; private set; }

    /// <summary>One per vertex, or empty.</summary>
    public Vector2[] Uv { get; private set; }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles { get; private set; }

    private protected override void ReleaseData()
    {
        Vertices = [];
        Normals = [];
        Uv = [];
        Triangles = [];
    }
}
