using System.Collections;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Logging;
using Olvane;

/// <summary>The asynchronous side: requests, tasks, the per-frame pass, and the read and unload routines.</summary>
public sealed partial class ResourceManager
{
    private const int MAX_TASK_ID = 1000000;

    /// <summary>The last task id handed out; ids run 1 to 1000000 and start again at 1.</summary>
    internal static int s_TaskIdGenerator;

    private bool m_IsDeleting;

    /// <summary>Tasks whose read has not started, in creation order (the waiting list).</summary>
    internal readonly List<AsyncLoadTask> m_WaitAsyncLoadTasks = new();

    /// <summary>Tasks whose read is under way (the running list).</summary>
    internal readonly List<AsyncLoadTask> m_DoingAsyncLoadTasks = new();

    /// <summary>The waiting tasks the current pass visits.</summary>
    private readonly List<AsyncLoadTask> m_PassTasks = new();

    /// <summary>The task whose requests are taking their references and getting their callbacks.</summary>
    private AsyncLoadTask? m_CompletingTask;

    /// <summary>
    /// Normalises the request's bundle name and sets its path (in the caller's record), then joins or
    /// makes the bundle's task. The request's callback runs once the bundle is in, in a later frame's pass
    /// or read routine. Null, with an error line, for a name outside the resource root.
    /// </summary>
    public AsyncLoadTask? LoadResAsync(LoadInfo loadInfo)
    {
        ArgumentNullException.ThrowIfNull(loadInfo);
        ArgumentException.ThrowIfNullOrEmpty(loadInfo.assetBundleName, nameof(loadInfo));
        string name = CheckAssetBundleNamePostfix(loadInfo.assetBundleName);
        if (IsRefused(name))
            return null;
        loadInfo.assetBundleName = name;
        loadInfo.assetBundlePath = AppConst.AssetBundleRootPath + name;
        return PlaceRequest(loadInfo, null);
    }

    /// <summary>
    /// Walks the waiting list from its end, so that dependencies, placed after their dependants, go
    /// first. A task whose bundle is loaded, or waiting to be unloaded (it is taken back at once, so the
    /// unload routine passes over it), completes once its dependencies' tasks are done; a dependant
    /// that its last dependency leaves ready completes with it, so a request for a loaded chain arrives
    /// in this pass at any depth. A task that waits for nothing else starts its read. Then starts the
    /// unload routine when bundles wait to be unloaded and none runs.
    /// </summary>
    protected override void Update()
    {
        // The tasks that callbacks make meanwhile are left to the next pass.
        m_PassTasks.AddRange(m_WaitAsyncLoadTasks);
        try
        {
            for (int i = m_PassTasks.Count - 1; i >= 0; i--)
            {
                AsyncLoadTask task = m_PassTasks[i];
                if (!task.m_IsWaiting)
                    continue;
                if (FindEntry(task.m_AssetBundleName) is { } entry)
                {
                    if (task.childTaskCount == 0)
                        CompleteWaiting(task, entry);
                }
                else if (task.childTaskCount == 0)
                {
                    LeaveWaiting(task);
                    m_DoingAsyncLoadTasks.Add(task);
                    StartRoutine(LoadAssetBundleByAsync(task));
                }
            }
        }
        finally
        {
            m_PassTasks.Clear();
        }
        if (!m_IsDeleting && m_DelGameAssets.Count > 0)
        {
            m_IsDeleting = true;
            StartRoutine(UnloadDelAssetBundle());
        }
    }

    private AsyncLoadTask PlaceRequest(LoadInfo request, AsyncLoadTask? parent)
    {
        AsyncLoadTask? task = FindTask(request.assetBundleName);
        if (task is null)
        {
            task = NewAsyncLoadTask(request);
            EnterWaiting(task);
        }
        else
        {
            task.m_LoadInfoList.Add(request);
        }
        if (parent is not null)
        {
            parent.AddChildTask(task);
            task.AddParentTask(parent);
        }
        // Every placed request asks for the dependencies again: that gives it its own references of them.
        foreach (string dependency in Dependencies(task.m_AssetBundleName))
        {
            string name = CheckAssetBundleNamePostfix(dependency);
            var dependencyRequest = new LoadInfo { assetBundleName = name, assetBundlePath = AppConst.AssetBundleRootPath + name, m_Dependant = request };
            (request.m_DependencyRequests ??= new List<LoadInfo>()).Add(dependencyRequest);
            request.m_PendingDependencies++;
            PlaceRequest(dependencyRequest, task);
        }
        return task;
    }

