namespace Brambleway.Engine.Bundles;

/// <summary>Fixed names of the bundle format and the check that keeps a bundle name inside its folder.</summary>
public static class BundleNames
{
    /// <summary>File suffix of every bundle but the manifest bundle.</summary>
    public const string Suffix = ".assetpack";

    /// <summary>File name of the manifest bundle, beside the other bundles; it has no suffix.</summary>
    public const string ManifestBundle = "assetpacks";

    /// <summary>Name of the manifest asset inside the manifest bundle.</summary>
    public const string ManifestAsset = "AssetPackManifest";

    /// <summary>The entry of a bundle file that lists its assets.</summary>
    internal const string IndexEntry = "assetpack.json";

    /// <summary>
    /// Whether a bundle name, joined to a folder, names a file inside that folder: not empty, not rooted,
    /// no drive or stream colon, no ".." step. Sub-folders written with "/" are allowed.
    /// </summary>
    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains(':') || name.Contains('\0'))
            return false;
        if (name[0] is '/' or '\\' || Path.IsPathRooted(name))
            return false;
        foreach (string step in name.Split('/', '\\'))
        {
            if (step == "..")
                return false;
        }
        return true;
    }
}
