using Brambleway.Engine.Bundles;

/// <summary>
/// Called at most once per load request, when its bundle is in: with the request's asset name, the
/// bundle (null for an entry whose file gave no bundle) and the request's extra information.
/// </summary>
public delegate void LoadCompletedDelegate(string resName, AssetBundle? ab, Dictionary<string, object>? otherInfo);