    private static AsyncLoadTask NewAsyncLoadTask(LoadInfo loadInfo)
    {
        int id = s_TaskIdGenerator + 1;
        s_TaskIdGenerator = id >= MAX_TASK_ID ? 0 : id;
        return new AsyncLoadTask(id, loadInfo);
    }

    /// <summary>Whether the request is still in the bundle's task, the one completing included, that is, has not taken its reference yet.</summary>
    private bool IsWaiting(string name, LoadInfo request) =>
        (m_CompletingTask?.m_AssetBundleName == name && m_CompletingTask.m_LoadInfoList.Contains(request))
        || FindTask(name)?.m_LoadInfoList.Contains(request) == true;

    /// <summary>The bundle's task: the first running one, else the first waiting one.</summary>
    private AsyncLoadTask? FindTask(string name)
    {
        foreach (AsyncLoadTask task in m_DoingAsyncLoadTasks)
        {
            if (task.m_AssetBundleName == name)
                return task;
        }
        foreach (AsyncLoadTask task in m_WaitAsyncLoadTasks)
        {
            if (task.m_AssetBundleName == name)
                return task;
        }
        return null;
    }

    private void EnterWaiting(AsyncLoadTask task)
    {
        task.m_IsWaiting = true;
        m_WaitAsyncLoadTasks.Add(task);
    }

    private void LeaveWaiting(AsyncLoadTask task)
    {
        task.m_IsWaiting = false;
        m_WaitAsyncLoadTasks.Remove(task);
    }

    /// <summary>
    /// The read ends: the bundle is registered and the requests whose dependencies are in take their
    /// references. A request that joined during the read waits for its own dependencies, in the waiting
    /// list, so that its callback never comes before the references it stands for.
    /// </summary>
    private IEnumerator LoadAssetBundleByAsync(AsyncLoadTask task)
    {
        IAssetBundleRequest request = s_Reader.LoadAsync(task.m_AssetBundlePath);
        task.m_AssetBundleRequest = request;
        yield return request;
        m_DoingAsyncLoadTasks.Remove(task);
        // A blocking load may have joined this read meanwhile and registered the bundle already.
        GameAsset? entry = FindEntry(task.m_AssetBundleName);
        if (entry is null && request.Bundle is { } bundle)
            entry = Register(task.m_AssetBundleName, bundle);
        if (entry is null)
        {
            BundleUnreadable?.Invoke(task.m_AssetBundlePath);
            FailTask(task, ERROR + task.m_AssetBundleName + " non-existent");
        }
        else
            DoLoadInfoCompleted(task, entry, cascade: false);
    }

    private void CompleteWaiting(AsyncLoadTask task, GameAsset entry)
    {
        LeaveWaiting(task);
        DoLoadInfoCompleted(task, entry, cascade: true);
    }

