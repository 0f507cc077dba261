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
    /// Completes waiting tasks whose bundle is loaded or waiting to be unloaded, once their own
    /// dependencies are back, and starts the reads of tasks that wait for nothing, walking the waiting
    /// list from its end so that dependencies, placed after their dependants, go first. Then starts the
    /// unload routine when bundles wait to be unloaded and none runs.
    /// </summary>
    protected override void Update()
    {
        for (int i = m_WaitAsyncLoadTasks.Count - 1; i >= 0; i--)
        {
            AsyncLoadTask task = m_WaitAsyncLoadTasks[i];
            string name = task.m_AssetBundleName;
            // A loaded bundle's task still waits for its dependencies' tasks: were it to complete first, a
            // release from its callback would give back references those requests have not taken yet, and
            // the references they take afterwards would never be given back.
            bool ready = task.childTaskCount == 0 && (m_GameAssets.ContainsKey(name) || m_DelGameAssets.ContainsKey(name));
            if (ready)
            {
                m_WaitAsyncLoadTasks.RemoveAt(i);
                DoLoadInfoCompleted(task, FindEntry(name)!);
            }
            else if (task.m_AssetBundleRequest is null && task.childTaskCount == 0 && !m_DelGameAssets.ContainsKey(name))
            {
                m_WaitAsyncLoadTasks.RemoveAt(i);
                m_DoingAsyncLoadTasks.Add(task);
                StartRoutine(LoadAssetBundleByAsync(task));
            }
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
            m_WaitAsyncLoadTasks.Add(task);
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
            var dependencyRequest = new LoadInfo { assetBundleName = name, assetBundlePath = AppConst.AssetBundleRootPath + name };
            (request.m_DependencyRequests ??= new List<LoadInfo>()).Add(dependencyRequest);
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

    /// <summary>Whether the request is still in the bundle's task, that is, has not taken its reference yet.</summary>
    private bool IsWaiting(string name, LoadInfo request) => FindTask(name)?.m_LoadInfoList.Contains(request) == true;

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
            FailTask(task, ERROR + task.m_AssetBundleName + " non-existent", new HashSet<LoadInfo>(ReferenceEqualityComparer.Instance));
        }
        else
            DoLoadInfoCompleted(task, entry);
    }

    /// <summary>Every request, in the order it joined, takes its reference, then gets its callback; then the dependants are released.</summary>
    private void DoLoadInfoCompleted(AsyncLoadTask task, GameAsset entry)
    {
        List<LoadInfo> requests = task.m_LoadInfoList;
        for (int i = 0; i < requests.Count; i++)
        {
            LoadInfo request = requests[i];
            request.m_DependencyRequests = null;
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
        ReportIfDamaged(entry);
        requests.Clear();
        task.RemoveAllParentTask();
    }

    /// <summary>
    /// Drops a task whose bundle could not be had: its requests take no reference and get no callback,
    /// the references their dependency requests took are given back (or, still loading, given back on
    /// arrival), and the waiting tasks that need it fail in turn rather than wait for ever.
    /// </summary>
    private void FailTask(AsyncLoadTask task, string error, HashSet<LoadInfo> failed)
    {
        DebugTools.Error(error);
        m_WaitAsyncLoadTasks.Remove(task);
        failed.UnionWith(task.m_LoadInfoList);
        foreach (LoadInfo request in task.m_LoadInfoList)
        {
            List<LoadInfo>? dependencies = request.m_DependencyRequests;
            request.m_DependencyRequests = null;
            foreach (LoadInfo dependency in dependencies ?? [])
            {
                if (!failed.Contains(dependency))
                    UnloadAssetBundle(dependency.assetBundleName, dependency);
            }
        }
        task.m_LoadInfoList.Clear();
        AsyncLoadTask[] dependants = task.m_ParentTask.ToArray();
        task.RemoveAllParentTask();
        foreach (AsyncLoadTask dependant in dependants)
        {
            if (m_WaitAsyncLoadTasks.Contains(dependant))
                FailTask(dependant, ERROR + dependant.m_AssetBundleName + " not loaded: its dependency " + task.m_AssetBundleName + " non-existent", failed);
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
