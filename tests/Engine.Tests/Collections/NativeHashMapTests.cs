/*
 * Checks a hash map that keeps insertion order and holds its memory outside the garbage collector.
 * The main test runs random operations on the map and on a plain list side by side and compares
 * them through Enumerate; the others cover text keys, refs, misuse and the release of memory. Maps
 * must be disposed by hand, so most tests do that in a finally block, while the last two make
 * Dispose part of what they check.
 */
using Brambleway.Engine.Collections;

namespace Brambleway.Engine.Tests.Collections;

public class NativeHashMapTests
{
    [Fact]
    public void Enumerates_in_insertion_order_through_removals_replacements_growth_and_compaction()
    {
        // A list of pairs is the model: new keys go last, replaced values keep their place.
        var model = new List<KeyValuePair<int, int>>();
        // Starting at 1 forces the map to grow many times during the run.
        var map = new NativeHashMap<int, int>(1, Allocator.TempJob);
        var random = new Random(1234);
        try
        {
            for (int step = 0; step < 20000; step++)
            {
                // 300 keys over 20,000 steps make hits and misses both frequent, so removed keys
                // often come back and must then go to the end. The fixed seed makes a failure
                // repeatable.
                int key = random.Next(300);
                int at = model.FindIndex(p => p.Key == key);
                switch (random.Next(3))
                {
                    case 0:
                        // Remove must report whether the key was there, which the model knows from
                        // at (-1 when absent).
                        Assert.Equal(at >= 0, map.Remove(key));
                        if (at >= 0)
                            model.RemoveAt(at);
                        break;
                    case 1:
                        map[key] = step;
                        if (at >= 0)
                            model[at] = new(key, step);
                        else
                            model.Add(new(key, step));
                        break;
                    default:
                        // Unlike the indexer, TryAdd must leave an existing value alone, so the
                        // model changes only when the key is new.
                        Assert.Equal(at < 0, map.TryAdd(key, step));
                        if (at < 0)
                            model.Add(new(key, step));
                        break;
                }
                // Comparing costs a full pass, so it is done at intervals. 97 and 331 share no
                // factor, so the comparison usually falls between compactions and sees the map in
                // different states.
                if (step % 97 == 0)
                    Assert.Equal(model, Enumerate(map));
                // Compacting in the middle of the run: the values in order, and the map keeps working after it.
                if (step % 331 == 0)
                    Assert.Equal(model.Select(static p => p.Value), map.CompactValues().ToArray());
            }
            Assert.Equal(model, Enumerate(map));
            Assert.Equal(model.Count, map.Count);
            foreach (KeyValuePair<int, int> pair in model)
                Assert.Equal(pair.Value, map[pair.Key]);
        }
        finally
        {
            map.Dispose();
        }
    }

    [Fact]
    public void Text_keys_are_found_by_their_bytes()
    {
        var map = new NativeHashMap<FixedText64, int>(1, Allocator.TempJob);
        try
        {
            for (int x = -50; x < 50; x++)
            {
                // A new key each time, because Append adds to what the text already holds.
                var key = new FixedText64();
                key.Append(x);
                key.Append("_0_"u8);
                key.Append(-x);
                map.Add(key, x);
            }

            // x = -7 gives "-7_0_7", while x = 7 gives "7_0_-7". "7_0_7" is therefore never added,
            // though it differs from a real key by one character.
            Assert.True(map.TryGetValue("-7_0_7", out int value));
            Assert.Equal(-7, value);
            Assert.False(map.ContainsKey("7_0_7"));
            Assert.Equal(100, map.Count);
        }
        finally
        {
            map.Dispose();
        }
    }

    [Fact]
    public void Refs_read_and_write_values_in_place()
    {
        var map = new NativeHashMap<int, int>(4, Allocator.TempJob);
        try
        {
            // The new value is written through the ref, and a second ref adds 1 to it: 50 + 1 = 51
            // in the map shows that neither works on a copy.
            ref int added = ref map.GetValueRefOrAddDefault(5, out bool existed);
            Assert.False(existed);
            added = 50;
            map.GetValueRefOrNullRef(5) += 1;

            Assert.Equal(51, map[5]);
            // A missing key gives a null ref, which has to be tested with IsNullRef before use;
            // reading it would throw.
            Assert.True(System.Runtime.CompilerServices.Unsafe.IsNullRef(ref map.GetValueRefOrNullRef(6)));
            map.GetValueRefOrAddDefault(5, out existed);
            Assert.True(existed);
        }
        finally
        {
            map.Dispose();
        }
    }

    [Fact]
    public void Misuse_throws_at_once()
    {
        var map = new NativeHashMap<int, int>(1, Allocator.TempJob);
        map.Add(1, 1);
        // Two entries, so the loop below has to move on after its first removal.
        map.Add(2, 2);

        Assert.Throws<KeyNotFoundException>(() => map[3]);
        Assert.Throws<ArgumentException>(() => map.Add(1, 9));
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (KeyValuePair<int, int> pair in map)
                map.Remove(pair.Key);
        });
        map.Dispose();
        Assert.Throws<ObjectDisposedException>(() => map.Count);
        // A default map was never given memory and must act like a disposed one.
        Assert.Throws<ObjectDisposedException>(() => default(NativeHashMap<int, int>).ContainsKey(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new NativeHashMap<int, int>(1, Allocator.None));
    }

    [Fact]
    public void Value_array_follows_enumeration_order_and_every_block_is_released()
    {
        // Compared with the count at the end instead of zero, so blocks already live before the
        // test do not matter.
        long before = NativeHeap.LiveCount(Allocator.TempJob);
        var map = new NativeHashMap<int, int>(1, Allocator.TempJob);
        for (int i = 0; i < 10; i++)
            map.Add(10 - i, i);
        // Key 10 is removed and added again, then Clear empties the map. Only 3 and 1 remain, in
        // the order added: 30, 10 and not the key order 10, 30.
        map.Remove(10);
        map[10] = 99;
        map.Clear();
        map.Add(3, 30);
        map.Add(1, 10);

        NativeArray<int> values = map.GetValueArray(Allocator.TempJob);
        Assert.Equal(new[] { 30, 10 }, values.ToArray());
        // The value array is a block of its own, so it needs its own Dispose for the count to
        // return to its start.
        values.Dispose();
        map.Dispose();
        Assert.Equal(before, NativeHeap.LiveCount(Allocator.TempJob));
    }

    /// <summary>
    /// Copies the pairs into a list in the order foreach gives them, so Assert.Equal checks order
    /// as well as content.
    /// </summary>
    private static List<KeyValuePair<int, int>> Enumerate(NativeHashMap<int, int> map)
    {
        var pairs = new List<KeyValuePair<int, int>>();
        foreach (KeyValuePair<int, int> pair in map)
            pairs.Add(pair);
        return pairs;
    }
}
