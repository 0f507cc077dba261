/*
 * Uploads a mesh once, in the constructor, and holds the GL objects until Dispose; later changes
 * to the mesh are not sent. InstancedBatchRenderer keeps one per mesh, binds VertexArray and
 * passes IndexCount and IndexType to the instanced draw. Both ends need the GL context and a
 * loaded Gl.
 */
using System.Numerics;

namespace Brambleway.Engine.Raylib.Instancing;

/// <summary>
/// The device copy of a mesh: a vertex array with positions (location 0), normals (location 2) and
/// indices, 16-bit when every vertex can be named so (half the index reads), 32-bit otherwise.
/// </summary>
internal sealed unsafe class GlMesh : IDisposable
{
    /// <summary>
    /// Zero marks the object as disposed.
    /// </summary>
    private uint m_VertexArray;
    private uint m_Positions;
    private uint m_Normals;
    private uint m_Indices;

    public GlMesh(Rendering.Mesh mesh)
    {
        IndexCount = mesh.Indices.Length;
        uint array;
        Gl.GenVertexArrays(1, &array);
        m_VertexArray = array;
        Gl.BindVertexArray(array);
        m_Positions = Upload(Gl.ArrayBuffer, mesh.Positions);
        // Captures the buffer now bound to ArrayBuffer, so it must follow that buffer's upload.
        Gl.VertexAttribPointer(0, 3, Gl.Float, 0, sizeof(Vector3), null);
        Gl.EnableVertexAttribArray(0);
        m_Normals = Upload(Gl.ArrayBuffer, mesh.Normals);
        Gl.VertexAttribPointer(2, 3, Gl.Float, 0, sizeof(Vector3), null);
        Gl.EnableVertexAttribArray(2);
        // 65536 vertices have 65535 as their highest index, which still fits; one more vertex
        // would need 65536, which the cast would turn into 0.
        if (mesh.VertexCount <= ushort.MaxValue + 1)
        {
            IndexType = Gl.UnsignedShort;
            ushort[] narrow = new ushort[mesh.Indices.Length];
            for (int i = 0; i < narrow.Length; i++)
                narrow[i] = (ushort)mesh.Indices[i];
            m_Indices = Upload(Gl.ElementArrayBuffer, (ReadOnlySpan<ushort>)narrow);
        }
        else
        {
            IndexType = Gl.UnsignedInt;
            m_Indices = Upload(Gl.ElementArrayBuffer, mesh.Indices);
        }
        // The vertex array remembers its element buffer, so it is released first and that binding
        // is left alone.
        Gl.BindVertexArray(0);
        Gl.BindBuffer(Gl.ArrayBuffer, 0);
    }

    public int IndexCount { get; }

    /// <summary><see cref="Gl.UnsignedShort"/> or <see cref="Gl.UnsignedInt"/>.</summary>
    public uint IndexType { get; }

    public uint VertexArray => m_VertexArray;

    public void Dispose()
    {
        if (m_VertexArray == 0)
            return;
        uint array = m_VertexArray;
        Gl.DeleteVertexArrays(1, &array);
        uint* buffers = stackalloc uint[] { m_Positions, m_Normals, m_Indices };
        Gl.DeleteBuffers(3, buffers);
        m_VertexArray = m_Positions = m_Normals = m_Indices = 0;
    }

    /// <summary>
    /// Leaves the new buffer bound to the target, which the constructor relies on.
    /// </summary>
    private static uint Upload<T>(uint target, ReadOnlySpan<T> data) where T : unmanaged
    {
        uint buffer;
        Gl.GenBuffers(1, &buffer);
        Gl.BindBuffer(target, buffer);
        fixed (T* pointer = data)
            Gl.BufferData(target, data.Length * sizeof(T), pointer, Gl.StaticDraw);
        return buffer;
    }
}
