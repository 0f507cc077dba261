/*
 * Compares the file list of the built package with the bundles that content/bundles.json
 * describes, then checks that each listed path exists on disk under the package folder.
 */
using System.Text.Json;

namespace Brambleway.EndToEnd.Game;

/// <summary>The sample game's package as the build makes it from the repository's content folder.</summary>
public sealed class SamplePackageTests
{
    [Fact]
    public void The_package_lists_every_bundle_the_content_describes_the_manifest_and_the_game()
    {
        string package = Path.Combine(AppContext.BaseDirectory, "PackageContent");
        using JsonDocument described = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repository.Root(), "content", "bundles.json")));
        // The build's naming rule, repeated here: the name in lower case plus the suffix, so a
        // bundle "UI_Main" is expected as "ui_main.assetpack".
        IEnumerable<string> bundles = described.RootElement.GetProperty("bundles").EnumerateArray()
            .Select(static b => b.GetProperty("name").GetString()!.ToLowerInvariant() + ".assetpack");

        string[] listed = File.ReadAllLines(Path.Combine(package, "files.txt")).Select(static l => l.Split('|')[0]).ToArray();

        // Sorting both sides makes the order of the list irrelevant, while a missing, extra or
        // doubled bundle still fails.
        Assert.Equal(bundles.Order(StringComparer.Ordinal), listed.Where(static p => p.EndsWith(".assetpack", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        Assert.Contains("assetpacks", listed);
        Assert.Contains("dll/HotUpdate.dll.bytes", listed);
        Assert.All(listed, path => Assert.True(File.Exists(Path.Combine(package, path)), path));
    }
}
