using Brambleway.Engine.Bundles;

/// <summary>
/// One asynchronous read of one bundle and the requests waiting for it, linked both ways to the tasks
/// of its dependencies: a task is in another's child list exactly when that one is in its parent list.
/// A task with children does not start its read. The resource manager drives it; the properties are
/// the game code's view of the task that <c>LoadResAsync</c> returns. Main thread only.
/// </summary>
public class AsyncLoadTask
{
    internal readonly int m_AsyncTaskId;
    internal AssetBundle? m_AssetBundle;
    internal readonly string m_AssetBundleName;
    internal readonly string m_AssetBundlePath;
    internal IAssetBundleRequest? m_AssetBundleRequest;
    internal readonly List<LoadInfo> m_LoadInfoList;
    internal readonly List<AsyncLoadTask> m_ParentTask = new();
    internal readonly List<AsyncLoadTask> m_ChildTask = new();

    /// <summary>Whether the task is in the manager's waiting list.</summary>
    internal bool m_IsWaiting;

    public AsyncLoadTask(int id, LoadInfo loadInfo)
    {
        ArgumentNullException.ThrowIfNull(loadInfo);
        m_AsyncTaskId = id;
        m_AssetBundleName = loadInfo.assetBundleName;
        m_AssetBundlePath = loadInfo.assetBundlePath;
        m_LoadInfoList = new List<LoadInfo> { loadInfo };
    }

    public int asyncTaskId => m_AsyncTaskId;

    public AssetBundle? assetBundle
    {
        get => m_AssetBundle;
        set => m_AssetBundle = value;
    }

    public string assetBundleName => m_AssetBundleName;

    public string assetBundlePath => m_AssetBundlePath;

    /// <summary>The read; null until it starts.</summary>
    public IAssetBundleRequest? assetBundleRequest
    {
        get => m_AssetBundleRequest;
        set => m_AssetBundleRequest = value;
    }

    /// <summary>The requests waiting for this bundle, in the order they arrived.</summary>
    public List<LoadInfo> loadInfoList => m_LoadInfoList;

    public int parentTaskCount => m_ParentTask.Count;

    public int childTaskCount => m_ChildTask.Count;

    public bool RemoveLoadInfo(LoadInfo loadInfo) => m_LoadInfoList.Remove(loadInfo);

    public int AddParentTask(AsyncLoadTask loadTask)
    {
        if (!m_ParentTask.Contains(loadTask))
            m_ParentTask.Add(loadTask);
        return m_ParentTask.Count;
    }

    public int AddChildTask(AsyncLoadTask loadTask)
    {
        if (!m_ChildTask.Contains(loadTask))
            m_ChildTask.Add(loadTask);
        return m_ChildTask.Count;
    }

    public int RemoveChildTask(AsyncLoadTask loadTask)
    {
        m_ChildTask.Remove(loadTask);
        return m_ChildTask.Count;
    }

    /// <summary>Releases this task's dependants: each parent, last to first, drops this task from its children.</summary>
    public void RemoveAllParentTask()
    {
        for (int i = m_ParentTask.Count - 1; i >= 0; i--)
            m_ParentTask[i].RemoveChildTask(this);
        m_ParentTask.Clear();
    }
}
