using System.Text;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Bundles;

namespace Olvane.Tests.ResKit;

/// <summary>
/// Bundle reads under the test's control: bundles are made in memory, every read is recorded, and an
/// asynchronous read finishes when the test says so (or at once, with <see cref="FinishAtOnce"/>).
/// </summary>
internal sealed class ScriptedBundleReader : IAssetBundleReader
{
    private readonly Dictionary<string, byte[]> m_Files = new(StringComparer.Ordinal);

    /// <summary>Every read, blocking or not, by bundle file name, in order.</summary>
    public List<string> Reads { get; } = new();

    public List<ScriptedRequest> Requests { get; } = new();

    public bool FinishAtOnce { get; set; } = true;

    /// <summary>A bundle of that build name holding text assets, each with its own name as text.</summary>
    public void AddBundle(string name, params string[] assets)
    {
        var builder = new AssetBundleBuilder(name);
        foreach (string asset in assets)
            builder.Add(asset, AssetKind.Text, Encoding.UTF8.GetBytes(asset));
        m_Files[name] = builder.Build();
    }

    /// <summary>The manifest bundle with these full dependency lists.</summary>
    public void AddManifest(params (string Bundle, string[] Dependencies)[] lists)
    {
        byte[] json = BundleManifest.ToJson(lists.Select(l => KeyValuePair.Create(l.Bundle, (IReadOnlyList<string>)l.Dependencies)));
        m_Files[BundleNames.ManifestBundle] = new AssetBundleBuilder(BundleNames.ManifestBundle)
            .Add(BundleNames.ManifestAsset, AssetKind.Manifest, json).Build();
    }

    public int ReadsOf(string name) => Reads.Count(r => r == name);

    public ScriptedRequest Request(string name) => Requests.Last(r => r.Name == name);

    public AssetBundle? Load(string path)
    {
        Reads.Add(NameOf(path));
        return Open(NameOf(path));
    }

    public IAssetBundleRequest LoadAsync(string path)
    {
        Reads.Add(NameOf(path));
        var request = new ScriptedRequest(this, NameOf(path));
        Requests.Add(request);
        if (FinishAtOnce)
            request.Finish();
        return request;
    }

    internal AssetBundle? Open(string name) => m_Files.TryGetValue(name, out byte[]? bytes) ? AssetBundle.LoadFromMemory(bytes) : null;

    private static string NameOf(string path)
    {
        Assert.StartsWith(AppConst.AssetBundleRootPath, path);
        return path[AppConst.AssetBundleRootPath.Length..];
    }
}

internal sealed class ScriptedRequest(ScriptedBundleReader reader, string name) : IAssetBundleRequest
{
    public string Name { get; } = name;

    public bool IsDone { get; private set; }

    public float Progress { get; set; }

    public AssetBundle? Bundle { get; private set; }

    public int Completions { get; private set; }

    public void Finish()
    {
        if (IsDone)
            return;
        Bundle = reader.Open(Name);
        Progress = 1f;
        IsDone = true;
    }

    public void Complete()
    {
        Completions++;
        Finish();
    }
}
