/*
 * Answers which bundle owns a content path and whether a bundle exists, from tables filled once in
 * the constructor. Comparison is ordinal, so callers must pass paths with "/" and bundle names in
 * their normalised form.
 */
namespace Brambleway.PackBuilder;

/// <summary>Which bundle holds each content file, for resolving references by path.</summary>
internal sealed class ContentIndex
{
    private readonly Dictionary<string, (string Bundle, ContentAsset Asset)> m_Owners = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept apart from the owners because a bundle without assets has no entry there.
    /// </summary>
    private readonly HashSet<string> m_Bundles = new(StringComparer.Ordinal);

    public ContentIndex(ContentManifest manifest)
    {
        foreach (ContentBundle bundle in manifest.Bundles)
        {
            m_Bundles.Add(bundle.Name);
            foreach (ContentAsset asset in bundle.Assets)
                m_Owners[asset.Path] = (bundle.Name, asset);
        }
    }

    public bool HasBundle(string name) => m_Bundles.Contains(name);

    public bool TryGetOwner(string path, out (string Bundle, ContentAsset Asset) owner) => m_Owners.TryGetValue(path, out owner);
}
