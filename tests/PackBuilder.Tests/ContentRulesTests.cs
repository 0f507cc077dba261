/*
 * Tests the rules Packer.Run applies to a content folder, using small folders written for each
 * case. A folder holds a bundles.json, which lists bundles and their assets, and the files it
 * names. Good content is built and read back through the manifest or a bundle, which shows the
 * dependencies and asset names the packer worked out. Bad content must give an error and leave the
 * output folder unmade.
 */
using Brambleway.Engine.Assets;
using Brambleway.Engine.Bundles;

namespace Brambleway.PackBuilder.Tests;

public class ContentRulesTests : PackTest
{
    private static byte[] Logo => File.ReadAllBytes(Path.Combine(FixtureContent, "art", "logo.png"));

    /// <summary>
    /// Wraps a bundle list with the version 2.3, which the dependency test expects to find again in
    /// version.txt.
    /// </summary>
    private static string Bundles(string bundles) => "{\"version\":\"2.3\",\"bundles\":" + bundles + "}";

    /// <summary>
    /// Makes a template with one CardView component, so the field names passed in have to be fields
    /// of that class.
    /// </summary>
    private static string Template(string fields) =>
        "{\"components\":[{\"type\":\"CardView\",\"fields\":" + fields + "}]}";

    [Fact]
    public void Dependencies_come_from_references_and_each_list_is_full_with_dependencies_first()
    {
        // The name "A" becomes "a.assetpack". Both a and b refer to c.png by path, which makes c a
        // dependency of each; the null and the plain text among a's fields add none.
        string content = Content(
            ("bundles.json", Bundles("""[{"name":"A","assets":[{"path":"a.template.json"}]},{"name":"b","assets":[{"path":"b.material.json"}]},{"name":"c","assets":[{"path":"c.png","sprite":true}]}]""")),
            ("a.template.json", Template("""{"logo":{"path":"c.png"},"closeButton":null,"title":"x"}""")),
            ("b.material.json", """{"shader":"Unlit","mainTexture":{"path":"c.png"}}"""),
            ("c.png", Logo));
        string output = Path.Combine(Scratch, "out");

        Assert.True(Packer.Run(content, output).Succeeded);
        // Now a names only the asset b, by bundle name and in another letter case. It never
        // mentions c, which has to reach its list through b's material.
        string bAsDependency = Content(
            ("bundles.json", Bundles("""[{"name":"a","assets":[{"path":"a.template.json"}]},{"name":"b","assets":[{"path":"b.material.json"}]},{"name":"c","assets":[{"path":"c.png"}]}]""")),
            ("a.template.json", Template("""{"logo":{"asset":"b","bundle":"B"}}""")),
            ("b.material.json", """{"shader":"Unlit","mainTexture":{"path":"c.png"}}"""),
            ("c.png", Logo));
        string chained = Path.Combine(Scratch, "chained");
        Assert.True(Packer.Run(bAsDependency, chained).Succeeded);

        BundleManifest direct = LoadManifest(output);
        Assert.Equal(["c.assetpack"], direct.GetAllDependencies("a.assetpack"));
        BundleManifest chain = LoadManifest(chained);
        // A bundle's own needs come before it, so loading in list order finds c ready when b is
        // loaded.
        Assert.Equal(["c.assetpack", "b.assetpack"], chain.GetAllDependencies("a.assetpack"));
        Assert.Equal(["c.assetpack"], chain.GetAllDependencies("b.assetpack"));
        Assert.Equal("2.3", File.ReadAllText(Path.Combine(output, "version.txt")));
    }

    /// <summary>
    /// The bundle is unloaded before the manifest is returned, so the manifest must stay readable
    /// after Unload, and a second output's manifest is loaded only once the first bundle is closed.
    /// </summary>
    private static BundleManifest LoadManifest(string output)
    {
        AssetBundle bundle = AssetBundle.LoadFromFile(Path.Combine(output, BundleNames.ManifestBundle))!;
        BundleManifest manifest = bundle.LoadAsset<BundleManifest>(BundleNames.ManifestAsset)!;
        bundle.Unload();
        return manifest;
    }

