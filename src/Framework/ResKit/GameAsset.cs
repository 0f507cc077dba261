using Brambleway.Engine.Bundles;

/// <summary>The resource manager's entry for one bundle that has been read, with its reference count.</summary>
public class GameAsset
{
    /// <summary>The normalised bundle name, under which the entry is registered.</summary>
    public string assetBundleName = string.Empty;

    /// <summary>The loaded bundle; null when the read gave nothing, and after <see cref="Unload"/>.</summary>
    public AssetBundle? assetBundle;

    internal int m_RefCount;

    public int refCount => m_RefCount;

    public int AddRef() => ++m_RefCount;

    public int SubRef() => --m_RefCount;

    /// <summary>Unloads the bundle with every object loaded from it and forgets it; nothing when there is none.</summary>
    public void Unload()
    {
        if (!AssetBundle.IsMissing(assetBundle))
            assetBundle!.Unload();
        assetBundle = null;
    }
}
