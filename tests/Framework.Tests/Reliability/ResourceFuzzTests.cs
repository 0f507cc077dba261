/*
 * Plays random operation sequences against the resource manager and judges them by the test's own
 * bookkeeping. The fact calls RunSession once per seed and gathers the problem text it returns,
 * null meaning that no check failed. A session builds its files, notes in two sets which of them
 * open and which also yield their asset, runs its operations while listing the counts it takes,
 * drains the waiting loads, checks the callbacks, then gives the counts back and looks for
 * leftovers. One Random feeds both the session and its reader, so the seed fixes file damage,
 * operations and read delays alike.
 */
using System.Text;
using Brambleway.Engine;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Logging;

namespace Olvane.Tests.Reliability;

/// <summary>
/// Seeded sessions of the resource manager over bundle sets in which some files are truncated,
/// corrupted or missing and the manifest's lists run in cycles: random blocking and asynchronous loads,
/// cancelled requests and releases, frames in between. Nothing throws, no callback runs twice, a
/// request whose bundle and dependencies are sound always arrives, a damaged one never arrives with a
/// bundle, and once everything taken is given back every bundle is unloaded and no task is left.
/// </summary>
public sealed class ResourceFuzzTests : FrameworkTest
{
    private const int Sessions = 500;

    [Fact]
    public void Sessions_over_damaged_bundles_and_cyclic_manifests_balance_and_never_hang()
    {
        var failures = new List<string>();
        for (int session = 0; session < Sessions; session++)
        {
            // Filled in by RunSession as it goes, so a failing session's message ends with the
            // operation that was reached last.
            var steps = new List<string>();
            // Seeds run from 500 to 999; session 12 can be replayed alone with new Random(512).
            if (RunSession(new Random(500 + session), steps) is { } problem)
                failures.Add($"session {session}: {problem}\n    after: {string.Join("; ", steps)}");
        }

        Assert.True(failures.Count == 0, $"{failures.Count} of {Sessions} sessions went wrong:\n{string.Join("\n", failures.Take(10))}");
    }

