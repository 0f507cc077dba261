using Brambleway.Engine.Rendering;

namespace Brambleway.Engine.Raylib.Instancing;

/// <summary>The device copy of a <see cref="GraphicsBuffer"/>; <see cref="Sync"/> sends the bytes changed since the last one.</summary>
internal sealed unsafe class GlBuffer : IDisposable
{
    private readonly GraphicsBuffer m_Source;
    private uint m_Id;

    public GlBuffer(GraphicsBuffer source)
    {
        m_Source = source;
        uint id;
        Gl.GenBuffers(1, &id);
        m_Id = id;
        Gl.BindBuffer(Gl.ArrayBuffer, id);
        // The whole buffer goes up at first: an earlier back end may have taken the changes already.
        source.TakeChangedRange(out _, out _);
        fixed (byte* data = source.Contents)
            Gl.BufferData(Gl.ArrayBuffer, source.SizeInBytes, data, Gl.DynamicDraw);
    }

    public uint Id => m_Id;

    public void Sync()
    {
        if (!m_Source.TakeChangedRange(out int offset, out int count))
            return;
        Gl.BindBuffer(Gl.ArrayBuffer, m_Id);
        fixed (byte* data = m_Source.Contents)
            Gl.BufferSubData(Gl.ArrayBuffer, offset, count, data + offset);
    }

    public void Dispose()
    {
        if (m_Id == 0)
            return;
        uint id = m_Id;
        Gl.DeleteBuffers(1, &id);
        m_Id = 0;
    }
}
