/*
 * Loads dependency manifests built from generated graphs, and one very long cycle, and checks what
 * survives. Graph writes the JSON together with the lists it should be judged by, Load packs the
 * JSON into an in-memory bundle and reads the manifest back, and Problem compares the two with the
 * help of IsOrderedPart and FindCycle. The number of captured error lines is part of the verdict,
 * so the log has to be cleared before each load. One seeded Random feeds all the graphs, so the
 * order of draws in Graph decides what every round tests.
 */
using System.Globalization;
using System.Text;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Tests.Bundles;

namespace Brambleway.Engine.Tests.Reliability;

/// <summary>
/// Seeded dependency graphs full of cycles, self references, unknown, repeated and unsafe names: the
/// manifest keeps a loop-free part of each list in its order, and reports every dependency it drops.
/// </summary>
public sealed class ManifestFuzzTests : HostTest
{
    private const int Graphs = 600;

    [Fact]
    public void Random_graphs_keep_an_ordered_loop_free_part_of_each_list_and_report_each_dropped_dependency()
    {
        // The fixed seed repeats the same graphs on each run, so the "#i" of a failure can be
        // replayed. Adding or removing a draw in Graph changes all the graphs after it.
        var random = new Random(77);
        var failures = new List<string>();
        for (int i = 0; i < Graphs; i++)
        {
            (string json, Dictionary<string, List<string>> input, int badNames) = Graph(random);
            // Problem counts error lines, and lines left over from the round before would be taken
            // for drops of this one.
            Captured.Clear();
            BundleManifest? manifest = Load(json);
            if (manifest is null)
            {
                failures.Add($"#{i}: no manifest: {string.Join(" | ", Captured.Messages(LogType.Error))}");
                continue;
            }
            if (Problem(manifest, input, badNames, Captured.Messages(LogType.Error).Count) is { } problem)
                failures.Add($"#{i}: {problem}\n    {json}");
        }

        Assert.True(failures.Count == 0, $"{failures.Count} of {Graphs} manifests mishandled:\n{string.Join("\n", failures.Take(10))}");
    }

