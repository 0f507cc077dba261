using System.Runtime.InteropServices;

namespace Brambleway.Engine.Rendering;

/// <summary>
/// A buffer of GPU data: raw (4-byte elements) or constant (16-byte elements). Uploads land in a copy
/// the host keeps; the drawing back end sends the bytes changed since its last look to the device
/// before it draws, so a buffer can be filled before any back end exists. Main thread only. Release it
/// with <see cref="Dispose"/>.
/// </summary>
public sealed unsafe class GraphicsBuffer : IDisposable
{
    public const int RawStride = 4;
    public const int ConstantStride = 16;

    private byte* m_Data;
    private int m_DirtyStart;
    private int m_DirtyEnd;

    /// <param name="count">number of elements of <paramref name="target"/>'s size</param>
    public GraphicsBuffer(GraphicsBufferTarget target, int count)
    {
        int stride = target switch
        {
            GraphicsBufferTarget.Raw => RawStride,
            GraphicsBufferTarget.Constant => ConstantStride,
            _ => throw new ArgumentOutOfRangeException(nameof(target), target, "unknown buffer target"),
        };
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        long size = (long)count * stride;
        if (size > int.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(count), count, "the buffer would be larger than 2 GiB");
        Target = target;
        Count = count;
        Stride = stride;
        SizeInBytes = (int)size;
        m_Data = (byte*)NativeMemory.AllocZeroed((nuint)size);
        m_DirtyStart = 0;
        m_DirtyEnd = SizeInBytes;
    }

    public GraphicsBufferTarget Target { get; }

    /// <summary>Number of elements.</summary>
    public int Count { get; }

    /// <summary>Bytes per element: 4 for raw buffers, 16 for constant buffers.</summary>
    public int Stride { get; }

    public int SizeInBytes { get; }

    public bool IsDisposed => m_Data == null;

    /// <summary>The whole buffer as the device will see it.</summary>
    public ReadOnlySpan<byte> Contents => new(Checked, SizeInBytes);

    /// <summary>Whether bytes changed since the back end last took the changed range.</summary>
    public bool HasChanges => m_DirtyEnd > m_DirtyStart;

    /// <summary>
    /// Copies <paramref name="source"/> into the buffer starting at byte <paramref name="destinationByteOffset"/>
    /// (any byte offset, so that windows need not be multiples of the source's element size).
    /// </summary>
    public void SetData<T>(ReadOnlySpan<T> source, int destinationByteOffset) where T : unmanaged
    {
        byte* data = Checked;
        ReadOnlySpan<byte> bytes = MemoryMarshal.AsBytes(source);
        if (destinationByteOffset < 0 || destinationByteOffset > SizeInBytes - bytes.Length)
            throw new ArgumentOutOfRangeException(nameof(destinationByteOffset), destinationByteOffset,
                $"{bytes.Length} bytes at this offset do not fit a buffer of {SizeInBytes} bytes");
        if (bytes.IsEmpty)
            return;
        bytes.CopyTo(new Span<byte>(data + destinationByteOffset, bytes.Length));
        MarkChanged(destinationByteOffset, destinationByteOffset + bytes.Length);
    }

    /// <summary>
    /// For work that writes its results straight into the buffer (a job filling many instances at once):
    /// marks the bytes [<paramref name="byteOffset"/>, <paramref name="byteOffset"/> + <paramref name="byteCount"/>)
    /// as changed, like <see cref="SetData{T}"/>, and returns where they live. Every write must be done
    /// before the frame is drawn, and before the buffer is disposed.
    /// </summary>
    internal byte* BeginWrite(int byteOffset, int byteCount)
    {
        byte* data = Checked;
        if (byteOffset < 0 || byteCount < 0 || byteOffset > SizeInBytes - byteCount)
            throw new ArgumentOutOfRangeException(nameof(byteOffset), byteOffset,
                $"{byteCount} bytes at this offset do not fit a buffer of {SizeInBytes} bytes");
        MarkChanged(byteOffset, byteOffset + byteCount);
        return data + byteOffset;
    }

    /// <summary>
    /// For back ends: the smallest byte range holding every change since the last call (the whole buffer
    /// the first time), and forgets it. False when nothing changed.
    /// </summary>
    public bool TakeChangedRange(out int byteOffset, out int byteCount)
    {
        _ = Checked;
        byteOffset = m_DirtyStart;
        byteCount = m_DirtyEnd - m_DirtyStart;
        m_DirtyStart = m_DirtyEnd = 0;
        return byteCount > 0;
    }

    public void Dispose()
    {
        if (m_Data == null)
            return;
        NativeMemory.Free(m_Data);
        m_Data = null;
    }

    private void MarkChanged(int start, int end)
    {
        if (start == end)
            return;
        if (HasChanges)
        {
            m_DirtyStart = Math.Min(m_DirtyStart, start);
            m_DirtyEnd = Math.Max(m_DirtyEnd, end);
        }
        else
        {
            m_DirtyStart = start;
            m_DirtyEnd = end;
        }
    }

    private byte* Checked => m_Data != null ? m_Data : throw new ObjectDisposedException(nameof(GraphicsBuffer));
}
