/*
 * Tests SingletonProperty, which creates an instance of a type on first read, runs its
 * OnSingletonInit and returns the same object until Dispose. The nested types each provoke one
 * situation: counting, reading themselves during init, failing, being slow, or blocking. They
 * record what happened mostly in static members, because the property constructs them and a test
 * cannot pass anything in. Those statics outlive a test, so each test sets the ones it relies on
 * before its first read.
 */
namespace Olvane.Tests.Core;

public sealed class SingletonPropertyTests : FrameworkTest
{
    [Fact]
    public void Reads_return_one_instance_initialised_once()
    {
        // Reset zeroes the counter but does not drop a held instance, so the expected count of one
        // needs no Counted to be held when the test starts.
        Counted.Reset();

        Counted first = SingletonProperty<Counted>.Instance;
        Counted second = SingletonProperty<Counted>.Instance;

        Assert.Same(first, second);
        Assert.Equal(1, Counted.Inits);
    }

    [Fact]
    public void After_Dispose_a_new_instance_is_made_and_the_old_one_still_works()
    {
        Counted.Reset();
        Counted old = SingletonProperty<Counted>.Instance;

        SingletonProperty<Counted>.Dispose();
        Counted fresh = SingletonProperty<Counted>.Instance;

        Assert.NotSame(old, fresh);
        // The count runs across instances: one init for the old object and one for its
        // replacement.
        Assert.Equal(2, Counted.Inits);
        // Dispose only lets go of the instance; the old object keeps its state for anyone still
        // holding it.
        Assert.True(old.Initialised);
    }

    [Fact]
    public void Each_type_has_its_own_instance()
    {
        Counted.Reset();
        Other other = SingletonProperty<Other>.Instance;
        _ = SingletonProperty<Counted>.Instance;

        SingletonProperty<Counted>.Dispose();

        Assert.Same(other, SingletonProperty<Other>.Instance);
        Assert.Equal(1, Counted.Inits);
    }

    [Fact]
    public void Reading_the_own_instance_during_its_init_fails_clearly_and_leaves_nothing_held()
    {
        SelfReading.ReadsItself = true;

        var error = Assert.Throws<InvalidOperationException>(() => SingletonProperty<SelfReading>.Instance);
        // The message must name the type, so that a cycle can be traced from the error alone.
        Assert.Contains(nameof(SelfReading), error.Message);

        // Has to be switched off before the next read, which would otherwise run into the same
        // nested read.
        SelfReading.ReadsItself = false;
        Assert.NotNull(SingletonProperty<SelfReading>.Instance);
    }

    [Fact]
    public void A_failing_init_leaves_nothing_held_and_the_next_read_tries_again()
    {
        Failing.FailsLeft = 1;

        Assert.Throws<InvalidOperationException>(() => SingletonProperty<Failing>.Instance);

        Assert.NotNull(SingletonProperty<Failing>.Instance);
        Assert.Equal(2, Failing.Attempts);
    }

    [Fact]
    public void Concurrent_first_reads_get_one_finished_instance()
    {
        Slow.Reset();
        const int threads = 16;
        var results = new Slow[threads];
        var finishedWhenSeen = new bool[threads];
        // The barrier releases all 16 threads together, so their first reads overlap while the
        // instance is still being initialised.
        using var start = new Barrier(threads);
        // Dedicated threads are used because the barrier needs all 16 running at once, which a
        // thread pool might be slow to provide. Each worker writes only its own array index, and
        // Join makes those writes visible to the asserts.
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            Slow seen = SingletonProperty<Slow>.Instance;
            // Taken right after the read, since a check after the joins would find the instance
            // finished in any case.
            finishedWhenSeen[i] = seen.Finished;
            results[i] = seen;
        })).ToArray();

        foreach (Thread worker in workers)
            worker.Start();
        foreach (Thread worker in workers)
            Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

        Assert.Equal(1, Slow.Constructions);
        Assert.All(results, r => Assert.Same(results[0], r));
        Assert.All(finishedWhenSeen, Assert.True);
    }

    [Fact]
    public void A_type_being_created_does_not_hold_up_another_type()
    {
        using var blockerEntered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Blocking.Entered = blockerEntered;
        Blocking.Release = release;
        var creator = new Thread(() => _ = SingletonProperty<Blocking>.Instance);
        creator.Start();
        // Waits until the creator is inside OnSingletonInit, so the second thread really does
        // start during a creation in progress.
        Assert.True(blockerEntered.Wait(TimeSpan.FromSeconds(10)));

        var other = new Thread(() => _ = SingletonProperty<Other>.Instance);
        other.Start();
        // The outcome is stored and asserted only after release is set, so the creator can finish
        // even when the test is going to fail.
        bool otherMade = other.Join(TimeSpan.FromSeconds(10));

        release.Set();
        Assert.True(creator.Join(TimeSpan.FromSeconds(10)));
        Assert.True(otherMade);
    }

    private sealed class Counted : ISingleton
    {
        public static int Inits { get; private set; }

        public bool Initialised { get; private set; }

        public static void Reset() => Inits = 0;

        public void OnSingletonInit()
        {
            Inits++;
            Initialised = true;
        }
    }

    private sealed class Other : ISingleton
    {
        public void OnSingletonInit()
        {
        }
    }

    private sealed class SelfReading : ISingleton
    {
        public static bool ReadsItself { get; set; }

        public void OnSingletonInit()
        {
            if (ReadsItself)
                _ = SingletonProperty<SelfReading>.Instance;
        }
    }

    private sealed class Failing : ISingleton
    {
        public static int FailsLeft { get; set; }

        public static int Attempts { get; private set; }

        public void OnSingletonInit()
        {
            Attempts++;
            // With FailsLeft at 1 the first attempt tests 1 and throws, and the second tests 0 and
            // succeeds, giving two attempts.
            if (FailsLeft-- > 0)
                throw new InvalidOperationException("init failed");
        }
    }

    private sealed class Slow : ISingleton
    {
        private static int s_Constructions;

        /// <summary>
        /// Constructors could run on several threads at once if creation were not exclusive, so the
        /// count needs an atomic increment.
        /// </summary>
        public Slow() => Interlocked.Increment(ref s_Constructions);

        public static int Constructions => Volatile.Read(ref s_Constructions);

        public bool Finished { get; private set; }

        public static void Reset() => s_Constructions = 0;

        public void OnSingletonInit()
        {
            // The pause before Finished is set widens the window in which an instance published
            // too early would be seen unfinished.
            Thread.Sleep(50);
            Finished = true;
        }
    }

    private sealed class Blocking : ISingleton
    {
        public static ManualResetEventSlim? Entered { get; set; }

        public static ManualResetEventSlim? Release { get; set; }

        public void OnSingletonInit()
        {
            Entered!.Set();
            // The time limit lets the creator thread end even if release is never set.
            Release!.Wait(TimeSpan.FromSeconds(10));
        }
    }
}
