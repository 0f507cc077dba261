/*
 * Races 64 threads for singletons and checks how many instances and inits come out. ReadTogether
 * supplies the contention, holding the threads at a barrier and collecting one result from each.
 * The nested types spin inside OnSingletonInit, which widens the time in which a second thread
 * could start an init of its own. Slow counts inits per instance, Flaky counts attempts across
 * instances, and Tagged gives each type argument a singleton to itself.
 */
namespace Olvane.Tests.Reliability;

/// <summary>
/// <see cref="SingletonProperty{T}"/> read by 64 threads at once, round after round: one finished
/// instance per round, each instance initialised once, failed inits never published, and forgetting the
/// instance while others read it never hands out an unfinished one.
/// </summary>
public sealed class SingletonConcurrencyTests : FrameworkTest
{
    private const int Threads = 64;
    private const int Rounds = 40;

    [Fact]
    public void Sixty_four_first_reads_make_one_finished_instance_every_round()
    {
        for (int round = 0; round < Rounds; round++)
        {
            // Forgetting the instance makes each round a first read again; otherwise only round
            // one would race.
            SingletonProperty<Slow>.Dispose();
            Slow[] seen = ReadTogether(() => SingletonProperty<Slow>.Instance);

            Assert.All(seen, s => Assert.Same(seen[0], s));
            Assert.True(seen[0].Finished);
            Assert.Equal(1, seen[0].Inits);
        }
    }

    [Fact]
    public void Reads_racing_with_dispose_only_ever_see_finished_instances_each_initialised_once()
    {
        var made = new System.Collections.Concurrent.ConcurrentBag<Slow>();
        for (int round = 0; round < Rounds; round++)
        {
            int thread = 0;
            Slow?[] seen = ReadTogether(() =>
            {
                // The increment hands out 1 to 64, so arrivals 8, 16 and so on up to 64 dispose: 8
                // threads against 56 readers.
                if (Interlocked.Increment(ref thread) % 8 == 0)
                {
                    SingletonProperty<Slow>.Dispose();
                    return null;
                }
                Slow instance = SingletonProperty<Slow>.Instance;
                made.Add(instance);
                return instance;
            });

            Assert.All(seen.OfType<Slow>(), s => Assert.True(s.Finished));
        }
        // The bag holds an instance once per reader, hence Distinct. Checking after the last round
        // also catches a second init that came late.
        Assert.All(made.Distinct(), s => Assert.Equal(1, s.Inits));
    }

    [Fact]
    public void Failing_inits_under_contention_publish_nothing_and_the_first_success_is_shared()
    {
        // The first 32 inits throw and the 33rd succeeds, which gives the 32 failures and 33
        // attempts expected below. More failures than attempts that threw would mean that one
        // exception had reached several threads.
        Flaky.FailuresLeft = Threads / 2;
        int failures = 0;
        Flaky[] seen = ReadTogether(() =>
        {
            while (true)
            {
                try
                {
                    return SingletonProperty<Flaky>.Instance;
                }
                catch (InvalidOperationException)
                {
                    Interlocked.Increment(ref failures);
                }
            }
        });

        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Equal(Threads / 2, failures);
        Assert.Equal(Threads / 2 + 1, Flaky.Attempts);
    }

    [Fact]
    public void Eight_types_made_at_once_by_sixty_four_threads_each_get_their_own_instance()
    {
        Func<object>[] reads =
        [
            () => SingletonProperty<Tagged<byte>>.Instance, () => SingletonProperty<Tagged<short>>.Instance,
            () => SingletonProperty<Tagged<int>>.Instance, () => SingletonProperty<Tagged<long>>.Instance,
            () => SingletonProperty<Tagged<float>>.Instance, () => SingletonProperty<Tagged<double>>.Instance,
            () => SingletonProperty<Tagged<char>>.Instance, () => SingletonProperty<Tagged<bool>>.Instance,
        ];
        int next = 0;
        var seen = ReadTogether(() =>
        {
            // Numbers 1 to 64 modulo 8 give each type exactly eight competing readers.
            int which = Interlocked.Increment(ref next) % reads.Length;
            return (Which: which, Instance: reads[which]());
        });

        foreach (IGrouping<int, object> type in seen.GroupBy(s => s.Which, s => s.Instance))
            Assert.Single(type.Distinct());
        // The groups above show one instance per type; eight distinct instances in all show that
        // no two types share one.
        Assert.Equal(reads.Length, seen.Select(s => s.Instance).Distinct().Count());
    }

    /// <summary>Runs <paramref name="read"/> on 64 threads released together and returns what each got.</summary>
    private static T[] ReadTogether<T>(Func<T> read)
    {
        var results = new T[Threads];
        // No thread passes before all 64 have arrived, so every worker has to be started before
        // any is joined.
        using var start = new Barrier(Threads);
        var workers = Enumerable.Range(0, Threads).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            results[i] = read();
        })).ToArray();
        foreach (Thread worker in workers)
            worker.Start();
        // A deadlock in the singleton shows up as a failed join rather than a test run that never
        // ends.
        foreach (Thread worker in workers)
            Assert.True(worker.Join(TimeSpan.FromSeconds(30)), "a reader hung");
        return results;
    }

    private sealed class Slow : ISingleton
    {
        private int m_Inits;

        public bool Finished { get; private set; }

        public int Inits => Volatile.Read(ref m_Inits);

        public void OnSingletonInit()
        {
            Interlocked.Increment(ref m_Inits);
            Thread.SpinWait(20_000);
            Finished = true;
        }
    }

    private sealed class Flaky : ISingleton
    {
        /// <summary>
        /// Static because the count has to span the instances of failed attempts. Nothing resets
        /// it, so the exact total holds while a single test uses this type.
        /// </summary>
        private static int s_Attempts;

        public static int FailuresLeft { get; set; }

        public static int Attempts => Volatile.Read(ref s_Attempts);

        public void OnSingletonInit()
        {
            Interlocked.Increment(ref s_Attempts);
            Thread.SpinWait(5_000);
            // This decrement is not atomic; the exact counts depend on SingletonProperty running
            // one init at a time.
            if (FailuresLeft-- > 0)
                throw new InvalidOperationException("init failed");
        }
    }

    /// <summary>
    /// TTag is not used inside: it only makes each closed type distinct, with its own
    /// SingletonProperty state.
    /// </summary>
    private sealed class Tagged<TTag> : ISingleton
    {
        public void OnSingletonInit() => Thread.SpinWait(10_000);
    }
}
