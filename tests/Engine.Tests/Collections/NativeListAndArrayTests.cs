/*
 * Tests the growable list and the fixed-length array that live in allocator-owned memory. The
 * cases cover growth, contents shared between copies of a list value, bounds, cleared memory at
 * the start and use after disposal. Whoever creates a list or array disposes it once, whatever
 * copies exist.
 */
using Brambleway.Engine.Collections;

namespace Brambleway.Engine.Tests.Collections;

public class NativeListAndArrayTests
{
    [Fact]
    public void A_list_grows_from_one_and_copies_share_its_contents()
    {
        var list = new NativeList<long>(0, Allocator.Persistent);
        NativeList<long> copy = list;
        // Items are added through the copy and read through the first variable, so length and
        // storage must be shared even when growth moves the storage.
        for (long i = 0; i < 1000; i++)
            copy.Add(i * i);

        Assert.Equal(1000, list.Length);
        Assert.True(list.Capacity >= 1000);
        Assert.Equal(999L * 999L, list[999]);
        Assert.Equal(Enumerable.Range(0, 1000).Select(i => (long)i * i), list.ToArray());
        list.Clear();
        Assert.Equal(0, copy.Length);
        list.Dispose();
        Assert.False(list.IsCreated);
    }

    [Fact]
    public void Indices_outside_the_contents_throw()
    {
        var list = new NativeList<int>(4, Allocator.TempJob);
        var array = new NativeArray<int>(3, Allocator.TempJob);
        try
        {
            list.Add(1);
            // Index 1 is within the requested capacity of 4 but past the one item held: the bound
            // is the length, not the capacity.
            Assert.Throws<ArgumentOutOfRangeException>(() => list[1]);
            Assert.Throws<ArgumentOutOfRangeException>(() => list[-1]);
            Assert.Throws<ArgumentOutOfRangeException>(() => array[3]);
        }
        finally
        {
            list.Dispose();
            array.Dispose();
        }
        Assert.Throws<ObjectDisposedException>(() => list.Add(2));
        Assert.Throws<ObjectDisposedException>(() => array[0]);
    }

    [Fact]
    public void An_array_starts_cleared_and_writes_through_its_indexer()
    {
        var array = new NativeArray<double>(5, Allocator.Persistent);
        try
        {
            Assert.All(array.ToArray(), value => Assert.Equal(0d, value));
            array[2] = 2.5;
            // The span must be a view of the array's own memory; with a copy, the 4.5 would be
            // missing below.
            array.AsSpan()[4] = 4.5;
            Assert.Equal(new[] { 0, 0, 2.5, 0, 4.5 }, array.ToArray());
        }
        finally
        {
            array.Dispose();
        }
    }
}
