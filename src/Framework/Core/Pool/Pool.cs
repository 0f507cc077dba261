namespace Olvane;

/// <summary>
/// A cache of reusable objects over a factory, last in first out. The cap on cached objects is 5 until
/// changed; 0 or less means no cap. A pool keeps no record of what it has handed out and takes no lock.
/// </summary>
public abstract class Pool<T> : IPool<T>
{
    protected IObjectFactory<T> m_Factory;
    protected readonly Stack<T> m_CacheStack = new();
    protected int m_MaxCount = 5;

    protected Pool(IObjectFactory<T> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        m_Factory = factory;
    }

    /// <summary>The number of cached objects.</summary>
    public int count => m_CacheStack.Count;

    /// <summary>The object recycled last, or a new one from the factory when the cache is empty.</summary>
    public virtual T Allocate() => m_CacheStack.Count == 0 ? m_Factory.Create() : m_CacheStack.Pop();

    public abstract bool Recycle(T? obj);

    public abstract void Clear();
}
