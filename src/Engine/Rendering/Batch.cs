namespace Brambleway.Engine.Rendering;

/// <summary>One batch of a <see cref="BatchGroup"/>: property metadata over a window of a buffer.</summary>
public sealed class Batch
{
    internal Batch(BatchId id, MetadataValue[] metadata, GraphicsBuffer buffer, int bufferOffset, int windowSize)
    {
        Id = id;
        Metadata = metadata;
        Buffer = buffer;
        BufferOffset = bufferOffset;
        WindowSize = windowSize;
    }

    public BatchId Id { get; }

    public IReadOnlyList<MetadataValue> Metadata { get; }

    public GraphicsBuffer Buffer { get; }

    /// <summary>Byte offset of the window in the buffer.</summary>
    public int BufferOffset { get; }

    /// <summary>Bytes of the window; 0 when the whole buffer is visible (raw buffers).</summary>
    public int WindowSize { get; }

    /// <summary>Bytes the shader sees: the window, or the rest of the buffer for a window of 0.</summary>
    public int VisibleSize => WindowSize > 0 ? WindowSize : Buffer.SizeInBytes - BufferOffset;
}
