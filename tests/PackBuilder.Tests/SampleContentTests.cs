/*
 * Packs the repository's real content folder and checks what lands in the output: bundles that the
 * engine loads back with their references, the file list with its hashes, the version text, and
 * repeatable bytes. The test runner makes a new instance for each test, so the outputs never meet:
 * they lie in a scratch folder of that test. The expected names, colours and sizes mirror the
 * content folder, so a change to the sample content has to be matched here.
 */
using System.Security.Cryptography;
using Brambleway.Engine;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace Brambleway.PackBuilder.Tests;

public class SampleContentTests : PackTest
{
    [Fact]
    public void The_repository_content_builds_into_bundles_that_the_host_loads_back_with_their_references()
    {
        string output = Path.Combine(Scratch, "out");

        PackResult result = Packer.Run(RepositoryContent, output);

        // The packer's own errors serve as the failure message, because a bare false would not
        // tell which content was refused.
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        BundleManifest manifest = AssetBundle.LoadFromFile(Path.Combine(output, BundleNames.ManifestBundle))!
            .LoadAsset<BundleManifest>(BundleNames.ManifestAsset)!;
        Assert.Equal(["bgm_main.assetpack", "common.assetpack", "sfx_click.assetpack", "ui_dialogpanel.assetpack", "ui_mainpanel.assetpack", "ui_playhud.assetpack", "ui_samplepanel.assetpack"],
            manifest.GetAllAssetBundles().Order());
        Assert.Equal(["common.assetpack"], manifest.GetAllDependencies("ui_samplepanel.assetpack"));
        Assert.Equal(["common.assetpack"], manifest.GetAllDependencies("ui_mainpanel.assetpack"));

        // The dependencies are loaded before the panel, so that its references into
        // common.assetpack have something to resolve to.
        foreach (string dependency in manifest.GetAllDependencies("ui_samplepanel.assetpack"))
            Assert.NotNull(AssetBundle.LoadFromFile(Path.Combine(output, dependency)));
        AssetBundle ui = AssetBundle.LoadFromFile(Path.Combine(output, "ui_samplepanel.assetpack"))!;
        SceneObject panel = ui.LoadAsset<SceneObject>("SamplePanel")!.Clone();

        SamplePanelView view = panel.GetComponent<SamplePanelView>()!;
        Assert.Equal(("Brambleway", new Color(58 / 255f, 125 / 255f, 68 / 255f)), (view.title, view.accent));
        Assert.Equal((64, 64), (view.logo!.Texture.Width, view.logo.Texture.Height));
        Assert.Equal(("icon_ok", 16f), (view.okIcon!.Name, view.okIcon.Rect.Width));
        Assert.Equal(16f, view.closeIcon!.Rect.X);
        // The reference must lead to the button inside this clone; one still pointing into the
        // loaded asset would be a different object and fail.
        Assert.Same(panel.FindChild("CloseButton"), view.closeButton);
        // A warning or error logged while packing or loading fails the test, even when the values
        // came out right.
        Assert.DoesNotContain(Captured.Entries, e => e.Type != LogType.Log);
    }

    [Fact]
    public void Files_txt_lists_every_package_file_with_its_md5_and_size_and_version_txt_holds_the_version()
    {
        string output = Path.Combine(Scratch, "out");
        Directory.CreateDirectory(Path.Combine(output, "dll"));
        // Placed before packing, to show that a file the packer did not build is listed too, by
        // its path with a forward slash.
        File.WriteAllBytes(Path.Combine(output, "dll", "HotUpdate.dll.bytes"), [1, 2, 3]);

        Packer.Run(RepositoryContent, output);

        string[] lines = File.ReadAllText(Path.Combine(output, "files.txt")).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The order of the lines is checked as well, and neither files.txt nor version.txt appears
        // in the list.
        Assert.Equal(["assetpacks", "bgm_main.assetpack", "common.assetpack", "dll/HotUpdate.dll.bytes", "sfx_click.assetpack", "ui_dialogpanel.assetpack", "ui_mainpanel.assetpack",
            "ui_playhud.assetpack", "ui_samplepanel.assetpack"], lines.Select(l => l.Split('|')[0]));
        foreach (string line in lines)
        {
            string[] fields = line.Split('|');
            byte[] bytes = File.ReadAllBytes(Path.Combine(output, fields[0]));
            // A line reads path|md5|size, with the hash in lower-case hex; the three-byte dll
            // file, for instance, ends in "|3".
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), fields[1]);
            Assert.Equal(bytes.Length.ToString(), fields[2]);
        }
        Assert.Equal("1.0.0", File.ReadAllText(Path.Combine(output, "version.txt")));
    }

    [Fact]
    public void The_same_content_gives_the_same_bytes_and_an_unchanged_build_rewrites_nothing()
    {
        string first = Path.Combine(Scratch, "first");
        string second = Path.Combine(Scratch, "second");

        Packer.Run(RepositoryContent, first);
        Packer.Run(RepositoryContent, second);
        // Packing into the first folder again finds its output up to date, so Written stays empty,
        // while the second folder shows that the bytes do not depend on where they are written.
        PackResult again = Packer.Run(RepositoryContent, first);

        foreach (string file in Directory.GetFiles(first))
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(second, Path.GetFileName(file))));
        Assert.Empty(again.Written);
    }
}
