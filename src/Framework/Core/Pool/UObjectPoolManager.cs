using System.Numerics;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace Olvane;

/// <summary>
/// The registry of named scene-object pools. It owns the persistent top-level object "Pools", made
/// with the registry on first use of <see cref="Instance"/>, under which every pool keeps its root.
/// Main thread only, first use included.
/// </summary>
public class UObjectPoolManager : ISingleton
{
    private readonly Dictionary<string, UObjectPool> m_Pools = new();
    private readonly SceneObject m_PoolMgrRoot;

    public UObjectPoolManager()
    {
        m_PoolMgrRoot = new SceneObject("Pools")
        {
            LocalPosition = Vector3.Zero,
            LocalScale = Vector3.One,
        };
        m_PoolMgrRoot.MarkPersistent();
    }

    public static UObjectPoolManager Instance => SingletonProperty<UObjectPoolManager>.Instance;

    public void OnSingletonInit()
    {
    }

    /// <summary>
    /// Registers a new pool of clones of <paramref name="obj"/>, or returns the pool already registered
    /// under <paramref name="poolName"/> unchanged (with an error line), whatever template is given: the
    /// name is checked first. None when the name is missing, or when it is free and the template is missing.
    /// </summary>
    public UObjectPool? CreateSceneObjectPool(SceneObject? obj, string? poolName, int maxCount, int initCount)
    {
        if (poolName is not null && m_Pools.TryGetValue(poolName, out UObjectPool? registered))
        {
            Log.Error("repeat create pool -> " + poolName);
            return registered;
        }
        if (poolName is null || SceneObject.IsMissing(obj))
        {
            Log.Error("create pool without template or name -> " + poolName);
            return null;
        }
        var pool = new UObjectPool(obj!, poolName, maxCount, initCount);
        m_Pools.Add(poolName, pool);
        return pool;
    }

    public SceneObject? Allocate(string? poolName)
    {
        if (poolName is not null && m_Pools.TryGetValue(poolName, out UObjectPool? pool))
            return pool.Allocate();
        Log.Error("the pool is null -> " + poolName);
        return null;
    }

    /// <summary>Recycle into the named pool; false without a log when no such pool is registered.</summary>
    public bool Recycle(string? poolName, SceneObject? obj) =>
        poolName is not null && m_Pools.TryGetValue(poolName, out UObjectPool? pool) && pool.Recycle(obj);

    /// <summary>Clears the named pool and frees its name; nothing when no such pool is registered.</summary>
    public void ClearSceneObjectPool(string? poolName)
    {
        if (poolName is not null && m_Pools.Remove(poolName, out UObjectPool? pool))
            pool.Clear();
    }

    /// <summary>A new object under "Pools" at the world origin with scale one.</summary>
    public SceneObject CreatePoolRoot(string poolName)
    {
        ArgumentNullException.ThrowIfNull(poolName);
        var root = new SceneObject(poolName);
        root.SetParent(m_PoolMgrRoot);
        root.Position = Vector3.Zero;
        root.LocalScale = Vector3.One;
        return root;
    }

    public bool CheckIsExistPool(string? poolName) => poolName is not null && m_Pools.ContainsKey(poolName);
}
