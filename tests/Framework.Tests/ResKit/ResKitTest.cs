using Brambleway.Engine.Assets;

namespace Olvane.Tests.ResKit;

/// <summary>Base of resource tests: the manager reads through a scripted reader; states are read back compactly.</summary>
public abstract class ResKitTest : FrameworkTest
{
    internal ScriptedBundleReader Reader { get; } = new();

    protected ResKitTest()
    {
        ResourceManager.s_Reader = Reader;
    }

    protected static ResourceManager Manager => ResourceManager.Instance;

    /// <summary>Makes the bundles (each holding a text asset named as the bundle without suffix) and the manifest, then inits.</summary>
    protected void Build(params (string Bundle, string[] Dependencies)[] lists)
    {
        foreach ((string bundle, _) in lists)
            Reader.AddBundle(bundle, bundle.Replace(".assetpack", string.Empty));
        Reader.AddManifest(lists);
        Manager.Init();
        Reader.Reads.Clear();
    }

    /// <summary>"loaded N", "pending N" (in the deletion set) or "none".</summary>
    protected static string State(string bundle)
    {
        if (Manager.m_GameAssets.TryGetValue(bundle, out GameAsset? loaded))
            return $"loaded {loaded.refCount}";
        if (Manager.m_DelGameAssets.TryGetValue(bundle, out GameAsset? pending))
            return $"pending {pending.refCount}";
        return "none";
    }

    protected static string[] States(params string[] bundles) => bundles.Select(State).ToArray();

    protected static LoadInfo Request(string bundle, List<string>? log = null, string? tag = null) => new()
    {
        assetBundleName = bundle,
        resName = bundle.Replace(".assetpack", string.Empty),
        loadCompleted = (res, ab, _) => log?.Add($"{tag ?? res}: {(ab is null ? "no bundle" : State(ab.Name))}"),
    };

    protected static string? Text(string bundle, string asset) => Manager.LoadResSync<TextAsset>(bundle, asset)?.Text;
}