    [Fact]
    public void A_chain_of_a_hundred_thousand_bundles_is_checked_without_running_out_of_stack()
    {
        const int length = 100_000;
        var json = new StringBuilder("{\"bundles\":{");
        // Each bundle depends on the next one: b0 on b1, b1 on b2, and b99999 on b0 again.
        for (int i = 0; i < length; i++)
            json.Append(CultureInfo.InvariantCulture, $"\"b{i}\":[{(i + 1 < length ? $"\"b{i + 1}\"" : "\"b0\"")}]").Append(i + 1 < length ? "," : "");
        json.Append("}}");

        // The last link closes one long cycle; a worker's default stack is the tight case.
        BundleManifest? manifest = null;
        // Running out of stack cannot be caught in .NET, so a check that recursed once per link
        // would end the test process instead of failing an assertion. Join makes the result
        // visible here before it is read.
        var thread = new Thread(() => manifest = Load(json.ToString()));
        thread.Start();
        thread.Join();

        // The loop must be opened at its last link alone: b0 keeps b1, b99999 loses b0, and that
        // one drop gives the one error line.
        Assert.Equal(["b1"], manifest!.GetAllDependencies("b0"));
        Assert.Empty(manifest.GetAllDependencies($"b{length - 1}"));
        Assert.Single(Captured.Messages(LogType.Error));
    }

    /// <summary>
    /// Returns null when the bundle or the asset in it does not load. The bundle is unloaded before
    /// the caller looks at the manifest, so the manifest has to stay readable without it.
    /// </summary>
    private static BundleManifest? Load(string json)
    {
        AssetBundle? bundle = AssetBundle.LoadFromMemory(new AssetBundleBuilder(BundleNames.ManifestBundle)
            .Add(BundleNames.ManifestAsset, AssetKind.Manifest, Samples.Utf8(json)).Build());
        try
        {
            return bundle?.LoadAsset<BundleManifest>(BundleNames.ManifestAsset);
        }
        finally
        {
            bundle?.Unload();
        }
    }

    /// <summary>A graph as manifest JSON, its lists by safe name, and how many of its names are unsafe.</summary>
    private static (string Json, Dictionary<string, List<string>> Lists, int BadNames) Graph(Random random)
    {
        int count = random.Next(1, 30);
        var names = Enumerable.Range(0, count).Select(n => $"b{n}.assetpack").ToList();
        string[] unsafeNames = ["../up.assetpack", "/abs.assetpack", "c:drive", "a/../../x", ""];
        int badNames = 0;
        // About one graph in four gets a single unsafe name, at any position including the last,
        // so badNames is 0 or 1. Other bundles may then draw that name as a dependency, which
        // counts as a drop because the name is missing from the lists.
        if (random.Next(4) == 0)
        {
            names.Insert(random.Next(names.Count + 1), unsafeNames[random.Next(unsafeNames.Length)]);
            badNames = 1;
        }
        // Problem compares these keys in order with the manifest's names, so names are added in
        // JSON order and none is removed.
        var lists = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var json = new StringBuilder("{\"bundles\":{");
        foreach (string name in names)
        {
            var list = new List<string>();
            for (int d = random.Next(0, 6); d > 0; d--)
            {
                // Three of the twelve values force a self reference, an unknown name or a repeat.
                // A 2 drawn while the list is still empty falls through to the random name, which
                // may itself turn out to be the bundle's own name, a repeat or the unsafe one.
                list.Add(random.Next(12) switch
                {
                    0 => name,
                    1 => "unknown.assetpack",
                    2 when list.Count > 0 => list[random.Next(list.Count)],
                    _ => names[random.Next(names.Count)],
                });
            }
            // Only the opening text ends in a brace; after an entry the last character is a
            // closing bracket, so this puts commas between entries and none before the first.
            if (json[^1] != '{')
                json.Append(',');
            // Names are written without escaping, so the names used above must hold no quotes or
            // backslashes.
            json.Append('"').Append(name).Append("\":[").AppendJoin(',', list.Select(d => $"\"{d}\"")).Append(']');
            // An unsafe bundle stays in the JSON but not in the lists, so its own dependencies are
            // not counted: the manifest owes one error line for the name and none for its list.
            if (BundleNames.IsSafe(name))
                lists[name] = list;
        }
        json.Append("}}");
        return (json.ToString(), lists, badNames);
    }

    /// <summary>
    /// Returns the first broken rule, or null. Which link of a cycle goes is left to the manifest;
    /// what is checked is that each drop has its line. If b0 lists [b1, b1, unknown.assetpack] and
    /// keeps [b1], two were dropped and two error lines are due, plus one for an unsafe bundle
    /// name.
    /// </summary>
    private static string? Problem(BundleManifest manifest, Dictionary<string, List<string>> input, int badNames, int errorLines)
    {
        if (!manifest.GetAllAssetBundles().SequenceEqual(input.Keys))
            return "the bundle names differ from the safe names given";
        int dropped = 0;
        foreach ((string name, List<string> given) in input)
        {
            IReadOnlyList<string> kept = manifest.GetAllDependencies(name);
            if (!IsOrderedPart(kept, given))
                return $"\"{name}\" keeps [{string.Join(",", kept)}], not an ordered part of [{string.Join(",", given)}]";
            if (kept.Contains(name) || kept.Distinct().Count() != kept.Count || kept.Any(d => !input.ContainsKey(d)))
                return $"\"{name}\" keeps itself, a repeat or an unknown name: [{string.Join(",", kept)}]";
            dropped += given.Count - kept.Count;
        }
        if (FindCycle(manifest) is { } cycle)
            return "a cycle is left through " + cycle;
        return errorLines == dropped + badNames ? null : $"{dropped} dependencies and {badNames} names dropped, but {errorLines} error lines";
    }

    /// <summary>
    /// Searches for each item after the place of the one before, so order and repeats count: [a, c]
    /// is a part of [a, b, c], while [a, a] is not a part of [a], as the second search starts at
    /// the end and finds nothing.
    /// </summary>
    private static bool IsOrderedPart(IReadOnlyList<string> part, List<string> whole)
    {
        int at = 0;
        foreach (string item in part)
        {
            at = whole.IndexOf(item, at);
            if (at < 0)
                return false;
            at++;
        }
        return true;
    }

    /// <summary>
    /// Walks depth first with its own stack. A name without a state is unvisited, 1 means it is on
    /// the current path and 2 that all below it is done. Returns the name at which a loop closes,
    /// or null.
    /// </summary>
    private static string? FindCycle(BundleManifest manifest)
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string start in manifest.GetAllAssetBundles())
        {
            if (state.ContainsKey(start))
                continue;
            var stack = new Stack<(string Name, int Next)>([(start, 0)]);
            state[start] = 1;
            while (stack.TryPop(out (string Name, int Next) top))
            {
                IReadOnlyList<string> dependencies = manifest.GetAllDependencies(top.Name);
                if (top.Next == dependencies.Count)
                {
                    state[top.Name] = 2;
                    continue;
                }
                // The frame goes back with its next index before the dependency is pushed on top,
                // so the walk resumes here once the dependency is finished.
                stack.Push((top.Name, top.Next + 1));
                string dependency = dependencies[top.Next];
                // Only a name still on the path closes a loop. With a to b, a to c and b to c, c
                // is already at 2 when a reaches it, and sharing it is no cycle.
                if (state.GetValueOrDefault(dependency) == 1)
                    return dependency;
                if (!state.ContainsKey(dependency))
                {
                    state[dependency] = 1;
                    stack.Push((dependency, 0));
                }
            }
        }
        return null;
    }
}
