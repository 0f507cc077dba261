using System.Numerics;
using System.Text.Json;
using RectangleF = System.Drawing.RectangleF;

namespace Brambleway.Engine.Bundles;

/// <summary>
/// Writes a bundle file: a zip archive of stored entries whose first entry is the index. The same
/// additions give the same bytes: assets are listed in the order added, entries are sorted by path.
/// </summary>
public sealed class AssetBundleBuilder
{
    private readonly string m_Name;
    private readonly List<AssetRecord> m_Assets = new();
    private readonly Dictionary<string, byte[]> m_Entries = new(StringComparer.Ordinal);

    /// <param name="name">the build name the bundle reports, such as "ui_login.assetpack"</param>
    public AssetBundleBuilder(string name)
    {
        if (!BundleNames.IsSafe(name))
            throw new ArgumentException($"\"{name}\" is not a safe relative bundle name", nameof(name));
        m_Name = name;
    }

    /// <summary>Adds an asset whose data is one entry; several assets may share an entry of the same bytes.</summary>
    /// <param name="entry">path of the entry in the archive; by default the kind and the asset name, as in "texture/logo"</param>
    public AssetBundleBuilder Add(string assetName, AssetKind kind, byte[] data, string? entry = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        ArgumentNullException.ThrowIfNull(data);
        if (kind == AssetKind.Sprite)
            throw new ArgumentException("sprites are added with AddSprite", nameof(kind));
        entry ??= $"{AssetKinds.ToText(kind)}/{assetName}";
        if (entry == BundleNames.IndexEntry || entry.Length == 0)
            throw new ArgumentException($"\"{entry}\" cannot be an entry path", nameof(entry));
        if (m_Entries.TryGetValue(entry, out byte[]? existing) && !existing.AsSpan().SequenceEqual(data))
            throw new ArgumentException($"entry \"{entry}\" is already added with other bytes", nameof(entry));
        m_Entries[entry] = data;
        m_Assets.Add(new AssetRecord(assetName, kind, entry, null, null, default));
        return this;
    }

    /// <summary>Adds a sprite over a texture of this bundle: all of it, or the area <paramref name="rect"/> in pixels.</summary>
    public AssetBundleBuilder AddSprite(string spriteName, string textureName, RectangleF? rect = null, Vector2? pivot = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(spriteName);
        ArgumentException.ThrowIfNullOrEmpty(textureName);
        if (rect is { } r && (r.Width <= 0 || r.Height <= 0))
            throw new ArgumentException("a sprite area must have a positive size", nameof(rect));
        m_Assets.Add(new AssetRecord(spriteName, AssetKind.Sprite, null, textureName, rect, pivot ?? new Vector2(0.5f)));
        return this;
    }

    public byte[] Build()
    {
        using var index = new MemoryStream();
        using (var writer = new Utf8JsonWriter(index, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
            BundleIndex.Write(writer, m_Name, m_Assets);
        var entries = new List<(string, byte[])>(m_Entries.Count + 1) { (BundleNames.IndexEntry, index.ToArray()) };
        foreach (string path in m_Entries.Keys.Order(StringComparer.Ordinal))
            entries.Add((path, m_Entries[path]));
        return BundleArchiveWriter.Write(entries);
    }
}