    /// <summary>
    /// Each row holds a label, the text of bundles.json and a part of the expected error. The rows
    /// share one set of files, written by the test below, and differ only in what bundles.json
    /// picks from it. In "bundle twice", "a" and "A.assetpack" clash because names are lower-cased
    /// and the ending is added only where it is missing. In "cycle", p in a needs c.png in b, while
    /// q in b needs p in a.
    /// </summary>
    public static TheoryData<string, string, string> BadContent() => new()
    {
        { "path leaves the folder", Bundles("""[{"name":"a","assets":[{"path":"../secret.txt"}]}]"""), "\"../secret.txt\" in \"a.assetpack\" is not a path inside the content folder" },
        { "missing file", Bundles("""[{"name":"a","assets":[{"path":"gone.txt"}]}]"""), "\"gone.txt\" in \"a.assetpack\" does not exist" },
        { "unsafe bundle name", Bundles("""[{"name":"../up","assets":[]}]"""), "\"../up\" cannot be a bundle name" },
        { "bundle twice", Bundles("""[{"name":"a","assets":[]},{"name":"A.assetpack","assets":[]}]"""), "bundle \"a.assetpack\" is described twice" },
        { "file in two bundles", Bundles("""[{"name":"a","assets":[{"path":"c.png"}]},{"name":"b","assets":[{"path":"c.png"}]}]"""), "\"c.png\" is placed in \"a.assetpack\" and in \"b.assetpack\"" },
        { "bad version", """{"version":"v1","bundles":[]}""", "version \"v1\" must be whole numbers" },
        { "unknown path", Bundles("""[{"name":"a","assets":[{"path":"x.template.json","name":"x"}]}]"""), "x.template.json: refers to \"nowhere.png\", which no bundle holds" },
        { "unknown cell", Bundles("""[{"name":"a","assets":[{"path":"y.template.json"},{"path":"c.png"}]}]"""), "y.template.json: \"c.png\" holds no asset \"nope\"" },
        { "unknown bundle", Bundles("""[{"name":"a","assets":[{"path":"z.template.json"}]}]"""), "z.template.json: refers to bundle \"other.assetpack\", which the build does not make" },
        { "broken json", Bundles("""[{"name":"a","assets":[{"path":"broken.template.json"}]}]"""), "broken.template.json: not valid JSON for a template" },
        { "two textures of one name", Bundles("""[{"name":"a","assets":[{"path":"c.png"},{"path":"d.png","name":"c"}]}]"""), "a.assetpack: two assets of kind texture are named \"c\"" },
        { "sprites on text", Bundles("""[{"name":"a","assets":[{"path":"t.txt","sprite":true}]}]"""), "\"t.txt\" is not a texture, so it has no sprites" },
        { "cycle", Bundles("""[{"name":"a","assets":[{"path":"p.template.json"}]},{"name":"b","assets":[{"path":"q.template.json"},{"path":"c.png"}]}]"""), "bundles need each other: a.assetpack -> b.assetpack -> a.assetpack" },
    };

    /// <summary>
    /// The first argument only labels the case in the test output. A row passes when some error
    /// contains the expected text, so further errors may come with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadContent))]
    public void Bad_content_is_reported_and_nothing_is_written(string _, string bundles, string error)
    {
        // Two names are left out, because their absence is what the rows test: gone.txt, listed in
        // a bundle, and nowhere.png, which x.template.json refers to.
        string content = Content(
            ("bundles.json", bundles),
            ("c.png", Logo),
            ("d.png", Logo),
            ("t.txt", "text"),
            ("x.template.json", Template("""{"logo":{"path":"nowhere.png"}}""")),
            ("y.template.json", Template("""{"okIcon":{"path":"c.png","name":"nope"}}""")),
            ("z.template.json", Template("""{"okIcon":{"asset":"c","bundle":"other"}}""")),
            ("p.template.json", Template("""{"logo":{"path":"c.png"}}""")),
            ("q.template.json", Template("""{"title":"t","closeButton":{"asset":"p","bundle":"a"}}""")),
            ("broken.template.json", "{\"components\":["));
        string output = Path.Combine(Scratch, "out");

        PackResult result = Packer.Run(content, output);

        Assert.Contains(result.Errors, e => e.Contains(error));
        // The folder itself must not exist, so the content has to be checked in full before the
        // first write.
        Assert.False(Directory.Exists(output));
    }

    [Fact]
    public void A_bundle_no_longer_described_is_removed_from_the_output()
    {
        // Both runs share this folder, so the second finds the bundles of the first. A bundle
        // without assets still gets a file, or there would be nothing to remove.
        string output = Path.Combine(Scratch, "out");
        Packer.Run(Content(("bundles.json", Bundles("""[{"name":"a","assets":[]},{"name":"ui/b","assets":[]}]"""))), output);

        PackResult result = Packer.Run(Content(("bundles.json", Bundles("""[{"name":"a","assets":[]}]"""))), output);

        Assert.Equal(["ui/b.assetpack"], result.Removed);
        Assert.DoesNotContain("ui/b.assetpack", File.ReadAllText(Path.Combine(output, "files.txt")));
    }

    [Theory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "no-such-folder", "out" }, 1)]
    public void The_command_line_tells_usage_and_failure_by_its_exit_code(string[] args, int code)
    {
        // Calls the program's entry point inside the test process, so the exit code comes back as
        // its return value. The brackets wrap the string array as a single argument; passed bare,
        // its elements would be taken as separate arguments.
        object? exit = typeof(Packer).Assembly.EntryPoint!.Invoke(null, [args]);

        Assert.Equal(code, exit);
    }

    [Fact]
    public void A_texture_and_its_sprite_share_a_name_and_atlas_cells_name_their_own()
    {
        // "sprite" makes a sprite of the whole texture under the texture's own name, and "sprites"
        // adds cells given as x, y, width and height.
        string content = Content(
            ("bundles.json", Bundles("""[{"name":"a","assets":[{"path":"c.png","sprite":true,"sprites":[{"name":"cell","rect":[0,0,8,8],"pivot":[0,0]}]}]}]""")),
            ("c.png", Logo));
        string output = Path.Combine(Scratch, "out");

        Packer.Run(content, output);

        AssetBundle bundle = AssetBundle.LoadFromFile(Path.Combine(output, "a.assetpack"))!;
        // Names have to be unique only within one kind of asset, so the requested type decides
        // which "c" is loaded. The sprite must point to the same texture object, not to a copy.
        Assert.Same(bundle.LoadAsset<Texture2D>("c"), bundle.LoadAsset<Sprite>("c")!.Texture);
        Assert.Equal(8f, bundle.LoadAsset<Sprite>("cell")!.Rect.Width);
    }
}
