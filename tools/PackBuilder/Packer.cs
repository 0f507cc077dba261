using System.Text.Json;
using System.Text.Json.Nodes;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Storage;

namespace Brambleway.PackBuilder;

/// <summary>
/// Builds the package content from a content folder: one bundle file per bundle of "bundles.json", the
/// manifest bundle with every bundle's full dependency list (derived from the references of templates
/// and materials), "files.txt" and "version.txt". The same content gives the same bytes; files whose
/// bytes are unchanged are not rewritten, and bundle files no longer described are removed. Nothing is
/// written when the content has errors.
/// </summary>
public static class Packer
{
    public static PackResult Run(string contentFolder, string outputFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        ArgumentNullException.ThrowIfNull(outputFolder);
        var errors = new List<string>();
        ContentManifest? manifest = ContentManifest.Read(contentFolder, errors);
        // A manifest that is not null may still lack entries that were skipped as wrong. Building
        // on would make ContentIndex miss those files, so errors stop the run here too.
        if (manifest is null || errors.Count > 0)
            return new PackResult(errors, [], []);

        var content = new ContentIndex(manifest);
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        // Holds direct needs only; FullLists adds the indirect ones once every bundle has been
        // read.
        var direct = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (ContentBundle bundle in manifest.Bundles)
        {
            (byte[] bytes, SortedSet<string> dependencies) = BuildBundle(bundle, contentFolder, content, errors);
            files[bundle.Name] = bytes;
            direct[bundle.Name] = dependencies;
        }
        Dictionary<string, IReadOnlyList<string>> lists = DependencyOrder.FullLists(direct, errors);
        if (errors.Count > 0)
            return new PackResult(errors, [], []);

        // A bundle caught in a cycle gets no list, so this lookup relies on the error check above
        // having returned first.
        byte[] manifestJson = BundleManifest.ToJson(manifest.Bundles.Select(b => KeyValuePair.Create(b.Name, lists[b.Name])));
        files[BundleNames.ManifestBundle] = new AssetBundleBuilder(BundleNames.ManifestBundle)
            .Add(BundleNames.ManifestAsset, AssetKind.Manifest, manifestJson, "manifest.json")
            .Build();
        return Write(outputFolder, files, manifest.Version);
    }

    private static (byte[], SortedSet<string>) BuildBundle(ContentBundle bundle, string contentFolder, ContentIndex content, List<string> errors)
    {
        var builder = new AssetBundleBuilder(bundle.Name);
        var dependencies = new SortedSet<string>(StringComparer.Ordinal);
        // Keyed by name and kind together, so "logo" may be both a texture and a sprite, but not
        // two textures.
        var names = new HashSet<(string, AssetKind)>();
        foreach (ContentAsset asset in bundle.Assets)
        {
            string file = asset.Path;
            byte[] bytes = File.ReadAllBytes(Path.Combine(contentFolder, file));
            try
            {
                bytes = Prepare(asset, bytes, bundle.Name, content, dependencies, errors);
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
            {
                // The loop goes on to the next asset so that one run can report several bad files.
                // The bundle built without this one is never written, because Run stops on the
                // error.
                errors.Add($"{file}: not valid JSON for a {asset.Kind.ToString().ToLowerInvariant()}: {ex.Message}");
                continue;
            }
            // Bytes are claimed as text, so "data.txt" and "data.bin" in one bundle clash over the
            // name "data".
            Claim(names, asset.Name, asset.Kind == AssetKind.Bytes ? AssetKind.Text : asset.Kind, bundle.Name, errors);
            builder.Add(asset.Name, asset.Kind, bytes, file);
            if (asset.Sprite)
            {
                // The whole-image sprite takes the texture's own name, so an atlas cell of that
                // name in the same bundle is reported as a clash.
                Claim(names, asset.Name, AssetKind.Sprite, bundle.Name, errors);
                builder.AddSprite(asset.Name, asset.Name);
            }
            foreach (SpriteCell cell in asset.Cells)
            {
                Claim(names, cell.Name, AssetKind.Sprite, bundle.Name, errors);
                builder.AddSprite(cell.Name, asset.Name, cell.Rect, cell.Pivot);
            }
        }
        return (builder.Build(), dependencies);
    }

    private static byte[] Prepare(ContentAsset asset, byte[] bytes, string bundle, ContentIndex content, SortedSet<string> dependencies, List<string> errors)
    {
        if (asset.Kind is not (AssetKind.Template or AssetKind.Material or AssetKind.Mesh))
            return bytes;
        // Parsing a file that holds only null returns null. The FormatException thrown for it is
        // one that BuildBundle catches and reports with the file's path.
        JsonNode root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
            ?? throw new FormatException("the file holds null");
        // A mesh is parsed only to prove that it is valid JSON; its bytes go into the bundle
        // unchanged, comments included.
        if (asset.Kind == AssetKind.Mesh)
            return bytes;
        var rewriter = new ReferenceRewriter(content, bundle, asset.Path, errors);
        byte[] rewritten = asset.Kind == AssetKind.Template ? rewriter.Template(root) : rewriter.Material(root);
        // The rewriter serves a single file, so its findings are merged into the set that
        // BuildBundle keeps for the whole bundle.
        dependencies.UnionWith(rewriter.Dependencies);
        return rewritten;
    }

    private static void Claim(HashSet<(string, AssetKind)> names, string name, AssetKind kind, string bundle, List<string> errors)
    {
        if (!names.Add((name, kind)))
            errors.Add($"{bundle}: two assets of kind {kind.ToString().ToLowerInvariant()} are named \"{name}\"");
    }

    private static PackResult Write(string outputFolder, SortedDictionary<string, byte[]> files, string version)
    {
        Directory.CreateDirectory(outputFolder);
        var written = new List<string>();
        var removed = new List<string>();
        // ToArray finishes the listing before the loop starts to delete files from the same
        // folders.
        foreach (string stale in Directory.EnumerateFiles(outputFolder, "*" + BundleNames.Suffix, SearchOption.AllDirectories).ToArray())
        {
            // The path relative to the output folder, joined by "/", has the same form as the keys
            // of files, so bundles in subfolders are matched too.
            string relative = Path.GetRelativePath(outputFolder, stale).Replace('\\', '/');
            if (!files.ContainsKey(relative))
            {
                File.Delete(stale);
                removed.Add(relative);
            }
        }
        foreach ((string name, byte[] bytes) in files)
            WriteIfChanged(outputFolder, name, bytes, written);
        WriteIfChanged(outputFolder, PackageListing.VersionName, PackageListing.Version(version), written);
        // Must come last: the list holds the hash and size of what is in the folder now, so stale
        // bundles have to be gone and new ones in place.
        WriteIfChanged(outputFolder, PackageListing.FilesName, PackageListing.Files(outputFolder), written);
        return new PackResult([], written, removed);
    }

    private static void WriteIfChanged(string folder, string relative, byte[] bytes, List<string> written)
    {
        string path = Path.Combine(folder, relative);
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        SafeFile.WriteAllBytes(path, bytes);
        written.Add(relative);
    }
}
