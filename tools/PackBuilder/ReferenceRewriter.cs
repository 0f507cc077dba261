using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brambleway.PackBuilder;

/// <summary>
/// Turns the references of a template or material as authors write them, by content path
/// (<c>{"path":"common/logo.png"}</c>, or <c>{"path":"common/atlas.png","name":"btn"}</c> for an atlas
/// cell), into the bundle form (<c>{"asset":"logo","bundle":"common.assetpack"}</c>; no "bundle" inside
/// the same bundle), and notes every other bundle referred to: these are the bundle's dependencies.
/// References already in the bundle form pass through with their bundle name normalised.
/// </summary>
internal sealed class ReferenceRewriter(ContentIndex content, string bundle, string file, List<string> errors)
{
    public SortedSet<string> Dependencies { get; } = new(StringComparer.Ordinal);

    public byte[] Template(JsonNode root)
    {
        Node(root);
        return Write(root);
    }

    public byte[] Material(JsonNode root)
    {
        if (root is JsonObject material && Replacement(material["mainTexture"]) is { } texture)
            material["mainTexture"] = texture;
        return Write(root);
    }

    private void Node(JsonNode? node)
    {
        if (node is not JsonObject obj)
        {
            errors.Add($"{file}: an object of the tree is not a JSON object");
            return;
        }
        if (obj["components"] is JsonArray components)
        {
            foreach (JsonNode? component in components)
            {
                if (component?["fields"] is not JsonObject fields)
                    continue;
                foreach (string key in fields.Select(static f => f.Key).ToArray())
                {
                    if (Replacement(fields[key]) is { } replaced)
                        fields[key] = replaced;
                }
            }
        }
        if (obj["children"] is JsonArray children)
        {
            foreach (JsonNode? child in children)
                Node(child);
        }
    }

    /// <summary>The bundle form of a reference by path; null when the value stays (lists and bundle-form references are fixed in place).</summary>
    private JsonNode? Replacement(JsonNode? value)
    {
        switch (value)
        {
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                {
                    if (Replacement(array[i]) is { } replaced)
                        array[i] = replaced;
                }
                return null;
            case JsonObject obj when obj["path"] is JsonValue path:
                return Resolve(path.GetValue<string>(), obj["name"]?.GetValue<string>());
            case JsonObject obj when obj["asset"] is not null && obj["bundle"] is JsonValue other:
                string name = ContentManifest.NormaliseBundleName(other.GetValue<string>());
                if (!content.HasBundle(name))
                    errors.Add($"{file}: refers to bundle \"{name}\", which the build does not make");
                Note(name);
                if (name == bundle)
                    obj.Remove("bundle");
                else
                    obj["bundle"] = name;
                return null;
            default:
                return null;
        }
    }

    private JsonObject Resolve(string path, string? name)
    {
        if (!content.TryGetOwner(path, out (string Bundle, ContentAsset Asset) owner))
        {
            errors.Add($"{file}: refers to \"{path}\", which no bundle holds");
            return new JsonObject { ["asset"] = name ?? path };
        }
        name ??= owner.Asset.Name;
        if (!owner.Asset.Names.Contains(name))
            errors.Add($"{file}: \"{path}\" holds no asset \"{name}\"");
        var reference = new JsonObject { ["asset"] = name };
        if (owner.Bundle != bundle)
            reference["bundle"] = owner.Bundle;
        Note(owner.Bundle);
        return reference;
    }

    private void Note(string other)
    {
        if (other != bundle)
            Dependencies.Add(other);
    }

    private static byte[] Write(JsonNode root)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
            root.WriteTo(writer);
        return stream.ToArray();
    }
}
