/*
 * Builds the whole fixture content folder and checks the result from the outside. One test loads
 * the bundles back through the engine and follows the references of a cloned card. The others look
 * at the files on disk: the list in files.txt with its hashes and sizes, the version, and whether
 * equal content gives equal bytes.
 */
using System.Security.Cryptography;
using Brambleway.Engine;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace Brambleway.PackBuilder.Tests;

public class FixtureContentTests : PackTest
{
    [Fact]
    public void A_content_folder_builds_into_bundles_that_the_host_loads_back_with_their_references()
    {
        string output = Path.Combine(Scratch, "out");

        PackResult result = Packer.Run(FixtureContent, output);

        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        BundleManifest manifest = AssetBundle.LoadFromFile(Path.Combine(output, BundleNames.ManifestBundle))!
            .LoadAsset<BundleManifest>(BundleNames.ManifestAsset)!;
        // In ordinal order "/" comes before "_", which puts ui/nested_card ahead of ui_card.
        Assert.Equal(["shared.assetpack", "ui/nested_card.assetpack", "ui_card.assetpack"], manifest.GetAllAssetBundles().Order(StringComparer.Ordinal));
        Assert.Equal(["shared.assetpack"], manifest.GetAllDependencies("ui_card.assetpack"));
        Assert.Equal(["shared.assetpack"], manifest.GetAllDependencies("ui/nested_card.assetpack"));
        Assert.Empty(manifest.GetAllDependencies("shared.assetpack"));

        // The manifest names this bundle as a dependency of ui_card, so it is loaded before the
        // card is taken from there.
        Assert.NotNull(AssetBundle.LoadFromFile(Path.Combine(output, "shared.assetpack")));
        AssetBundle ui = AssetBundle.LoadFromFile(Path.Combine(output, "ui_card.assetpack"))!;
        SceneObject card = ui.LoadAsset<SceneObject>("Card")!.Clone();

        CardView view = card.GetComponent<CardView>()!;
        Assert.Equal(("Card", new Color(58 / 255f, 125 / 255f, 68 / 255f)), (view.title, view.accent));
        Assert.Equal((64, 64), (view.logo!.Texture.Width, view.logo.Texture.Height));
        Assert.Equal(("icon_ok", 16f), (view.okIcon!.Name, view.okIcon.Rect.Width));
        Assert.Equal(16f, view.closeIcon!.Rect.X);
        // The reference must lead to the button of the clone; one still pointing into the loaded
        // template would fail here.
        Assert.Same(card.FindChild("CloseButton"), view.closeButton);
        Assert.DoesNotContain(Captured.Entries, e => e.Type != LogType.Log);
    }

    [Fact]
    public void Files_txt_lists_every_package_file_with_its_md5_and_size_and_version_txt_holds_the_version()
    {
        string output = Path.Combine(Scratch, "out");
        Directory.CreateDirectory(Path.Combine(output, "dll"));
        // Put there by hand before the build: the packer has to keep and list a file it did not
        // make.
        File.WriteAllBytes(Path.Combine(output, "dll", "HotUpdate.dll.bytes"), [1, 2, 3]);

        Packer.Run(FixtureContent, output);

        string[] lines = File.ReadAllText(Path.Combine(output, "files.txt")).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Each line reads path|md5|size, with forward slashes on every platform. Neither files.txt
        // nor version.txt is in the list.
        Assert.Equal(["assetpacks", "dll/HotUpdate.dll.bytes", "shared.assetpack", "ui/nested_card.assetpack", "ui_card.assetpack"], lines.Select(l => l.Split('|')[0]));
        foreach (string line in lines)
        {
            string[] fields = line.Split('|');
            byte[] bytes = File.ReadAllBytes(Path.Combine(output, fields[0]));
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), fields[1]);
            Assert.Equal(bytes.Length.ToString(), fields[2]);
        }
        Assert.Equal("3.1.4", File.ReadAllText(Path.Combine(output, "version.txt")));
    }

    [Fact]
    public void The_same_content_gives_the_same_bytes_and_an_unchanged_build_rewrites_nothing()
    {
        string first = Path.Combine(Scratch, "first");
        string second = Path.Combine(Scratch, "second");

        Packer.Run(FixtureContent, first);
        Packer.Run(FixtureContent, second);
        // The third run goes into the first folder again, so the bytes compared below are those
        // left after it.
        PackResult again = Packer.Run(FixtureContent, first);

        string[] files = Directory.GetFiles(first, "*", SearchOption.AllDirectories);
        // Without this check an empty folder would pass, because the loop would compare nothing.
        Assert.NotEmpty(files);
        foreach (string file in files)
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(second, Path.GetRelativePath(first, file))));
        Assert.Empty(again.Written);
    }
}
