/*
 * Converts the index entry of a bundle between JSON and an array of asset records. Reading fetches
 * the entry from the archive, parses it, then checks the format, the build name and each record in
 * turn; the first fault ends the read with an InvalidDataException, so no partial index comes out.
 * Writing emits the same shape to a writer the caller supplies and makes none of those checks. The
 * two directions must change together, since property names and number order are spelled out in
 * both.
 */
using System.Numerics;
using System.Text.Json;
using RectangleF = System.Drawing.RectangleF;

namespace Brambleway.Engine.Bundles;

/// <summary>
/// The index entry of a bundle: the build name and the assets, as JSON:
/// <c>{"format":1,"name":"ui_login.assetpack","assets":[{"name":"logo","kind":"texture","entry":"ui/logo.png"},
/// {"name":"logo","kind":"sprite","texture":"logo","rect":[0,0,64,64],"pivot":[0.5,0.5]}]}</c>.
/// </summary>
internal sealed class BundleIndex
{
    /// <summary>
    /// Written into each index and compared for equality on reading, so raising it makes bundles
    /// built with the earlier number unreadable.
    /// </summary>
    public const int Format = 1;

    private BundleIndex(string name, AssetRecord[] assets)
    {
        Name = name;
        Assets = assets;
    }

    /// <summary>The build name the bundle reports.</summary>
    public string Name { get; }

    public AssetRecord[] Assets { get; }

    /// <exception cref="InvalidDataException">the index is missing, not JSON, or does not describe this archive</exception>
    public static BundleIndex Read(BundleArchive archive)
    {
        if (!archive.TryRead(BundleNames.IndexEntry, out ReadOnlyMemory<byte> json))
            throw new InvalidDataException($"not a bundle file: it has no \"{BundleNames.IndexEntry}\" entry");
        // The JSON accessors throw KeyNotFoundException for a missing property,
        // InvalidOperationException for a wrong JSON type and FormatException for a number that
        // does not fit. All become InvalidDataException here, while those thrown by the checks
        // below pass through with their own message.
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            // The document is disposed on return, so records must hold copied strings and floats,
            // never a JsonElement.
            return Read(document.RootElement, archive);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            throw new InvalidDataException($"the bundle index is damaged: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// The caller owns the writer and must flush it.
    /// </summary>
    public static void Write(Utf8JsonWriter writer, string name, IEnumerable<AssetRecord> assets)
    {
        writer.WriteStartObject();
        writer.WriteNumber("format", Format);
        writer.WriteString("name", name);
        writer.WriteStartArray("assets");
        foreach (AssetRecord asset in assets)
        {
            writer.WriteStartObject();
            writer.WriteString("name", asset.Name);
            writer.WriteString("kind", AssetKinds.ToText(asset.Kind));
            if (asset.Entry is not null)
                writer.WriteString("entry", asset.Entry);
            if (asset.Texture is not null)
                writer.WriteString("texture", asset.Texture);
            if (asset.Rect is { } rect)
                WriteNumbers(writer, "rect", rect.X, rect.Y, rect.Width, rect.Height);
            // The pivot is written for every sprite, even a centred one, whereas a null area is
            // left out and reads back as null.
            if (asset.Kind == AssetKind.Sprite)
                WriteNumbers(writer, "pivot", asset.Pivot.X, asset.Pivot.Y);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static BundleIndex Read(JsonElement root, BundleArchive archive)
    {
        if (root.GetProperty("format").GetInt32() != Format)
            throw new InvalidDataException($"the bundle format {root.GetProperty("format")} is not supported");
        // A JSON null becomes an empty name, which the check below refuses.
        string name = root.GetProperty("name").GetString() ?? string.Empty;
        if (!BundleNames.IsSafe(name))
            throw new InvalidDataException($"the bundle name \"{name}\" is not a safe relative name");
        var assets = new List<AssetRecord>();
        foreach (JsonElement item in root.GetProperty("assets").EnumerateArray())
            assets.Add(ReadRecord(item, archive));
        return new BundleIndex(name, assets.ToArray());
    }

    private static AssetRecord ReadRecord(JsonElement item, BundleArchive archive)
    {
        string assetName = item.GetProperty("name").GetString() ?? string.Empty;
        if (assetName.Length == 0)
            throw new InvalidDataException("an asset has no name");
        string? kindText = item.GetProperty("kind").GetString();
        if (!AssetKinds.TryParse(kindText, out AssetKind kind))
            throw new InvalidDataException($"asset \"{assetName}\" has an unknown kind \"{kindText}\"");
        string? entry = item.TryGetProperty("entry", out JsonElement e) ? e.GetString() : null;
        // A sprite has no entry of its own: it needs a texture name, and any "entry" given for it
        // is ignored.
        if (kind == AssetKind.Sprite)
        {
            string texture = item.GetProperty("texture").GetString() ?? throw new InvalidDataException($"sprite \"{assetName}\" names no texture");
            RectangleF? rect = item.TryGetProperty("rect", out JsonElement r) ? ReadRect(r) : null;
            // Without a pivot the sprite gets (0.5, 0.5).
            Vector2 pivot = item.TryGetProperty("pivot", out JsonElement p) ? ReadPivot(p) : new Vector2(0.5f);
            return new AssetRecord(assetName, kind, null, texture, rect, pivot);
        }
        if (entry is null || !archive.Contains(entry))
            throw new InvalidDataException($"asset \"{assetName}\" names entry \"{entry}\", which the bundle lacks");
        return new AssetRecord(assetName, kind, entry, null, null, default);
    }

    private static RectangleF ReadRect(JsonElement r)
    {
        float[] v = ReadNumbers(r, 4);
        // Only the size is checked: [-8,0,64,64] passes, [0,0,0,64] is refused.
        if (v[2] <= 0 || v[3] <= 0)
            throw new InvalidDataException("a sprite area must have a positive size");
        return new RectangleF(v[0], v[1], v[2], v[3]);
    }

    private static Vector2 ReadPivot(JsonElement p)
    {
        float[] v = ReadNumbers(p, 2);
        return new Vector2(v[0], v[1]);
    }

    private static float[] ReadNumbers(JsonElement array, int count)
    {
        // The exact count lets callers index the result directly. A value that is not an array
        // throws InvalidOperationException here, which the outer read converts.
        if (array.GetArrayLength() != count)
            throw new InvalidDataException($"expected {count} numbers, found {array}");
        return array.EnumerateArray().Select(static n => n.GetSingle()).ToArray();
    }

    private static void WriteNumbers(Utf8JsonWriter writer, string name, params float[] values)
    {
        writer.WriteStartArray(name);
        foreach (float value in values)
            writer.WriteNumberValue(value);
        writer.WriteEndArray();
    }
}
