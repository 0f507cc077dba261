using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace Olvane;

/// <summary>
/// A named pool of clones of one template. Cached objects are inactive children of the pool's own root
/// under "Pools"; handed-out objects belong to the caller. Once cleared, the pool has neither root nor
/// template: it hands out nothing and destroys what is given back. Main thread only.
/// </summary>
public class UObjectPool : Pool<SceneObject?>
{
    protected string m_PoolName;
    protected List<int> m_UniqueIdList = new();
    private readonly SceneObject m_PoolRoot;

    /// <summary>Makes the pool's root and caches min(maxCount, initCount) new clones.</summary>
    public UObjectPool(SceneObject obj, string poolName, int maxCount = 5, int initCount = 0)
        : base(new SceneObjectFactory(obj))
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(poolName);
        m_PoolName = poolName;
        m_PoolRoot = UObjectPoolManager.Instance.CreatePoolRoot(poolName);
        this.maxCount = maxCount;
        int n = Math.Min(maxCount, initCount);
        for (int i = 0; i < n; i++)
            Recycle(m_Factory.Create());
    }

    public string poolName => m_PoolName;

    /// <summary>Get: the cap. Set: destroys the cached objects recycled last until at most the new cap remain, then sets it.</summary>
    public int maxCount
    {
        get => m_MaxCount;
        set
        {
            while (m_CacheStack.Count > value && m_CacheStack.Count > 0)
                Destroy(TakeCached());
            m_MaxCount = value;
        }
    }

    private bool IsCleared => m_PoolRoot.IsDestroyed;

    /// <summary>
    /// The object recycled last (inactive), or a new clone as active as the template, moved to the top
    /// level with its world placement kept; none when the pool is cleared or its template is gone.
    /// </summary>
    public override SceneObject? Allocate()
    {
        if (IsCleared)
        {
            Log.Error("the pool is cleared -> " + m_PoolName);
            return null;
        }
        while (m_CacheStack.Count > 0)
        {
            SceneObject? cached = TakeCached();
            // Something outside the pool may have destroyed a parked object; such an object is skipped.
            if (SceneObject.IsMissing(cached))
                continue;
            cached!.SetParent(null);
            return cached;
        }
        SceneObject? created = m_Factory.Create();
        if (created is null)
            Log.Error("the pool's template is missing -> " + m_PoolName);
        return created;
    }

    /// <summary>
    /// Parks <paramref name="obj"/> inactive under the pool's root; a full or cleared pool destroys it
    /// instead (false). A missing object or one already cached is refused with an error line.
    /// </summary>
    public override bool Recycle(SceneObject? obj)
    {
        if (SceneObject.IsMissing(obj) || m_UniqueIdList.Contains(obj!.Id))
        {
            Log.Error("recycle obj is null or repeat recycle");
            return false;
        }
        if (IsCleared)
        {
            Log.Error("the pool is cleared -> " + m_PoolName);
            obj.Destroy();
            return false;
        }
        if (m_MaxCount > 0 && m_CacheStack.Count >= m_MaxCount)
        {
            obj.Destroy();
            return false;
        }
        obj.SetActive(false);
        obj.SetParent(m_PoolRoot);
        m_CacheStack.Push(obj);
        m_UniqueIdList.Add(obj.Id);
        return true;
    }

    /// <summary>Destroys the cached objects and the pool's root and forgets the template; handed-out objects stay.</summary>
    public override void Clear()
    {
        while (m_CacheStack.Count > 0)
            Destroy(m_CacheStack.Pop());
        m_UniqueIdList.Clear();
        m_PoolRoot.Destroy();
        m_Factory.Clear();
    }

    private SceneObject? TakeCached()
    {
        SceneObject? obj = m_CacheStack.Pop();
        if (obj is not null)
            m_UniqueIdList.Remove(obj.Id);
        return obj;
    }

    private static void Destroy(SceneObject? obj) => obj?.Destroy();
}
