using System.Buffers.Binary;
using Brambleway.Engine.Bundles;
using Olvane.Tests.UIKit;

namespace Olvane.Tests.AudioKit;

/// <summary>Base of audio manager tests: clip bundles come from a shelf in memory; sounds play on the null back end.</summary>
public abstract class AudioKitTest : FrameworkTest
{
    internal BundleShelf Shelf { get; } = new();

    protected AudioKitTest()
    {
        ResourceManager.s_Reader = Shelf;
        Shelf.Put(BundleNames.ManifestBundle, new AssetBundleBuilder(BundleNames.ManifestBundle)
            .Add(BundleNames.ManifestAsset, AssetKind.Manifest, BundleManifest.ToJson([])).Build());
        ResourceManager.Instance.Init();
    }

    protected static AudioManager Manager => AudioManager.Instance;

    /// <summary>The bundle <paramref name="name"/> holding the clip <paramref name="name"/> of <paramref name="seconds"/> (whole hundredths).</summary>
    protected void AddClip(string name, float seconds = 10f)
    {
        string bundle = name.ToLowerInvariant() + BundleNames.Suffix;
        Shelf.Put(bundle, new AssetBundleBuilder(bundle).Add(name, AssetKind.Audio, Wav((int)MathF.Round(seconds * 100))).Build());
    }

    protected static string State(string bundle) =>
        ResourceManager.Instance.m_GameAssets.TryGetValue(bundle, out GameAsset? loaded) ? $"loaded {loaded.refCount}"
        : ResourceManager.Instance.m_DelGameAssets.TryGetValue(bundle, out GameAsset? pending) ? $"pending {pending.refCount}"
        : "none";

    /// <summary>A PCM WAV file of 16-bit mono silence at 100 samples a second.</summary>
    private static byte[] Wav(int samples)
    {
        var file = new byte[44 + samples * 2];
        "RIFF"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), 100);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(28), 200);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(34), 16);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), samples * 2);
        return file;
    }
}
