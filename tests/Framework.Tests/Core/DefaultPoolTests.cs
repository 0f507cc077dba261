/*
 * Pins down how DefaultPool caches objects: what Recycle refuses, how the cap limits the cache,
 * and the last-in, first-out order of Allocate. xUnit builds the test class anew for each test, so
 * m_Pool starts empty every time, and only the last test touches the shared Instance pools. Pooled
 * counts its OnRecycle calls, which shows when the pool cleared an object. Refusals are read from
 * the inherited Errors list.
 */
namespace Olvane.Tests.Core;

public sealed class DefaultPoolTests : FrameworkTest
{
    private const string REFUSED = "recycle obj is null or repeat recycle";

    private readonly DefaultPool<Pooled> m_Pool = new();

    [Fact]
    public void A_null_object_is_refused_with_an_error_and_the_pool_unchanged()
    {
        Assert.False(m_Pool.Recycle(null));

        Assert.Equal(0, m_Pool.count);
        Assert.Equal([REFUSED], Errors);
    }

    [Fact]
    public void Recycling_twice_is_refused_and_the_object_cached_once()
    {
        var obj = new Pooled();

        Assert.True(m_Pool.Recycle(obj));
        Assert.False(m_Pool.Recycle(obj));

        Assert.Equal(1, m_Pool.count);
        // The refused second call must not clear the object again, so the count stays at one.
        Assert.Equal(1, obj.Recycles);
        Assert.Equal([REFUSED], Errors);
    }

    [Fact]
    public void A_full_pool_clears_but_does_not_keep_the_object_and_takes_it_later()
    {
        // Fills the pool to its default cap of five, so the next object finds no room.
        for (int i = 0; i < 5; i++)
            m_Pool.Recycle(new Pooled());
        var sixth = new Pooled();

        Assert.False(m_Pool.Recycle(sixth));

        Assert.Equal(5, m_Pool.count);
        Assert.Equal(1, sixth.Recycles);
        // The flag has to stay false for an object that was not kept, or the later Recycle would
        // look like a repeat.
        Assert.False(sixth.isRecycle);
        Assert.Empty(Errors);
        m_Pool.Allocate();
        Assert.True(m_Pool.Recycle(sixth));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_cap_of_zero_or_less_takes_every_object(int cap)
    {
        // Twenty objects go well past the default cap of five, so taking them all shows that zero
        // and negative caps mean no limit.
        m_Pool.maxCount = cap;

        for (int i = 0; i < 20; i++)
            Assert.True(m_Pool.Recycle(new Pooled()));

        Assert.Equal(20, m_Pool.count);
    }

    [Fact]
    public void Allocate_hands_out_the_object_recycled_last_or_a_new_one()
    {
        Pooled made = m_Pool.Allocate();
        Assert.False(made.isRecycle);
        var first = new Pooled();
        var last = new Pooled();
        m_Pool.Recycle(first);
        m_Pool.Recycle(last);

        Pooled taken = m_Pool.Allocate();

        Assert.Same(last, taken);
        Assert.False(taken.isRecycle);
        Assert.Equal(1, m_Pool.count);
    }

    /// <summary>
    /// The fill tops the cache up by initCount but stops at the cap: 2 held plus 3 made gives 5,
    /// while 10 requested under a cap of 3 gives 3. With a cap of zero or less nothing is made,
    /// even though Recycle then has no limit.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0, 0)]
    [InlineData(3, 10, 0, 3)]
    [InlineData(10, 3, 2, 5)]
    [InlineData(0, 5, 0, 0)]
    [InlineData(5, 5, 5, 5)]
    [InlineData(-2, 5, 0, 0)]
    public void Init_sets_the_cap_and_fills_the_cache(int maxCount, int initCount, int heldBefore, int heldAfter)
    {
        // Lifts the limit so the objects held before Init are all accepted, whatever cap the row
        // sets next.
        m_Pool.maxCount = 0;
        for (int i = 0; i < heldBefore; i++)
            m_Pool.Recycle(new Pooled());

        m_Pool.Init(maxCount, initCount);

        Assert.Equal(maxCount, m_Pool.maxCount);
        Assert.Equal(heldAfter, m_Pool.count);
        // Objects made by the fill have been through OnRecycle once, just like those recycled by
        // hand.
        Assert.All(Enumerable.Range(0, heldAfter).Select(_ => m_Pool.Allocate()), p => Assert.Equal(1, p.Recycles));
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(12, 10)]
    public void Lowering_the_cap_drops_the_objects_recycled_last(int cap, int left)
    {
        m_Pool.maxCount = 10;
        Pooled[] objects = Enumerable.Range(0, 10).Select(_ => new Pooled()).ToArray();
        foreach (Pooled obj in objects)
            m_Pool.Recycle(obj);

        m_Pool.maxCount = cap;

        Assert.Equal(cap, m_Pool.maxCount);
        // With a cap of 2, objects 0 and 1 survive and come out as 1, then 0, hence the Reverse.
        Assert.Equal(objects.Take(left).Reverse(), Enumerable.Range(0, left).Select(_ => m_Pool.Allocate()));
        // Dropping an object does not call OnRecycle again.
        Assert.All(objects, o => Assert.Equal(1, o.Recycles));
    }

    [Fact]
    public void Clear_empties_the_cache_keeps_the_cap_and_still_takes_earlier_objects()
    {
        m_Pool.maxCount = 3;
        Pooled handedOut = m_Pool.Allocate();
        m_Pool.Recycle(new Pooled());

        m_Pool.Clear();

        Assert.Equal(0, m_Pool.count);
        Assert.Equal(3, m_Pool.maxCount);
        Assert.True(m_Pool.Recycle(handedOut));
    }

    [Fact]
    public void Each_pooled_type_has_one_pool()
    {
        Assert.Same(DefaultPool<Pooled>.Instance, DefaultPool<Pooled>.Instance);
        DefaultPool<OtherPooled>.Instance.Recycle(DefaultPool<OtherPooled>.Instance.Allocate());
        Assert.Equal(1, DefaultPool<OtherPooled>.Instance.count);
        // Pooled is private to this class and no other test here uses its shared pool, so that
        // pool is still empty and has its default cap.
        Assert.Equal(0, DefaultPool<Pooled>.Instance.count);
        Assert.Equal(5, DefaultPool<Pooled>.Instance.maxCount);
    }

    private sealed class Pooled : IPoolable
    {
        public bool isRecycle { get; set; }

        public int Recycles { get; private set; }

        public void OnRecycle() => Recycles++;
    }

    private sealed class OtherPooled : IPoolable
    {
        public bool isRecycle { get; set; }

        public void OnRecycle()
        {
        }
    }
}
