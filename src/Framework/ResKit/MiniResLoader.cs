using Brambleway.Engine.Scene;

/// <summary>
/// A per-owner cache of loaded assets: the owner loads through its own loader, gets the cached object
/// on repeated requests, and gives back what it loaded asset by asset (<see cref="UnloadRes"/>) or all
/// at once (<see cref="Clear"/>). Per bundle it keeps a use count equal to the bundle references it
/// holds. Bundle names are kept as the caller writes them. Main thread only.
/// </summary>
public class MiniResLoader
{
    private readonly Dictionary<string, Dictionary<string, object?>> m_ResCacheList = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_UnloadAbList = new(StringComparer.Ordinal);

    /// <summary>The cached object (null when it is not a T), or a new synchronous load taking one reference.</summary>
    public T? LoadResSync<T>(string abName, string resName)
        where T : class
    {
        if (string.IsNullOrEmpty(abName))
            return null;
        if (!m_ResCacheList.TryGetValue(abName, out Dictionary<string, object?>? assets))
        {
            m_UnloadAbList[abName] = m_UnloadAbList.GetValueOrDefault(abName) + 1;
            assets = new Dictionary<string, object?>(StringComparer.Ordinal);
            m_ResCacheList[abName] = assets;
            return Load<T>(assets, abName, resName);
        }
        if (!assets.TryGetValue(resName, out object? cached))
        {
            T? loaded = Load<T>(assets, abName, resName);
            m_UnloadAbList[abName] = m_UnloadAbList.GetValueOrDefault(abName) + 1;
            return loaded;
        }
        return cached as T;
    }

    /// <summary>A clone of the template that <see cref="LoadResSync{T}"/> gives; null when there is none.</summary>
    public SceneObject? LoadResSyncSceneObject(string abName, string resName) =>
        LoadResSync<SceneObject>(abName, resName)?.Clone();

    /// <summary>
    /// The asynchronous counterpart of <see cref="LoadResSync{T}"/>: a cached object is handed over at
    /// once; otherwise the bundle is requested and, once it is in, the asset is cached, counted as one
    /// use and handed over. A bundle that fails to load gives no callback (the manager logs it).
    /// </summary>
    public void LoadResAsync<T>(string abName, string resName, Action<T?> callback)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (string.IsNullOrEmpty(abName))
            return;
        if (m_ResCacheList.TryGetValue(abName, out Dictionary<string, object?>? cache) && cache.TryGetValue(resName, out object? cached))
        {
            callback(cached as T);
            return;
        }
        var request = new LoadInfo
        {
            assetBundleName = abName,
            resName = resName,
            loadCompleted = (name, bundle, _) =>
            {
                T? asset = bundle?.LoadAsset<T>(name);
                if (!m_ResCacheList.TryGetValue(abName, out Dictionary<string, object?>? assets))
                    m_ResCacheList[abName] = assets = new Dictionary<string, object?>(StringComparer.Ordinal);
                assets[name] = asset;
                m_UnloadAbList[abName] = m_UnloadAbList.GetValueOrDefault(abName) + 1;
                callback(asset);
            },
        };
        ResourceManager.Instance.LoadResAsync(request);
    }

    /// <summary>One use and one reference of the bundle less; forgets the asset, or the whole bundle at zero.</summary>
    public void UnloadRes(string abName, string resName)
    {
        if (!m_UnloadAbList.TryGetValue(abName, out int uses))
            return;
        uses--;
        if (uses <= 0)
        {
            m_ResCacheList.Remove(abName);
            m_UnloadAbList.Remove(abName);
        }
        else
        {
            m_UnloadAbList[abName] = uses;
            if (m_ResCacheList.TryGetValue(abName, out Dictionary<string, object?>? assets))
                assets.Remove(resName);
        }
        ResourceManager.Instance.UnloadAssetBundle(abName);
    }

    /// <summary>Forgets every asset and gives back every reference this loader holds.</summary>
    public void Clear()
    {
        m_ResCacheList.Clear();
        foreach ((string abName, int uses) in m_UnloadAbList)
        {
            for (int i = 0; i < uses; i++)
                ResourceManager.Instance.UnloadAssetBundle(abName);
        }
        m_UnloadAbList.Clear();
    }

    private static T? Load<T>(Dictionary<string, object?> assets, string abName, string resName)
        where T : class
    {
        T? asset = ResourceManager.Instance.LoadResSync<T>(abName, resName);
        assets[resName] = asset;
        return asset;
    }
}
