/*
 * Turns the bytes of one bundle entry into the engine object for its kind. AssetBundle.LoadAsset
 * calls Decode once it finds no kept object, and stores what comes back, so nothing is cached
 * here. Decode branches on the record's kind: binary kinds hand their bytes on to the new object,
 * while materials, meshes and manifests are parsed as JSON through ReadJson. A sprite goes back to
 * the same bundle for its texture, so decoding one asset can load another. Bad data is reported by
 * throwing; LoadAsset turns the exception types it lists into a log line, a damaged mark and null.
 */
using System.Numerics;
using System.Text.Json;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Scene;
using RectangleF = System.Drawing.RectangleF;

namespace Brambleway.Engine.Bundles;

/// <summary>Makes the object of one asset from its entry's bytes, by the asset's kind.</summary>
internal static class AssetDecoder
{
    /// <summary>
    /// Passed by ReadMaterial for the reader's object map, since a material has no numbered objects
    /// to refer to.
    /// </summary>
    private static readonly IReadOnlyDictionary<int, object> s_NoObjects = new Dictionary<int, object>();

    /// <exception cref="InvalidDataException">the bytes do not hold an asset of that kind</exception>
    public static object Decode(AssetBundle bundle, AssetRecord record, ReadOnlyMemory<byte> data, Action<SceneObject> templateBuilt)
    {
        switch (record.Kind)
        {
            case AssetKind.Template:
                // LoadAsset's callback puts the template into its slot as soon as it is invoked,
                // so a request for the same asset during the read gets that object instead of
                // decoding it again.
                return TemplateReader.Read(bundle, record.Name, data, templateBuilt);
            case AssetKind.Texture:
                (int width, int height) = PngHeader.Read(data.Span);
                return new Texture2D(record.Name, width, height, data);
            case AssetKind.Sprite:
                // A sprite record has no entry, so data is empty here and only the record is used.
                return MakeSprite(bundle, record);
            case AssetKind.Font:
                FontHeader.Check(data.Span);
                return new Font(record.Name, data);
            case AssetKind.Audio:
                AudioHeader audio = AudioHeader.Read(data.Span);
                return new AudioClip(record.Name, audio.Format, audio.Channels, audio.Frequency, audio.Samples, data);
            case AssetKind.Material:
                return ReadJson(data, root => ReadMaterial(bundle, record.Name, root));
            case AssetKind.Mesh:
                return ReadJson(data, root => ReadMesh(record.Name, root));
            case AssetKind.Text:
            case AssetKind.Bytes:
                return new TextAsset(record.Name, data);
            case AssetKind.Manifest:
                return ReadJson(data, root => BundleManifest.Read(record.Name, root));
            default:
                throw new InvalidDataException($"unknown asset kind {record.Kind}");
        }
    }

    /// <summary>
    /// The document is disposed on return, which invalidates its elements: read must copy out what
    /// it needs and return nothing lazy over them.
    /// </summary>
    private static T ReadJson<T>(ReadOnlyMemory<byte> data, Func<JsonElement, T> read)
    {
        using JsonDocument document = JsonDocument.Parse(data);
        return read(document.RootElement);
    }

    private static Sprite MakeSprite(AssetBundle bundle, AssetRecord record)
    {
        // Asking by type finds the texture even when the sprite has the same name. The bundle
        // keeps the texture, so its sprites share one object.
        Texture2D texture = bundle.LoadAsset<Texture2D>(record.Texture!)
            ?? throw new InvalidDataException($"its texture \"{record.Texture}\" could not be loaded");
        RectangleF rect = record.Rect ?? new RectangleF(0, 0, texture.Width, texture.Height);
        // Touching the edge is allowed: in a texture 64 wide, X 48 with width 16 gives Right 64
        // and passes, width 17 gives 65 and throws.
        if (rect.X < 0 || rect.Y < 0 || rect.Right > texture.Width || rect.Bottom > texture.Height)
            throw new InvalidDataException($"its area {rect} lies outside the {texture.Width}x{texture.Height} texture");
        return new Sprite(record.Name, texture, rect, record.Pivot);
    }

    /// <summary><c>{"shader":"Unlit","color":[1,1,1,1],"mainTexture":{"asset":"logo"},"floats":{"_Glossiness":0.5}}</c></summary>
    private static Material ReadMaterial(AssetBundle bundle, string name, JsonElement root)
    {
        var values = new FieldValueReader(bundle, s_NoObjects, $"material \"{name}\" of bundle \"{bundle.Name}\"");
        // The shader key is required: without it GetProperty throws KeyNotFoundException, which
        // LoadAsset reports as damage. The other keys are optional.
        var material = new Material(name, root.GetProperty("shader").GetString() ?? string.Empty);
        if (root.TryGetProperty("color", out JsonElement color))
            material.Color = (Color)values.Read(typeof(Color), color)!;
        if (root.TryGetProperty("mainTexture", out JsonElement texture))
            material.MainTexture = (Texture2D?)values.Read(typeof(Texture2D), texture);
        if (root.TryGetProperty("floats", out JsonElement floats))
        {
            foreach (JsonProperty property in floats.EnumerateObject())
                material.Floats[property.Name] = property.Value.GetSingle();
        }
        return material;
    }

    /// <summary><c>{"vertices":[x,y,z,...],"normals":[x,y,z,...],"uv":[u,v,...],"triangles":[0,1,2,...]}</c>, flat number lists.</summary>
    private static Mesh ReadMesh(string name, JsonElement root)
    {
        float[] positions = Floats(root, "vertices", 3);
        int count = positions.Length / 3;
        float[] normals = Floats(root, "normals", 3);
        float[] uv = Floats(root, "uv", 2);
        // Four vertices make 12 positions, so normals need 12 numbers and uv 8, or none.
        if ((normals.Length != 0 && normals.Length != positions.Length) || (uv.Length != 0 && uv.Length / 2 != count))
            throw new InvalidDataException("normals and texture coordinates must be given for every vertex or not at all");
        int[] triangles = root.TryGetProperty("triangles", out JsonElement t) ? t.EnumerateArray().Select(static i => i.GetInt32()).ToArray() : [];
        // The cast to uint turns -1 into 4294967295, so one comparison rejects negative and too
        // large indices.
        if (triangles.Length % 3 != 0 || triangles.Any(i => (uint)i >= (uint)count))
            throw new InvalidDataException("triangles must be index triples of existing vertices");
        return new Mesh(name, ToVectors3(positions), ToVectors3(normals), ToVectors2(uv), triangles);
    }

    /// <summary>
    /// A missing key gives an empty array, which ReadMesh treats as not given. A partial group
    /// throws, as 7 numbers do at stride 3, so the converters below never drop a remainder.
    /// </summary>
    private static float[] Floats(JsonElement root, string key, int stride)
    {
        if (!root.TryGetProperty(key, out JsonElement list))
            return [];
        float[] values = list.EnumerateArray().Select(static n => n.GetSingle()).ToArray();
        if (values.Length % stride != 0)
            throw new InvalidDataException($"\"{key}\" must hold groups of {stride} numbers");
        return values;
    }

    private static Vector3[] ToVectors3(float[] f)
    {
        var result = new Vector3[f.Length / 3];
        for (int i = 0; i < result.Length; i++)
            result[i] = new Vector3(f[3 * i], f[3 * i + 1], f[3 * i + 2]);
        return result;
    }

    private static Vector2[] ToVectors2(float[] f)
    {
        var result = new Vector2[f.Length / 2];
        for (int i = 0; i < result.Length; i++)
            result[i] = new Vector2(f[2 * i], f[2 * i + 1]);
        return result;
    }
}