    private string? RunSession(Random random, List<string> steps)
    {
        // Each session gets a fresh host; the reset also removes the log sinks.
        World world = FrameworkTestState.Reset();
        Log.AddSink(Captured);
        Captured.Clear();
        var reader = new FuzzBundleReader(random);
        // Set before Init, which already loads the manifest bundle through this reader.
        ResourceManager.s_Reader = reader;
        int count = random.Next(2, 8);
        string[] names = Enumerable.Range(0, count).Select(i => $"b{i}.assetpack").ToArray();
        // Files that open as bundles, and of those the ones whose asset reads back too.
        var opens = new HashSet<string>(StringComparer.Ordinal);
        var sound = new HashSet<string>(StringComparer.Ordinal);
        foreach (string name in names)
        {
            // The asset's text is the bundle's own name, so a later load can tell from the text
            // whether it got the right bundle.
            byte[] bytes = new AssetBundleBuilder(name).Add("asset", AssetKind.Text, Encoding.UTF8.GetBytes(name)).Build();
            // One file in ten is missing, one truncated, one corrupted, and the other seven are
            // left whole.
            switch (random.Next(10))
            {
                case 0: break;
                // The cut length is at most Length - 1, so at least one byte is lost; the name
                // goes into neither set.
                case 1: reader.Put(name, bytes[..random.Next(bytes.Length)]); break;
                case 2:
                    // Both draws may hit the same byte, and flipping it twice restores the file,
                    // so the sets are filled from a probe and not from the fact that bytes were
                    // flipped.
                    bytes[random.Next(bytes.Length)] ^= 0xFF;
                    bytes[random.Next(bytes.Length)] ^= 0xFF;
                    reader.Put(name, bytes);
                    // A flip may spare the index, or land in bytes nothing reads.
                    if (AssetBundle.LoadFromMemory(bytes) is { } probe)
                    {
                        opens.Add(name);
                        if (probe.LoadAsset<TextAsset>("asset") is not null)
                            sound.Add(name);
                    }
                    // The probe was opened outside the manager; resetting here, ahead of Init,
                    // touches no bundle the manager has taken.
                    AssetBundle.ResetForTests();
                    break;
                default:
                    reader.Put(name, bytes);
                    opens.Add(name);
                    sound.Add(name);
                    break;
            }
        }
        // Each bundle draws up to three dependencies from all names, itself included, and repeated
        // draws collapse. That is where self references and cycles come from.
        reader.Put(BundleNames.ManifestBundle, new AssetBundleBuilder(BundleNames.ManifestBundle)
            .Add(BundleNames.ManifestAsset, AssetKind.Manifest, BundleManifest.ToJson(names.Select(n => KeyValuePair.Create(n,
                (IReadOnlyList<string>)Enumerable.Range(0, random.Next(0, 4)).Select(_ => names[random.Next(count)]).Distinct().ToList()))))
            .Build());
        ResourceManager manager = ResourceManager.Instance;
        manager.Init();
        BundleManifest manifest = AssetBundle.FindLoaded(BundleNames.ManifestBundle)!.LoadAsset<BundleManifest>(BundleNames.ManifestAsset)!;
        steps.Add("opens: " + string.Join(",", opens) + "; sound: " + string.Join(",", sound));
        steps.Add("lists: " + string.Join(" ", names.Select(n => $"{n}=[{string.Join(",", manifest.GetAllDependencies(n))}]")));

        // One entry per count the test holds, so a name can occur several times; each entry is
        // paid back by exactly one release.
        var taken = new List<string>();
        var requests = new List<(string Name, Calls Calls, bool Cancelled)>();
        for (int op = random.Next(10, 40); op > 0; op--)
        {
            string name = names[random.Next(count)];
            // Two cases in six load asynchronously, one blocks, one releases and two run a frame;
            // a release drawn while nothing is held falls through to a frame.
            switch (random.Next(6))
            {
                case 0:
                case 1:
                {
                    var calls = new Calls();
                    var info = new LoadInfo
                    {
                        assetBundleName = name,
                        resName = "asset",
                        loadCompleted = (_, bundle, _) =>
                        {
                            // The count is noted even when the bundle is null, so a callback
                            // without a bundle is also paid back at the end.
                            calls.Count++;
                            calls.Bundle = bundle;
                            taken.Add(name);
                        },
                    };
                    manager.LoadResAsync(info);
                    bool cancel = random.Next(5) == 0;
                    // Passing the request along withdraws that request instead of giving back a
                    // count already held, so nothing is added to the taken list.
                    if (cancel)
                        manager.UnloadAssetBundle(name, info);
                    requests.Add((name, calls, cancel));
                    steps.Add(cancel ? $"async+cancel {name}" : $"async {name}");
                    break;
                }
                case 2:
                {
                    string? text = manager.LoadResSync<TextAsset>(name, "asset")?.Text;
                    // A blocking load is counted whether or not it returned a text.
                    taken.Add(name);
                    steps.Add($"sync {name}");
                    // Any text must be the bundle's name; no text is a failure only for a file
                    // whose asset was found readable.
                    if (text is not null ? text != name : sound.Contains(name))
                        return $"a blocking load of {name} gave \"{text}\"";
                    break;
                }
                case 3 when taken.Count > 0:
                {
                    int index = random.Next(taken.Count);
                    manager.UnloadAssetBundle(taken[index]);
                    steps.Add($"release {taken[index]}");
                    taken.RemoveAt(index);
                    break;
                }
                default:
                    // The reader is ticked first, so reads that are due have finished when the
                    // manager runs its frame.
                    reader.Tick();
                    world.Step(Frame);
                    steps.Add("frame");
                    break;
            }
            if (Exceptions is [var exception, ..])
                return "an exception was logged: " + exception;
        }

        // A read needs at most four ticks (a delay of 3 completes on the fourth), and the loop
        // ends early once both task lists are empty.
        for (int frame = 0; frame < 40 && (manager.m_WaitAsyncLoadTasks.Count > 0 || manager.m_DoingAsyncLoadTasks.Count > 0); frame++)
        {
            reader.Tick();
            world.Step(Frame);
        }
        if (manager.m_WaitAsyncLoadTasks.Count > 0 || manager.m_DoingAsyncLoadTasks.Count > 0)
            return $"tasks left waiting: {string.Join(", ", manager.m_WaitAsyncLoadTasks.Concat(manager.m_DoingAsyncLoadTasks).Select(t => t.m_AssetBundleName))}";
        foreach ((string name, Calls calls, bool cancelled) in requests)
        {
            if (calls.Count > 1 || (cancelled && calls.Count > 0))
                return $"a request for {name} was called back {calls.Count} times (cancelled: {cancelled})";
            // Checked against the files that open, not the sound ones: a bundle may open although
            // its asset is damaged.
            if (calls.Count == 1 && calls.Bundle is not null && !opens.Contains(name))
                return $"a request for the damaged {name} arrived with a bundle";
            // Silence is accepted from a cancelled request, or when the bundle or something it
            // depends on does not open.
            if (!cancelled && calls.Count == 0 && AllOpen(name, manifest, opens))
                return $"a request for the sound {name} never arrived";
        }

        foreach (string name in taken)
            manager.UnloadAssetBundle(name);
        // Unloading is spread over frames, so the allowance grows with the bundle count: 18 frames
        // for seven bundles. The reader needs no ticks, as no load task is left.
        for (int frame = 0; frame < 2 * count + 4; frame++)
            world.Step(Frame);
        if (manager.m_GameAssets.Count > 0 || manager.m_DelGameAssets.Count > 0)
            return $"left after every release: {string.Join(", ", manager.m_GameAssets.Concat(manager.m_DelGameAssets).Select(e => $"{e.Key} ({e.Value.refCount})"))}";
        // Asks the engine itself, which would reveal a bundle that left the manager's tables
        // without being unloaded.
        if (names.FirstOrDefault(n => AssetBundle.FindLoaded(n) is not null) is { } loaded)
            return $"{loaded} is still loaded";
        return Exceptions is [var late, ..] ? "an exception was logged: " + late : null;
    }

    private static bool AllOpen(string name, BundleManifest manifest, HashSet<string> opens) =>
        opens.Contains(name) && manifest.GetAllDependencies(name).All(d => AllOpen(d, manifest, opens));

    /// <summary>
    /// A class, so that the callback and the entry in the request list share one instance; a struct
    /// would be copied into the list and miss later calls.
    /// </summary>
    private sealed class Calls
    {
        public int Count;
        public AssetBundle? Bundle;
    }
}
