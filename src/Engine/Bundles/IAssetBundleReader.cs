namespace Brambleway.Engine.Bundles;

/// <summary>Where bundle files come from; the resource manager reads through one so tests can script the reads.</summary>
public interface IAssetBundleReader
{
    /// <summary>Reads a bundle now; null when the file gives no bundle.</summary>
    AssetBundle? Load(string path);

    /// <summary>Starts an asynchronous read.</summary>
    IAssetBundleRequest LoadAsync(string path);
}