    /// <summary>
    /// Every request, in the order it joined, takes its reference, then gets its callback, up to the
    /// first one whose dependencies have not all taken theirs: the task then goes on waiting with the
    /// rest, and requests made meanwhile join it behind them. When none is left, the dependants are
    /// released, and with <paramref name="cascade"/> (in the pass) a waiting dependant that this leaves
    /// ready, its bundle in, completes too.
    /// </summary>
    private void DoLoadInfoCompleted(AsyncLoadTask task, GameAsset entry, bool cascade)
    {
        List<LoadInfo> requests = task.m_LoadInfoList;
        bool keepsWaiting = requests.Exists(static r => r.m_PendingDependencies > 0);
        if (keepsWaiting)
            EnterWaiting(task);
        AsyncLoadTask? outer = m_CompletingTask;
        m_CompletingTask = task;
        try
        {
            // Each request leaves the list before its callback, so that a release made there with a request
            // tells a request still to come (given back on arrival) from one that has taken its reference.
            while (requests.Count > 0 && requests[0].m_PendingDependencies <= 0)
            {
                LoadInfo request = requests[0];
                requests.RemoveAt(0);
                request.m_DependencyRequests = null;
                if (request.m_Dependant is { } dependant)
                    dependant.m_PendingDependencies--;
                TakeReference(entry);
                try
                {
                    request.loadCompleted?.Invoke(request.resName, entry.assetBundle, request.otherInfo);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
        }
        finally
        {
            m_CompletingTask = outer;
        }
        ReportIfDamaged(entry);
        if (keepsWaiting)
            return;
        SettleUnreferenced(entry);
        AsyncLoadTask[]? dependants = cascade && task.parentTaskCount > 0 ? task.m_ParentTask.ToArray() : null;
        task.RemoveAllParentTask();
        for (int i = (dependants?.Length ?? 0) - 1; i >= 0; i--)
        {
            AsyncLoadTask dependant = dependants![i];
            if (dependant.m_IsWaiting && dependant.childTaskCount == 0 && FindEntry(dependant.m_AssetBundleName) is { } dependantEntry)
                CompleteWaiting(dependant, dependantEntry);
        }
    }

    /// <summary>An entry that a task took back but no request now holds goes back to wait for its unload.</summary>
    private void SettleUnreferenced(GameAsset entry)
    {
        if (entry.m_RefCount <= 0 && m_GameAssets.Remove(entry.assetBundleName))
            m_DelGameAssets.Add(entry.assetBundleName, entry);
    }

    /// <summary>Drops a task whose bundle could not be had; every request that needs it fails in turn rather than wait for ever.</summary>
    private void FailTask(AsyncLoadTask task, string error)
    {
        DebugTools.Error(error);
        var failed = new HashSet<LoadInfo>(ReferenceEqualityComparer.Instance);
        LoadInfo[] requests = task.m_LoadInfoList.ToArray();
        task.m_LoadInfoList.Clear();
        task.RemoveAllParentTask();
        FailRequests(requests, task.m_AssetBundleName, failed);
    }

    /// <summary>
    /// Failed requests take no reference and get no callback; the references their dependency requests
    /// took are given back (or, still loading, given back on arrival); the requests they were placed for
    /// fail too, and a waiting task left without requests is dropped.
    /// </summary>
    private void FailRequests(LoadInfo[] requests, string missing, HashSet<LoadInfo> failed)
    {
        failed.UnionWith(requests);
        foreach (LoadInfo request in requests)
        {
            List<LoadInfo>? dependencies = request.m_DependencyRequests;
            request.m_DependencyRequests = null;
            foreach (LoadInfo dependency in dependencies ?? [])
            {
                if (!failed.Contains(dependency))
                    UnloadAssetBundle(dependency.assetBundleName, dependency);
            }
        }
        foreach (LoadInfo request in requests)
        {
            if (request.m_Dependant is not { } dependant || failed.Contains(dependant))
                continue;
            if (FindTask(dependant.assetBundleName) is not { } owner || !owner.m_LoadInfoList.Remove(dependant))
                continue;
            DebugTools.Error(ERROR + owner.m_AssetBundleName + " not loaded: its dependency " + missing + " non-existent");
            if (owner.m_LoadInfoList.Count == 0 && owner.m_IsWaiting)
            {
                LeaveWaiting(owner);
                owner.RemoveAllParentTask();
                if (m_GameAssets.TryGetValue(owner.m_AssetBundleName, out GameAsset? entry))
                    SettleUnreferenced(entry);
            }
            FailRequests([dependant], owner.m_AssetBundleName, failed);
        }
    }

    /// <summary>Unloads what waits in the deletion set, one bundle a frame, starting one frame after it was started.</summary>
    private IEnumerator UnloadDelAssetBundle()
    {
        yield return null;
        foreach (string name in m_DelGameAssets.Keys.ToArray())
        {
            if (!m_DelGameAssets.Remove(name, out GameAsset? entry))
                continue;
            entry.Unload();
            yield return null;
        }
        m_IsDeleting = false;
    }
}
