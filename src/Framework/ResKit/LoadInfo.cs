/// <summary>
/// One load request. The caller makes and owns it; the resource manager holds it in a task until the
/// task completes and, when the request is made, replaces its bundle name by the normalised name and
/// sets its path. Not pooled: <see cref="OnRecycle"/> and <see cref="isRecycle"/> are for the game code.
/// </summary>
public class LoadInfo
{
    public EAssetType assetType = EAssetType.None;
    public string assetBundleName = string.Empty;
    public string resName = string.Empty;
    public string assetBundlePath = string.Empty;
    public LoadCompletedDelegate? loadCompleted;
    public Dictionary<string, object>? otherInfo;

    /// <summary>
    /// The requests for this bundle's dependencies that the manager placed for this request, so that a
    /// failed load can give back what they took. Kept only while this request waits.
    /// </summary>
    internal List<LoadInfo>? m_DependencyRequests;

    /// <summary>Of those, the ones that have not taken their reference yet; the request waits until none is left.</summary>
    internal int m_PendingDependencies;

    /// <summary>For a dependency request: the request it was placed for.</summary>
    internal LoadInfo? m_Dependant;

    public bool isRecycle { get; set; }

    /// <summary>Empties the three texts and forgets the callback and the extra information; the type and the mark stay.</summary>
    public void OnRecycle()
    {
        assetBundleName = string.Empty;
        resName = string.Empty;
        assetBundlePath = string.Empty;
        loadCompleted = null;
        otherInfo = null;
    }
}
