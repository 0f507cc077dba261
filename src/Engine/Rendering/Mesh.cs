using System.Numerics;

namespace Brambleway.Engine.Rendering;

/// <summary>
/// Triangles over vertices with positions and normals; indices are 32-bit, three per triangle. The
/// data is fixed at construction, so back ends may keep a device copy for as long as the mesh lives.
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] m_Positions;
    private readonly Vector3[] m_Normals;
    private readonly int[] m_Indices;

    /// <param name="normals">one per position; null gives every vertex the normal +y</param>
    public Mesh(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, ReadOnlySpan<Vector3> normals = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (positions.IsEmpty)
            throw new ArgumentException("a mesh needs vertices", nameof(positions));
        if (indices.IsEmpty || indices.Length % 3 != 0)
            throw new ArgumentException("indices come in threes, one triple per triangle", nameof(indices));
        foreach (int index in indices)
        {
            if ((uint)index >= (uint)positions.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), index, $"an index must name one of the {positions.Length} vertices");
        }
        if (!normals.IsEmpty && normals.Length != positions.Length)
            throw new ArgumentException("one normal per vertex", nameof(normals));
        Name = name;
        m_Positions = positions.ToArray();
        m_Indices = indices.ToArray();
        m_Normals = normals.IsEmpty ? Enumerable.Repeat(Vector3.UnitY, positions.Length).ToArray() : normals.ToArray();
    }

    public string Name { get; }

    public ReadOnlySpan<Vector3> Positions => m_Positions;

    public ReadOnlySpan<Vector3> Normals => m_Normals;

    public ReadOnlySpan<int> Indices => m_Indices;

    public int VertexCount => m_Positions.Length;

    public override string ToString() => Name;
}
