using Brambleway.Engine.Bundles;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;
using Olvane;

/// <summary>
/// Loads asset bundles from the resource root under reference counts, synchronously or asynchronously,
/// each together with every dependency the build manifest lists for it, and unloads bundles whose count
/// fell to zero later, one a frame, so that a bundle wanted again soon is reused without a new read.
/// Every successful load holds one reference of its bundle and, through the requests made for them,
/// one of each dependency along each path of the dependency graph; one <see cref="UnloadAssetBundle"/>
/// gives back exactly that set. Call <see cref="Init"/> once before the first load. Main thread only.
/// </summary>
public sealed partial class ResourceManager : ManagerSingleton
{
    private const string ERROR = "CResourceMgr Error : ";

    private static ResourceManager? s_Instance;

    /// <summary>Where bundle files are read from; tests put a scripted reader here.</summary>
    internal static IAssetBundleReader s_Reader = FileAssetBundleReader.Instance;

    private BundleManifest? m_ABManifest;
    private AssetBundle? m_ManifestBundle;

    /// <summary>
    /// Raised with the file's path when a bundle file of the resource root gives no bundle (missing, cut
    /// short) or an asset loaded through the manager is damaged (failing its checksum). The manager only
    /// reports it, possibly more than once; what put the files there (the launcher) decides what to do.
    /// </summary>
    public static event Action<string>? BundleUnreadable;

    /// <summary>Loaded bundles with their counts.</summary>
    internal readonly OrderedDictionary<string, GameAsset> m_GameAssets = new(StringComparer.Ordinal);

    /// <summary>Bundles whose count fell to zero, waiting to be unloaded (the deletion set).</summary>
    internal readonly OrderedDictionary<string, GameAsset> m_DelGameAssets = new(StringComparer.Ordinal);

    /// <summary>The manager on "ManagerRoot/ResourceManager", made on first access and again after its object was destroyed.</summary>
    public static ResourceManager Instance
    {
        get
        {
            if (Component.IsMissing(s_Instance))
                s_Instance = CreateNode<ResourceManager>("ResourceManager");
            return s_Instance!;
        }
    }

    /// <summary>
    /// Reads the build manifest from the manifest bundle of the resource root. Without it (the bundle or
    /// its manifest missing) an error is logged and every bundle loads as if it had no dependencies.
    /// </summary>
    public void Init()
    {
        m_ManifestBundle?.Unload();
        string manifestPath = AppConst.AssetBundleRootPath + BundleNames.ManifestBundle;
        m_ManifestBundle = s_Reader.Load(manifestPath);
        if (m_ManifestBundle is null)
            BundleUnreadable?.Invoke(manifestPath);
        m_ABManifest = m_ManifestBundle?.LoadAsset<BundleManifest>(BundleNames.ManifestAsset);
        if (m_ABManifest is null)
            DebugTools.Error(ERROR + BundleNames.ManifestBundle + " non-existent");
    }

