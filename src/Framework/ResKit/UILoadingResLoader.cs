using Olvane;

/// <summary>
/// A pooled batch of asynchronous requests started together, with the mean progress for a loading
/// screen. The caller builds and owns the requests and gives back the references their completion
/// takes; recycling forgets the batch and releases nothing. Main thread only.
/// </summary>
public class UILoadingResLoader : IPoolable, IPoolType
{
    private readonly List<LoadInfo> m_LoadResList = new();
    private bool m_IsLoading;

    public bool isRecycle { get; set; }

    public static UILoadingResLoader Allocate() => DefaultPool<UILoadingResLoader>.Instance.Allocate();

    public void Recycle2Cache() => DefaultPool<UILoadingResLoader>.Instance.Recycle(this);

    public void OnRecycle()
    {
        m_LoadResList.Clear();
        m_IsLoading = false;
    }

    /// <summary>Adds a request to the batch; refused with an error line once the batch has started.</summary>
    public void AddRes(LoadInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (m_IsLoading)
        {
            DebugTools.Error("ResLoader 正在执行加载，不可添加加载任务");
            return;
        }
        m_LoadResList.Add(info);
    }

    /// <summary>Requests every load of the batch, first to last (again, when called again).</summary>
    public void LoadAsync()
    {
        m_IsLoading = true;
        foreach (LoadInfo info in m_LoadResList)
            ResourceManager.Instance.LoadResAsync(info);
    }

    /// <summary>The mean bundle progress of the batch; 1 for an empty batch.</summary>
    public float GetProgress()
    {
        if (m_LoadResList.Count == 0)
            return 1f;
        float sum = 0f;
        foreach (LoadInfo info in m_LoadResList)
            sum += ResourceManager.Instance.GetAssetBundleProgress(info.assetBundleName);
        return sum / m_LoadResList.Count;
    }

    public T? LoadResSync<T>(string abName, string resName)
        where T : class => ResourceManager.Instance.LoadResSync<T>(abName, resName);
}
