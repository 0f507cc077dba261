namespace Brambleway.Engine.Bundles;

/// <summary>Reads bundle files from disk through <see cref="AssetBundle.LoadFromFile"/> and <see cref="AssetBundle.LoadFromFileAsync"/>.</summary>
public sealed class FileAssetBundleReader : IAssetBundleReader
{
    public static readonly FileAssetBundleReader Instance = new();

    private FileAssetBundleReader()
    {
    }

    public AssetBundle? Load(string path) => AssetBundle.LoadFromFile(path);

    public IAssetBundleRequest LoadAsync(string path) => AssetBundle.LoadFromFileAsync(path);
}
