using System.Text.Json;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Logging;

namespace Brambleway.Engine.Bundles;

/// <summary>
/// The dependency lists of every bundle of a build, read from the manifest bundle: for each bundle the
/// full list of the bundles it needs, direct and indirect, dependencies first. Stored as JSON:
/// <c>{"bundles":{"a.assetpack":["c.assetpack","b.assetpack"],"b.assetpack":["c.assetpack"],"c.assetpack":[]}}</c>.
/// Checked when loaded: a bundle that lists itself, an unknown or unsafe name, a name listed twice, or a
/// dependency that closes a cycle is reported with an error line and dropped, so the lists never loop.
/// </summary>
public sealed class BundleManifest : Asset
{
    private static readonly IReadOnlyList<string> s_None = Array.Empty<string>();

    private readonly Dictionary<string, string[]> m_Dependencies;
    private readonly string[] m_Names;

    private BundleManifest(string name, Dictionary<string, string[]> dependencies, string[] names)
        : base(name)
    {
        m_Dependencies = dependencies;
        m_Names = names;
    }

    /// <summary>Every bundle of the build, in the manifest's order.</summary>
    public IReadOnlyList<string> GetAllAssetBundles() => m_Names;

    /// <summary>The full dependency list of a bundle, dependencies first; empty for a name the manifest does not know.</summary>
    public IReadOnlyList<string> GetAllDependencies(string bundleName)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        return m_Dependencies.TryGetValue(bundleName, out string[]? list) ? list : s_None;
    }

    /// <summary>Writes the manifest JSON for lists given in the order they should be kept.</summary>
    public static byte[] ToJson(IEnumerable<KeyValuePair<string, IReadOnlyList<string>>> bundles)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("bundles");
            foreach ((string name, IReadOnlyList<string> dependencies) in bundles)
            {
                writer.WriteStartArray(name);
                foreach (string dependency in dependencies)
                    writer.WriteStringValue(dependency);
                writer.WriteEndArray();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <exception cref="InvalidDataException">the JSON does not have the manifest's shape</exception>
    internal static BundleManifest Read(string assetName, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("bundles", out JsonElement bundles) || bundles.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("a bundle manifest is an object with a \"bundles\" object");
        var lists = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var names = new List<string>();
        foreach (JsonProperty bundle in bundles.EnumerateObject())
        {
            if (!BundleNames.IsSafe(bundle.Name))
            {
                Log.Error($"bundle manifest: \"{bundle.Name}\" is not a safe bundle name; dropped");
                continue;
            }
            if (bundle.Value.ValueKind != JsonValueKind.Array || bundle.Value.EnumerateArray().Any(static d => d.ValueKind != JsonValueKind.String))
                throw new InvalidDataException($"the dependencies of \"{bundle.Name}\" are not a list of names");
            if (lists.ContainsKey(bundle.Name))
            {
                Log.Error($"bundle manifest: \"{bundle.Name}\" is given twice; the second list is dropped");
                continue;
            }
            lists[bundle.Name] = bundle.Value.EnumerateArray().Select(static d => d.GetString()!).ToList();
            names.Add(bundle.Name);
        }
        foreach (string name in names)
            DropInvalidNames(name, lists[name], lists);
        var dropCycles = new CycleBreaker(lists);
        foreach (string name in names)
            dropCycles.Visit(name);
        var dependencies = lists.ToDictionary(static p => p.Key, static p => p.Value.ToArray(), StringComparer.Ordinal);
        return new BundleManifest(assetName, dependencies, names.ToArray());
    }

    private static void DropInvalidNames(string name, List<string> list, Dictionary<string, List<string>> lists)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        list.RemoveAll(dependency =>
        {
            string? problem = dependency == name ? "lists itself"
                : !lists.ContainsKey(dependency) ? $"lists the unknown bundle \"{dependency}\""
                : !seen.Add(dependency) ? $"lists \"{dependency}\" twice"
                : null;
            if (problem is not null)
                Log.Error($"bundle manifest: \"{name}\" {problem}; dropped");
            return problem is not null;
        });
    }

    /// <summary>Depth-first walk that drops each dependency leading back to a bundle still on the walk's path.</summary>
    private sealed class CycleBreaker(Dictionary<string, List<string>> lists)
    {
        private readonly HashSet<string> m_OnPath = new(StringComparer.Ordinal);
        private readonly HashSet<string> m_Done = new(StringComparer.Ordinal);

        public void Visit(string name)
        {
            if (m_Done.Contains(name))
                return;
            m_OnPath.Add(name);
            List<string> list = lists[name];
            for (int i = 0; i < list.Count; i++)
            {
                string dependency = list[i];
                if (m_OnPath.Contains(dependency))
                {
                    Log.Error($"bundle manifest: \"{name}\" lists \"{dependency}\", which depends on \"{name}\" again (a cycle); dropped");
                    list.RemoveAt(i--);
                    continue;
                }
                Visit(dependency);
            }
            m_OnPath.Remove(name);
            m_Done.Add(name);
        }
    }
}
