/*
 * Prepares files on disk for the loading suites. The constructor points the device's persistent
 * data path at a new temporary folder, then writes a bundle with one asset named "blob" and a
 * manifest that lists that bundle with an empty list. Dispose deletes the folder with everything
 * in it.
 */
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Platform;

namespace Brambleway.Benchmarks.ResKit;

/// <summary>A resource root in a temporary folder holding one bundle of a given size and a manifest.</summary>
internal sealed class BundleFiles : IDisposable
{
    private readonly string m_Data = Directory.CreateTempSubdirectory("bench-bundles-").FullName;

    public BundleFiles(string bundle, int megabytes)
    {
        Device.Info = Device.Info with { PersistentDataPath = m_Data };
        Directory.CreateDirectory(AppConst.AssetBundleRootPath);
        // Shifting by 20 multiplies by 1,048,576, so 10 gives 10,485,760 bytes. The fixed seed
        // below makes the content repeatable.
        var blob = new byte[megabytes << 20];
        new Random(1).NextBytes(blob);
        Path = AppConst.AssetBundleRootPath + bundle;
        File.WriteAllBytes(Path, new AssetBundleBuilder(bundle).Add("blob", AssetKind.Bytes, blob).Build());
        byte[] manifest = BundleManifest.ToJson([KeyValuePair.Create(bundle, (IReadOnlyList<string>)[])]);
        File.WriteAllBytes(AppConst.AssetBundleRootPath + BundleNames.ManifestBundle,
            new AssetBundleBuilder(BundleNames.ManifestBundle).Add(BundleNames.ManifestAsset, AssetKind.Manifest, manifest).Build());
    }

    public string Path { get; }

    public void Dispose() => Directory.Delete(m_Data, recursive: true);
}
