using System.Numerics;
using System.Text.Json;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Bundles;

/// <summary>
/// Builds a template object tree from its JSON. Each node: <c>name</c>, <c>id</c> (any integer unique
/// in the template, used by <c>{"ref":id}</c>), <c>active</c>, <c>position</c>, <c>rotation</c>
/// (quaternion x, y, z, w), <c>scale</c>, <c>components</c> and <c>children</c>. Each component:
/// <c>type</c> (full type name), <c>id</c>, <c>enabled</c> and <c>fields</c> (see <see cref="FieldValueReader"/>).
/// The tree is built first and the fields filled afterwards, so references may point anywhere in it.
/// A component type that cannot be found is left out with an error line; the rest of the tree loads.
/// </summary>
internal static class TemplateReader
{
    /// <param name="built">called with the root once the tree stands, before fields are filled, so that
    /// references back to this template (through other assets) find it</param>
    /// <exception cref="InvalidDataException">the JSON does not have a template's shape</exception>
    public static SceneObject Read(AssetBundle bundle, string assetName, ReadOnlyMemory<byte> json, Action<SceneObject> built)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        string context = $"template \"{assetName}\" of bundle \"{bundle.Name}\"";
        var builder = new TreeBuilder(context);
        SceneObject root = builder.Node(document.RootElement, null, assetName);
        built(root);
        var reader = new FieldValueReader(bundle, builder.Objects, context);
        foreach ((Component component, JsonElement fields) in builder.Fields)
            reader.Apply(component, fields);
        return root;
    }

    private sealed class TreeBuilder(string context)
    {
        public Dictionary<int, object> Objects { get; } = new();

        public List<(Component, JsonElement)> Fields { get; } = new();

        public SceneObject Node(JsonElement node, SceneObject? parent, string defaultName)
        {
            if (node.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{context}: an object is written as a JSON object, not {node.ValueKind}");
            string name = node.TryGetProperty("name", out JsonElement n) ? n.GetString() ?? defaultName : defaultName;
            bool active = !node.TryGetProperty("active", out JsonElement a) || a.GetBoolean();
            SceneObject obj = SceneObject.CreateTemplate(name, active);
            if (parent is not null)
                obj.SetParent(parent, keepWorldPlacement: false);
            Remember(node, obj);
            if (node.TryGetProperty("position", out JsonElement position))
                obj.LocalPosition = (Vector3)Placement(position, typeof(Vector3));
            if (node.TryGetProperty("rotation", out JsonElement rotation))
                obj.LocalRotation = (Quaternion)Placement(rotation, typeof(Quaternion));
            if (node.TryGetProperty("scale", out JsonElement scale))
                obj.LocalScale = (Vector3)Placement(scale, typeof(Vector3));
            foreach (JsonElement component in Items(node, "components"))
                AddComponent(obj, component);
            foreach (JsonElement child in Items(node, "children"))
                Node(child, obj, "SceneObject");
            return obj;
        }

        private void AddComponent(SceneObject obj, JsonElement entry)
        {
            string typeName = entry.GetProperty("type").GetString() ?? string.Empty;
            Type? type = ComponentTypes.Find(typeName);
            if (type is null)
            {
                Log.Error($"{context}: component type \"{typeName}\" on \"{obj.Name}\" was not found; the component is left out");
                return;
            }
            Component component;
            try
            {
                component = obj.AddComponent(type);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Error($"{context}: component \"{typeName}\" on \"{obj.Name}\" could not be made: {ex.Message}");
                return;
            }
            if (component is Behaviour behaviour && entry.TryGetProperty("enabled", out JsonElement enabled))
                behaviour.Enabled = enabled.GetBoolean();
            Remember(entry, component);
            if (entry.TryGetProperty("fields", out JsonElement fields))
            {
                if (fields.ValueKind != JsonValueKind.Object)
                    throw new InvalidDataException($"{context}: the fields of \"{typeName}\" are not a JSON object");
                Fields.Add((component, fields));
            }
        }

        private void Remember(JsonElement entry, object target)
        {
            if (!entry.TryGetProperty("id", out JsonElement id))
                return;
            if (!Objects.TryAdd(id.GetInt32(), target))
                Log.Error($"{context}: id {id.GetInt32()} is used twice; references to it keep the first");
        }

        private static object Placement(JsonElement value, Type type) => FieldValueReader.ReadVector(type, value);

        private IEnumerable<JsonElement> Items(JsonElement node, string key)
        {
            if (!node.TryGetProperty(key, out JsonElement list))
                return [];
            if (list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{context}: \"{key}\" is not a JSON array");
            return list.EnumerateArray();
        }
    }
}
