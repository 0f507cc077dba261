/*
 * Checks how a bundle manifest turns its JSON dependency lists into the lists it hands out. Each
 * test packs the JSON into a manifest bundle and loads it through the normal asset path. Good
 * lists must come back unchanged and in order, while a bad dependency must be logged and dropped.
 * The broken cases are then walked to prove that no cycle is left.
 */
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Logging;

namespace Brambleway.Engine.Tests.Bundles;

public class ManifestTests : HostTest
{
    private BundleManifest Load(string bundlesJson) =>
        Samples.Load(new AssetBundleBuilder(BundleNames.ManifestBundle)
                .Add(BundleNames.ManifestAsset, AssetKind.Manifest, Samples.Utf8("{\"bundles\":" + bundlesJson + "}")))
            .LoadAsset<BundleManifest>(BundleNames.ManifestAsset)!;

    [Fact]
    public void The_manifest_gives_each_bundles_full_list_in_its_order()
    {
        BundleManifest manifest = Load("""{"a.assetpack":["c.assetpack","b.assetpack"],"b.assetpack":["c.assetpack"],"c.assetpack":[]}""");

        Assert.Equal(["a.assetpack", "b.assetpack", "c.assetpack"], manifest.GetAllAssetBundles());
        // The file's order is kept: "c" stays ahead of "b", which sorting would swap.
        Assert.Equal(["c.assetpack", "b.assetpack"], manifest.GetAllDependencies("a.assetpack"));
        Assert.Empty(manifest.GetAllDependencies("c.assetpack"));
        // An unknown bundle gives an empty list, the same as one without dependencies, and logs no
        // error.
        Assert.Empty(manifest.GetAllDependencies("unknown.assetpack"));
        Assert.Empty(Captured.Messages(LogType.Error));
    }

    /// <summary>
    /// Rows give the JSON, the bundle to query, the dependencies it keeps and the expected error.
    /// In the three-bundle cycle a needs c, c needs b and b needs a. The link dropped is b to a,
    /// although c's list comes after b's, so the check has to see later lists too.
    /// </summary>
    public static TheoryData<string, string, string[], string> BrokenLists() => new()
    {
        { """{"a":["a","b"],"b":[]}""", "a", ["b"], "bundle manifest: \"a\" lists itself; dropped" },
        { """{"a":["x","b"],"b":[]}""", "a", ["b"], "bundle manifest: \"a\" lists the unknown bundle \"x\"; dropped" },
        { """{"a":["b","b"],"b":[]}""", "a", ["b"], "bundle manifest: \"a\" lists \"b\" twice; dropped" },
        { """{"a":["../up","b"],"b":[],"../up":[]}""", "a", ["b"], "bundle manifest: \"../up\" is not a safe bundle name; dropped" },
        { """{"a":["b"],"b":["a"]}""", "b", [], "bundle manifest: \"b\" lists \"a\", which depends on \"b\" again (a cycle); dropped" },
        { """{"a":["c"],"b":["a"],"c":["b"]}""", "b", [], "bundle manifest: \"b\" lists \"a\", which depends on \"b\" again (a cycle); dropped" },
        { """{"a":["b"],"b":[],"a":["c"]}""", "a", ["b"], "bundle manifest: \"a\" is given twice; the second list is dropped" },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void A_bad_dependency_is_reported_and_dropped_so_the_lists_never_loop(string bundles, string name, string[] kept, string error)
    {
        BundleManifest manifest = Load(bundles);

        Assert.Equal(kept, manifest.GetAllDependencies(name));
        Assert.Contains(error, Captured.Messages(LogType.Error));
        AssertAcyclic(manifest);
    }

    /// <summary>
    /// Follows each dependency path from each bundle. Among n bundles a path without repeats has at
    /// most n - 1 links, so a greater depth than n proves a cycle, and the assert stops a walk that
    /// would otherwise not end. With a and b needing each other, depth 3 exceeds 2 and fails.
    /// </summary>
    private static void AssertAcyclic(BundleManifest manifest)
    {
        foreach (string start in manifest.GetAllAssetBundles())
        {
            var stack = new Stack<(string Name, int Depth)>([(start, 0)]);
            while (stack.TryPop(out (string Name, int Depth) item))
            {
                Assert.InRange(item.Depth, 0, manifest.GetAllAssetBundles().Count);
                foreach (string dependency in manifest.GetAllDependencies(item.Name))
                    stack.Push((dependency, item.Depth + 1));
            }
        }
    }
}
