using Brambleway.Engine.Logging;

namespace Olvane;

/// <summary>
/// The one pool of a pooled type, reached through <see cref="Instance"/>. Objects come out with
/// <c>isRecycle</c> false and go back through <see cref="Recycle"/>, which runs their <c>OnRecycle</c>.
/// Used from one thread at a time.
/// </summary>
public class DefaultPool<T> : Pool<T>, ISingleton
    where T : class, IPoolable, new()
{
    public DefaultPool()
        : base(new DefaultFactory<T>())
    {
    }

    public static DefaultPool<T> Instance => SingletonProperty<DefaultPool<T>>.Instance;

    /// <summary>Get: the cap. Set: drops cached objects above the new cap (without <c>OnRecycle</c>), then sets it.</summary>
    public int maxCount
    {
        get => m_MaxCount;
        set
        {
            while (m_CacheStack.Count > value && m_CacheStack.Count > 0)
                m_CacheStack.Pop();
            m_MaxCount = value;
        }
    }

    /// <summary>
    /// Sets the cap (without trimming) and, when fewer than min(maxCount, initCount) objects are
    /// cached, offers that many new objects to the cache, which keeps them while the cap allows.
    /// </summary>
    public void Init(int maxCount, int initCount)
    {
        m_MaxCount = maxCount;
        int n = Math.Min(maxCount, initCount);
        if (m_CacheStack.Count >= n)
            return;
        for (int i = 0; i < n; i++)
            Recycle(new T());
    }

    public override T Allocate()
    {
        T obj = base.Allocate();
        obj.isRecycle = false;
        return obj;
    }

    /// <summary>
    /// Caches <paramref name="obj"/> after its <c>OnRecycle</c>. A full pool runs <c>OnRecycle</c> but
    /// does not keep it (false, no log); null or an object already cached is refused with an error line.
    /// </summary>
    public override bool Recycle(T? obj)
    {
        if (obj is null || obj.isRecycle)
        {
            Log.Error("recycle obj is null or repeat recycle");
            return false;
        }
        obj.OnRecycle();
        if (m_MaxCount > 0 && m_CacheStack.Count >= m_MaxCount)
            return false;
        obj.isRecycle = true;
        m_CacheStack.Push(obj);
        return true;
    }

    /// <summary>Forgets every cached object (without <c>OnRecycle</c>); the cap stays.</summary>
    public override void Clear()
    {
        m_Factory.Clear();
        m_CacheStack.Clear();
    }

    void ISingleton.OnSingletonInit()
    {
    }
}
