using Olvane;

/// <summary>
/// The one instance of <typeparamref name="T"/> for the whole process, made on the first read of
/// <see cref="Instance"/> from any thread. Each T has its own lock, held only while its instance is
/// made; the instance is published only once <see cref="ISingleton.OnSingletonInit"/> has returned,
/// so a reader without the lock sees either nothing or a finished instance.
/// </summary>
public static class SingletonProperty<T>
    where T : class, ISingleton, new()
{
    private static readonly Lock m_Lock = new();
    private static volatile T? m_Instance;
    private static bool m_IsCreating;

    static SingletonProperty() => FrameworkTestState.Enrol(Dispose);

    /// <summary>
    /// The held instance. Reading it from T's own constructor or <c>OnSingletonInit</c> throws
    /// <see cref="InvalidOperationException"/>: there is no finished instance to give yet.
    /// </summary>
    public static T Instance => m_Instance ?? Create();

    /// <summary>Forgets the held instance without calling anything on it; the next read makes a new one.</summary>
    public static void Dispose() => m_Instance = null;

    private static T Create()
    {
        lock (m_Lock)
        {
            if (m_Instance is { } held)
                return held;
            // The lock is re-entrant, so only the creating thread itself can get here while the flag is set.
            if (m_IsCreating)
                throw new InvalidOperationException($"SingletonProperty<{typeof(T).Name}>.Instance was read while {typeof(T).Name} is being created (from its constructor or OnSingletonInit)");
            m_IsCreating = true;
            try
            {
                T created = SingletonCreator.Create<T>();
                m_Instance = created;
                return created;
            }
            finally
            {
                m_IsCreating = false;
            }
        }
    }
}
