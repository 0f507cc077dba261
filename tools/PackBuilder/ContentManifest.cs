/*
 * Turns the content folder's manifest into sorted bundles of checked assets. The public Read opens
 * and parses the file, the private Read walks the bundles, and ReadAsset checks one entry with the
 * help of Classify and ReadCell. Problems are handled in two ways: a bad name, path or kind adds
 * an error and skips that entry so that reading goes on, while JSON of the wrong shape throws and
 * ends the whole read with null. A returned manifest can therefore be incomplete, and callers must
 * look at the error list as well.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Brambleway.Engine.Bundles;
using RectangleF = System.Drawing.RectangleF;

namespace Brambleway.PackBuilder;

/// <summary>
/// The content folder's "bundles.json": the resource version and which files go into which bundle.
/// <code>
/// {"version":"1.0.0","bundles":[
///   {"name":"common","assets":[{"path":"common/logo.png","sprite":true},
///                              {"path":"common/atlas.png","sprites":[{"name":"btn","rect":[0,0,32,32]}]}]},
///   {"name":"ui_samplepanel","assets":[{"path":"ui/SamplePanel.template.json"}]}]}
/// </code>
/// Bundle names are lower-cased and get ".assetpack" unless they carry it. An asset's kind follows from
/// its file name (".template.json", ".material.json", ".mesh.json", ".png", ".ttf"/".otf",
/// ".wav"/".ogg", text files, anything else as bytes) unless "kind" says otherwise; its name is the
/// file name without that ending unless "name" says otherwise.
/// </summary>
internal sealed partial class ContentManifest
{
    public const string FileName = "bundles.json";

    /// <summary>
    /// Classify takes the first ending that fits, so the longer ".template.json", ".material.json"
    /// and ".mesh.json" must stay ahead of ".json", or those files would become plain text.
    /// </summary>
    private static readonly (string Ending, AssetKind Kind)[] s_Endings =
    [
        (".template.json", AssetKind.Template),
        (".material.json", AssetKind.Material),
        (".mesh.json", AssetKind.Mesh),
        (".png", AssetKind.Texture),
        (".ttf", AssetKind.Font),
        (".otf", AssetKind.Font),
        (".wav", AssetKind.Audio),
        (".ogg", AssetKind.Audio),
        (".txt", AssetKind.Text),
        (".json", AssetKind.Text),
        (".xml", AssetKind.Text),
        (".csv", AssetKind.Text),
    ];

    private ContentManifest(string version, IReadOnlyList<ContentBundle> bundles)
    {
        Version = version;
        Bundles = bundles;
    }

    public string Version { get; }

    /// <summary>The bundles, sorted by name.</summary>
    public IReadOnlyList<ContentBundle> Bundles { get; }

    /// <summary>
    /// Lower-casing comes first so that the ordinal test also recognises a suffix typed in
    /// capitals. Applying this to an already normalised name changes nothing.
    /// </summary>
    public static string NormaliseBundleName(string name)
    {
        string lower = name.ToLowerInvariant();
        return lower.EndsWith(BundleNames.Suffix, StringComparison.Ordinal) ? lower : lower + BundleNames.Suffix;
    }

    /// <summary>Reads the manifest; every problem found is added to <paramref name="errors"/>.</summary>
    public static ContentManifest? Read(string contentFolder, List<string> errors)
    {
        string path = Path.Combine(contentFolder, FileName);
        if (!File.Exists(path))
        {
            errors.Add($"{path}: no content manifest");
            return null;
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The elements are only valid while the document is open, so everything is copied into
            // strings, numbers and records before this returns.
            return Read(document.RootElement, contentFolder, errors);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            errors.Add($"{path}: {ex.Message}");
            return null;
        }
    }

    private static ContentManifest Read(JsonElement root, string contentFolder, List<string> errors)
    {
        // A missing version means "1.0.0", but an explicit null becomes empty text and fails the
        // pattern below.
        string version = root.TryGetProperty("version", out JsonElement v) ? v.GetString() ?? string.Empty : "1.0.0";
        if (!VersionPattern().IsMatch(version))
            errors.Add($"{FileName}: version \"{version}\" must be whole numbers joined by \".\", at least a major and a minor part");
        // Sorted by ordinal name, which gives Bundles its order without a later sort.
        var bundles = new SortedDictionary<string, ContentBundle>(StringComparer.Ordinal);
        // Maps each asset path to the bundle that claimed it first, across all bundles.
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonElement item in root.GetProperty("bundles").EnumerateArray())
        {
            string given = item.GetProperty("name").GetString() ?? string.Empty;
            string name = NormaliseBundleName(given);
            // The name is tested as given, before the suffix is added. A rejected bundle is
            // skipped with its assets unread, so problems inside it are not reported in this run.
            if (!BundleNames.IsSafe(given))
            {
                errors.Add($"{FileName}: \"{given}\" cannot be a bundle name");
                continue;
            }
            // Compares normalised names, so "UI" and "ui" count as the same bundle.
            if (bundles.ContainsKey(name))
            {
                errors.Add($"{FileName}: bundle \"{name}\" is described twice");
                continue;
            }
            var assets = new List<ContentAsset>();
            foreach (JsonElement entry in item.GetProperty("assets").EnumerateArray())
            {
                ContentAsset? asset = ReadAsset(entry, name, contentFolder, errors);
                if (asset is null)
                    continue;
                // Also catches a path listed twice in one bundle; the message then names that
                // bundle twice.
                if (!owners.TryAdd(asset.Path, name))
                {
                    errors.Add($"{FileName}: \"{asset.Path}\" is placed in \"{owners[asset.Path]}\" and in \"{name}\"");
                    continue;
                }
                assets.Add(asset);
            }
            // Sorting by path makes the result independent of the order in the manifest. A bundle
            // whose assets were all rejected is still added, with an empty list.
            bundles.Add(name, new ContentBundle(name, assets.OrderBy(static a => a.Path, StringComparer.Ordinal).ToArray()));
        }
        return new ContentManifest(version, bundles.Values.ToArray());
    }

    /// <summary>
    /// Null means that the reason is already in the error list. A missing "path" or a value of the
    /// wrong type throws instead and ends the whole read.
    /// </summary>
    private static ContentAsset? ReadAsset(JsonElement entry, string bundle, string contentFolder, List<string> errors)
    {
        // Slashes are unified first because the safety test, the duplicate check and Classify all
        // work on this form.
        string path = (entry.GetProperty("path").GetString() ?? string.Empty).Replace('\\', '/');
        if (!BundleNames.IsSafe(path))
        {
            errors.Add($"{FileName}: \"{path}\" in \"{bundle}\" is not a path inside the content folder");
            return null;
        }
        if (!File.Exists(Path.Combine(contentFolder, path)))
        {
            errors.Add($"{FileName}: \"{path}\" in \"{bundle}\" does not exist");
            return null;
        }
        (string stem, AssetKind kind) = Classify(path);
        // TryParse writes into the same variable, so a given kind replaces the one from the
        // ending. The stem stays: "data.json" with kind "bytes" is still named "data".
        if (entry.TryGetProperty("kind", out JsonElement k) && !Enum.TryParse(k.GetString(), ignoreCase: true, out kind))
        {
            errors.Add($"{FileName}: \"{path}\" has an unknown kind \"{k.GetString()}\"");
            return null;
        }
        // Classify never yields these two, so only an explicit "kind" gets here.
        if (kind is AssetKind.Sprite or AssetKind.Manifest)
        {
            errors.Add($"{FileName}: \"{path}\": sprites come from textures (\"sprite\", \"sprites\"), and the build writes the manifest itself");
            return null;
        }
        string name = entry.TryGetProperty("name", out JsonElement n) ? n.GetString() ?? stem : stem;
        bool sprite = entry.TryGetProperty("sprite", out JsonElement s) && s.GetBoolean();
        var cells = new List<SpriteCell>();
        if (entry.TryGetProperty("sprites", out JsonElement list))
        {
            foreach (JsonElement cell in list.EnumerateArray())
                cells.Add(ReadCell(cell));
        }
        // Tested after "kind" has been applied, so the final kind decides. An empty "sprites" list
        // passes for any kind.
        if ((sprite || cells.Count > 0) && kind != AssetKind.Texture)
        {
            errors.Add($"{FileName}: \"{path}\" is not a texture, so it has no sprites");
            return null;
        }
        return new ContentAsset(path, name, kind, sprite, cells);
    }

    /// <summary>
    /// Bad cells throw rather than add an error, so one of them makes the public Read return null.
    /// </summary>
    private static SpriteCell ReadCell(JsonElement cell)
    {
        float[] r = cell.GetProperty("rect").EnumerateArray().Select(static x => x.GetSingle()).ToArray();
        // The length is tested first, which keeps the size tests from indexing past a short array.
        if (r.Length != 4 || r[2] <= 0 || r[3] <= 0)
            throw new FormatException($"sprite \"{cell.GetProperty("name").GetString()}\": \"rect\" is [x, y, width, height] with a positive size");
        Vector2 pivot = new(0.5f);
        if (cell.TryGetProperty("pivot", out JsonElement p))
        {
            float[] xy = p.EnumerateArray().Select(static x => x.GetSingle()).ToArray();
            pivot = xy.Length == 2 ? new Vector2(xy[0], xy[1]) : throw new FormatException("\"pivot\" is [x, y]");
        }
        return new SpriteCell(cell.GetProperty("name").GetString() ?? string.Empty, new RectangleF(r[0], r[1], r[2], r[3]), pivot);
    }

    /// <summary>
    /// Gives "SamplePanel" and Template for "ui/SamplePanel.template.json"; an unlisted ending such
    /// as in "a.tar.gz" gives "a.tar" and Bytes.
    /// </summary>
    private static (string Stem, AssetKind Kind) Classify(string path)
    {
        // Without a slash LastIndexOf returns -1, so the slice starts at 0 and keeps the whole
        // text.
        string file = path[(path.LastIndexOf('/') + 1)..];
        foreach ((string ending, AssetKind kind) in s_Endings)
        {
            // The length test refuses an ending that would leave no stem: a file called
            // ".template.json" goes on to match ".json" and gets the stem ".template".
            if (file.EndsWith(ending, StringComparison.OrdinalIgnoreCase) && file.Length > ending.Length)
                return (file[..^ending.Length], kind);
        }
        return (Path.GetFileNameWithoutExtension(file), AssetKind.Bytes);
    }

    /// <summary>
    /// At least one dot is required: "1.0" and "1.0.0" match, "1" and "1." do not.
    /// </summary>
    [GeneratedRegex(@"^\d+(\.\d+)+$")]
    private static partial Regex VersionPattern();
}
