/*
 * Checks the size, byte-wise uploads, change tracking and disposal of GraphicsBuffer.
 * TakeChangedRange both reports the pending range and clears it, and a new buffer starts out
 * wholly changed, so tests take that first range before they look at the effect of an upload.
 */
using Brambleway.Engine.Rendering;

namespace Brambleway.Engine.Tests.Rendering;

public class GraphicsBufferTests
{
    /// <summary>
    /// The count is in elements: 10 × 4 is 40 bytes for raw and 10 × 16 is 160 for constant
    /// buffers.
    /// </summary>
    [Theory]
    [InlineData(GraphicsBufferTarget.Raw, 10, 4, 40)]
    [InlineData(GraphicsBufferTarget.Constant, 10, 16, 160)]
    public void Element_size_follows_the_target(GraphicsBufferTarget target, int count, int stride, int size)
    {
        using var buffer = new GraphicsBuffer(target, count);

        Assert.Equal((stride, size), (buffer.Stride, buffer.SizeInBytes));
        Assert.True(buffer.Contents.ToArray().All(static b => b == 0));
    }

    [Fact]
    public void Uploads_land_at_any_byte_offset_and_the_changed_range_covers_them()
    {
        using var buffer = new GraphicsBuffer(GraphicsBufferTarget.Constant, 4);
        Assert.True(buffer.TakeChangedRange(out int start, out int length));
        Assert.Equal((0, 64), (start, length));

        // 16 KiB windows are not a multiple of 48-byte matrices: offsets are bytes, not elements.
        buffer.SetData<float>([1f, 2f, 3f], 7);
        buffer.SetData<byte>([9], 40);

        // The second float starts at 7 + 4 = 11.
        Assert.Equal(BitConverter.GetBytes(2f), buffer.Contents.Slice(11, 4).ToArray());
        Assert.Equal(9, buffer.Contents[40]);
        // The uploads cover bytes 7 to 18 and byte 40. They merge into one range from 7 up to 41,
        // length 34, untouched gap included.
        Assert.True(buffer.TakeChangedRange(out start, out length));
        Assert.Equal((7, 34), (start, length));
        Assert.False(buffer.TakeChangedRange(out _, out _));
    }

    /// <summary>
    /// The buffer has 40 bytes. Four floats at 37 would end at 53, and eleven floats at 0 take 44.
    /// </summary>
    [Theory]
    [InlineData(-1, 4)]
    [InlineData(37, 4)]
    [InlineData(0, 11)]
    public void An_upload_past_either_end_throws_and_writes_nothing(int offset, int floats)
    {
        using var buffer = new GraphicsBuffer(GraphicsBufferTarget.Raw, 10);
        buffer.TakeChangedRange(out _, out _);

        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.SetData<float>(new float[floats], offset));

        Assert.False(buffer.HasChanges);
    }

    [Fact]
    public void A_disposed_buffer_refuses_uploads()
    {
        var buffer = new GraphicsBuffer(GraphicsBufferTarget.Raw, 1);
        buffer.Dispose();
        // Disposing twice must be harmless.
        buffer.Dispose();

        Assert.True(buffer.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => buffer.SetData<byte>([1], 0));
    }
}