    /// <summary>
    /// Loads the bundle and its dependencies now (reading what is not loaded yet), takes the references,
    /// and gives the asset <paramref name="resName"/> of type T from the bundle, or null when it has none.
    /// </summary>
    public T? LoadResSync<T>(string abName, string resName)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(abName);
        ArgumentNullException.ThrowIfNull(resName);
        string name = CheckAssetBundleNamePostfix(abName);
        if (IsRefused(name))
            return null;
        GameAsset entry = LoadAssetBundleSync(name, AppConst.AssetBundleRootPath + name);
        T? asset = entry.assetBundle?.LoadAsset<T>(resName);
        ReportIfDamaged(entry);
        return asset;
    }

    /// <summary>
    /// Gives back one reference of the bundle and of its dependencies. Given a request that still waits
    /// for its bundle, that request gives its reference back when the bundle arrives and its own callback
    /// is dropped; it has taken nothing yet, even when others hold the bundle already.
    /// </summary>
    public void UnloadAssetBundle(string abName, LoadInfo? loadInfo = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(abName);
        string name = CheckAssetBundleNamePostfix(abName);
        if (IsRefused(name))
            return;
        if (loadInfo is not null && IsWaiting(name, loadInfo))
        {
            loadInfo.loadCompleted = (_, _, _) => DoUnloadAssetBundleWhenLoadCompleted(name);
        }
        else if (m_GameAssets.TryGetValue(name, out GameAsset? entry))
        {
            foreach (string dependency in Dependencies(name))
                UnloadAssetBundle(dependency);
            if (--entry.m_RefCount <= 0)
            {
                m_GameAssets.Remove(name);
                m_DelGameAssets.Add(name, entry);
            }
        }
        else
        {
            DebugTools.Error(ERROR + name + " non - existent");
        }
    }

    /// <summary>1 when loaded, the read's progress while its read runs, else 0. The name is compared as given.</summary>
    public float GetAssetBundleProgress(string abName)
    {
        if (m_GameAssets.ContainsKey(abName))
            return 1f;
        foreach (AsyncLoadTask task in m_DoingAsyncLoadTasks)
        {
            if (task.m_AssetBundleName == abName)
                return task.m_AssetBundleRequest?.Progress ?? 0f;
        }
        return 0f;
    }

    /// <summary>Logs every loaded bundle with its count, whatever the log switches say.</summary>
    public void DebugInfo()
    {
        foreach ((string name, GameAsset entry) in m_GameAssets)
            Log.Info(string.Format("资源名字:{0},引用次数:{1}", name, entry.m_RefCount));
    }

    internal static void ResetForTests()
    {
        s_Instance = null;
        s_TaskIdGenerator = 0;
        BundleUnreadable = null;
        s_Reader = FileAssetBundleReader.Instance;
    }

    /// <summary>Lower case, with ".assetpack" appended unless the name already contains it somewhere.</summary>
    private static string CheckAssetBundleNamePostfix(string name)
    {
        string lower = name.ToLowerInvariant();
        return lower.Contains(AppConst.ASSETBUNDLE_SUFFIX, StringComparison.Ordinal) ? lower : lower + AppConst.ASSETBUNDLE_SUFFIX;
    }

    /// <summary>A bundle name must name a file inside the resource root.</summary>
    private static bool IsRefused(string name)
    {
        if (BundleNames.IsSafe(name))
            return false;
        DebugTools.Error(ERROR + name + " is not a bundle name inside the resource folder");
        return true;
    }

    private IReadOnlyList<string> Dependencies(string name) => m_ABManifest?.GetAllDependencies(name) ?? [];

    /// <summary>
    /// The synchronous step: the dependencies first, each complete with its own, then the bundle itself:
    /// its entry, revived from the deletion set, or read now; then its reference.
    /// </summary>
    private GameAsset LoadAssetBundleSync(string name, string path)
    {
        foreach (string dependency in Dependencies(name))
            LoadAssetBundleSync(dependency, AppConst.AssetBundleRootPath + dependency);
        GameAsset entry = FindEntry(name) ?? Register(name, ReadNow(name, path));
        TakeReference(entry);
        return entry;
    }

    /// <summary>
    /// Reads a bundle now. When its asynchronous read is under way, that read is finished now and its
    /// result used, so the file is read once and the bundle registered once; the task then completes as
    /// usual when its routine resumes.
    /// </summary>
    private AssetBundle? ReadNow(string name, string path)
    {
        foreach (AsyncLoadTask task in m_DoingAsyncLoadTasks)
        {
            if (task.m_AssetBundleName == name && task.m_AssetBundleRequest is { } request)
            {
                request.Complete();
                return request.Bundle;
            }
        }
        AssetBundle? bundle = s_Reader.Load(path);
        if (bundle is null)
            BundleUnreadable?.Invoke(path);
        return bundle;
    }

    /// <summary>The registered entry, moved back from the deletion set when it waits there; null when there is none.</summary>
    private GameAsset? FindEntry(string name)
    {
        if (m_GameAssets.TryGetValue(name, out GameAsset? entry))
            return entry;
        if (!m_DelGameAssets.Remove(name, out entry))
            return null;
        m_GameAssets.Add(name, entry);
        return entry;
    }

    private GameAsset Register(string name, AssetBundle? bundle)
    {
        var entry = new GameAsset { assetBundleName = name, assetBundle = bundle };
        m_GameAssets.Add(name, entry);
        return entry;
    }

    /// <summary>Counts one reference; an entry in the deletion set comes back first, so a referenced bundle is never unloaded.</summary>
    private void TakeReference(GameAsset entry)
    {
        if (m_DelGameAssets.Remove(entry.assetBundleName))
            m_GameAssets.Add(entry.assetBundleName, entry);
        entry.m_RefCount++;
    }

    private static void ReportIfDamaged(GameAsset entry)
    {
        if (entry.assetBundle is { IsDamaged: true })
            BundleUnreadable?.Invoke(AppConst.AssetBundleRootPath + entry.assetBundleName);
    }

    /// <summary>The release-on-arrival callback, releasing under the request's own normalised name.</summary>
    private void DoUnloadAssetBundleWhenLoadCompleted(string abName) => UnloadAssetBundle(abName);
}
