/*
 * Runs small scripts against the resource manager and compares a text trace of what happened with
 * the expected one. Rows supplies title, graph, script and trace; Sequence hands the graph to
 * Setup, carries out the script's operations in order and has Note write a line after each. Note
 * collects reads and errors from the base class's lists, callbacks from the requests Async builds,
 * and unloads from the change in counts since the last line. Setup must come first, because it
 * fixes the bundle order and the starting counts that later lines are compared with.
 */
namespace Olvane.Tests.ResKit;

/// <summary>
/// Sequences of loads, releases and frames over small dependency graphs, each traced line by line: the
/// counts after every operation, and after every frame in which something happened (reads started,
/// callbacks, errors, unloads). A count reads "a2" when loaded, "a~0" when waiting to be unloaded, "a-"
/// when not loaded. Every read finishes by the frame after it started.
/// </summary>
public sealed class ResourceManagerSequenceTests : ResKitTest
{
    // Chains a -> b -> c (-> d), each bundle listing its full dependencies, deepest first as the
    // pack builder writes them, or nearest first; and a diamond: b and c both need d.
    private const string Chain2 = "a=b b";
    /// <summary>
    /// Loading a takes c twice, once from a's own list and once through b, hence "a1 b1 c2" in the
    /// rows.
    /// </summary>
    private const string Chain3 = "a=c,b b=c c";
    /// <summary>
    /// Same graph with a's list turned round. The rows expect equal counts and reads, but the
    /// unload order can differ: after a release c goes before b in the deepest-first chain, and b
    /// before c here.
    /// </summary>
    private const string Chain3Near = "a=b,c b=c c";
    /// <summary>
    /// Here d is counted once for each way to reach it from a: directly, through c, through b, and
    /// through b then c. That gives d4, while c gets 2 and b gets 1.
    /// </summary>
    private const string Chain4 = "a=d,c,b b=d,c c=d d";
    private const string Chain4Near = "a=b,c,d b=c,d c=d d";
    /// <summary>
    /// d is reached directly, through b and through c, hence d3. As b and c do not depend on each
    /// other, both are read in the same frame once d is in.
    /// </summary>
    private const string Diamond = "a=d,b,c b=d c=d d";

    /// <summary>
    /// Callbacks since the last trace line; Note empties it. Reads and errors are not kept here, as
    /// Note takes them from the reader and the captured log.
    /// </summary>
    private readonly List<string> m_Events = new();
    private readonly List<string> m_Trace = new();
    /// <summary>
    /// Short names without the suffix, in graph order. The counts in a line follow this order, and
    /// Note relies on it to match a position with a bundle.
    /// </summary>
    private string[] m_Names = [];
    /// <summary>
    /// Counts frames over the whole script, silent ones included, so numbering goes on across
    /// several step operations.
    /// </summary>
    private int m_Frame;
    /// <summary>
    /// How many entries of the reader's list have been reported. It works as an index because the
    /// list only grows once Setup has cleared it.
    /// </summary>
    private int m_ReadsSeen;
    private int m_ErrorsSeen;
    /// <summary>
    /// The counts as of the last line written, the baseline for spotting unloads and quiet frames.
    /// </summary>
    private string m_LastStates = string.Empty;

    /// <summary>
    /// Each row holds title, graph, script and expected trace. In the first, b is read in f1 and
    /// counted in f2, a is read only in f3 because it waits for b, and its callback comes in f4. A
    /// load of something already loaded takes the same counts again, so c2 becomes c4 and the
    /// callback comes in the next frame. After a release the first unload comes two frames later,
    /// then one bundle per frame. Wanting the bundles before that revives them without a read.
    /// </summary>
    public static TheoryData<string, string, string, string> Rows() => new()
    {
        {
            "a fresh chain of two loads its dependency first", Chain2, "async a#1; step 6",
            """
            async a#1 | a- b-
            f1: read b | a- b-
            f2 | a- b1
            f3: read a | a- b1
            f4: cb a#1 | a1 b1
            reads a1 b1
            """
        },
        {
            "a fresh chain of three, deepest first", Chain3, "async a#1; step 8",
            """
            async a#1 | a- b- c-
            f1: read c | a- b- c-
            f2 | a- b- c2
            f3: read b | a- b- c2
            f4 | a- b1 c2
            f5: read a | a- b1 c2
            f6: cb a#1 | a1 b1 c2
            reads a1 b1 c1
            """
        },
        {
            "a fresh chain of three, nearest first", Chain3Near, "async a#1; step 8",
            """
            async a#1 | a- b- c-
            f1: read c | a- b- c-
            f2 | a- b- c2
            f3: read b | a- b- c2
            f4 | a- b1 c2
            f5: read a | a- b1 c2
            f6: cb a#1 | a1 b1 c2
            reads a1 b1 c1
            """
        },
        {
            "a fresh chain of four, deepest first", Chain4, "async a#1; step 10",
            """
            async a#1 | a- b- c- d-
            f1: read d | a- b- c- d-
            f2 | a- b- c- d4
            f3: read c | a- b- c- d4
            f4 | a- b- c2 d4
            f5: read b | a- b- c2 d4
            f6 | a- b1 c2 d4
            f7: read a | a- b1 c2 d4
            f8: cb a#1 | a1 b1 c2 d4
            reads a1 b1 c1 d1
            """
        },
        {
            "a fresh chain of four, nearest first", Chain4Near, "async a#1; step 10",
            """
            async a#1 | a- b- c- d-
            f1: read d | a- b- c- d-
            f2 | a- b- c- d4
            f3: read c | a- b- c- d4
            f4 | a- b- c2 d4
            f5: read b | a- b- c2 d4
            f6 | a- b1 c2 d4
            f7: read a | a- b1 c2 d4
            f8: cb a#1 | a1 b1 c2 d4
            reads a1 b1 c1 d1
            """
        },
        {
            "a fresh diamond reads both sides in one frame", Diamond, "async a#1; step 8",
            """
            async a#1 | a- b- c- d-
            f1: read d | a- b- c- d-
            f2 | a- b- c- d3
            f3: read c, read b | a- b- c- d3
            f4 | a- b1 c1 d3
            f5: read a | a- b1 c1 d3
            f6: cb a#1 | a1 b1 c1 d3
            reads a1 b1 c1 d1
            """
        },
        {
            "a loaded chain of two completes in the next pass", Chain2, "sync a; async a#1; step 3",
            """
            sync a: read b, read a | a1 b1
            async a#1 | a1 b1
            f1: cb a#1 | a2 b2
            reads a1 b1
            """
        },
        {
            "a loaded chain of three, deepest first, completes in the next pass", Chain3, "sync a; async a#1; step 3",
            """
            sync a: read c, read b, read a | a1 b1 c2
            async a#1 | a1 b1 c2
            f1: cb a#1 | a2 b2 c4
            reads a1 b1 c1
            """
        },
        {
            "a loaded chain of three, nearest first, completes in the next pass", Chain3Near, "sync a; async a#1; step 3",
            """
            sync a: read c, read b, read a | a1 b1 c2
            async a#1 | a1 b1 c2
            f1: cb a#1 | a2 b2 c4
            reads a1 b1 c1
            """
        },
        {
            "a loaded chain of four, deepest first, completes in the next pass", Chain4, "sync a; async a#1; step 3",
            """
            sync a: read d, read c, read b, read a | a1 b1 c2 d4
            async a#1 | a1 b1 c2 d4
            f1: cb a#1 | a2 b2 c4 d8
            reads a1 b1 c1 d1
            """
        },
        {
            "a loaded chain of four, nearest first, completes in the next pass", Chain4Near, "sync a; async a#1; step 3",
            """
            sync a: read d, read c, read b, read a | a1 b1 c2 d4
            async a#1 | a1 b1 c2 d4
            f1: cb a#1 | a2 b2 c4 d8
            reads a1 b1 c1 d1
            """
        },
        {
            "a loaded diamond completes in the next pass", Diamond, "sync a; async a#1; step 3",
            """
            sync a: read d, read b, read c, read a | a1 b1 c1 d3
            async a#1 | a1 b1 c1 d3
            f1: cb a#1 | a2 b2 c2 d6
            reads a1 b1 c1 d1
            """
        },
        {
            "a loaded chain whose callback releases it keeps the first load's counts", Chain3, "sync a; async a#1 releasing; step 3",
            """
            sync a: read c, read b, read a | a1 b1 c2
            async a#1 releasing | a1 b1 c2
            f1: cb a#1 | a1 b1 c2
            reads a1 b1 c1
            """
        },
        {
            "a chain of two released and wanted in the same frame is revived", Chain2, "sync a; release a; async a#1; step 6",
            """
            sync a: read b, read a | a1 b1
            release a | a~0 b~0
            async a#1 | a~0 b~0
            f1: cb a#1 | a1 b1
            reads a1 b1
            """
        },
        {
            "a chain of three, deepest first, released and wanted in the same frame is revived", Chain3, "sync a; release a; async a#1; step 6",
            """
            sync a: read c, read b, read a | a1 b1 c2
            release a | a~0 b~0 c~0
            async a#1 | a~0 b~0 c~0
            f1: cb a#1 | a1 b1 c2
            reads a1 b1 c1
            """
        },
        {
            "a chain of three, nearest first, released and wanted in the same frame is revived", Chain3Near, "sync a; release a; async a#1; step 6",
            """
            sync a: read c, read b, read a | a1 b1 c2
            release a | a~0 b~0 c~0
            async a#1 | a~0 b~0 c~0
            f1: cb a#1 | a1 b1 c2
            reads a1 b1 c1
            """
        },
        {
            "a chain of four, deepest first, released and wanted in the same frame is revived", Chain4, "sync a; release a; async a#1; step 8",
            """
            sync a: read d, read c, read b, read a | a1 b1 c2 d4
            release a | a~0 b~0 c~0 d~0
            async a#1 | a~0 b~0 c~0 d~0
            f1: cb a#1 | a1 b1 c2 d4
            reads a1 b1 c1 d1
            """
        },
        {
            "a chain of four, nearest first, released and wanted in the same frame is revived", Chain4Near, "sync a; release a; async a#1; step 8",
            """
            sync a: read d, read c, read b, read a | a1 b1 c2 d4
            release a | a~0 b~0 c~0 d~0
            async a#1 | a~0 b~0 c~0 d~0
            f1: cb a#1 | a1 b1 c2 d4
            reads a1 b1 c1 d1
            """
        },
        {
            "a diamond released and wanted in the same frame is revived", Diamond, "sync a; release a; async a#1; step 8",
            """
            sync a: read d, read b, read c, read a | a1 b1 c1 d3
            release a | a~0 b~0 c~0 d~0
            async a#1 | a~0 b~0 c~0 d~0
            f1: cb a#1 | a1 b1 c1 d3
            reads a1 b1 c1 d1
            """
        },
        {
            "a chain of two released and wanted one frame later is revived", Chain2, "sync a; release a; step; async a#1; step 6",
            """
            sync a: read b, read a | a1 b1
            release a | a~0 b~0
            async a#1 | a~0 b~0
            f2: cb a#1 | a1 b1
            reads a1 b1
            """
        },
        {
            "a chain of three, deepest first, released and wanted one frame later is revived", Chain3, "sync a; release a; step; async a#1; step 8",
            """
            sync a: read c, read b, read a | a1 b1 c2
            release a | a~0 b~0 c~0
            async a#1 | a~0 b~0 c~0
            f2: cb a#1 | a1 b1 c2
            reads a1 b1 c1
            """
        },
        {
            "a chain of three, nearest first, released and wanted one frame later is revived", Chain3Near, "sync a; release a; step; async a#1; step 8",
            """
            sync a: read c, read b, read a | a1 b1 c2
            release a | a~0 b~0 c~0
            async a#1 | a~0 b~0 c~0
            f2: cb a#1 | a1 b1 c2
            reads a1 b1 c1
            """
        },
        {
            "a chain of four, deepest first, released and wanted one frame later is revived", Chain4, "sync a; release a; step; async a#1; step 10",
            """
            sync a: read d, read c, read b, read a | a1 b1 c2 d4
            release a | a~0 b~0 c~0 d~0
            async a#1 | a~0 b~0 c~0 d~0
            f2: cb a#1 | a1 b1 c2 d4
            reads a1 b1 c1 d1
            """
        },
        {
            "a chain of four, nearest first, released and wanted one frame later is revived", Chain4Near, "sync a; release a; step; async a#1; step 10",
            """
            sync a: read d, read c, read b, read a | a1 b1 c2 d4
            release a | a~0 b~0 c~0 d~0
            async a#1 | a~0 b~0 c~0 d~0
            f2: cb a#1 | a1 b1 c2 d4
            reads a1 b1 c1 d1
            """
        },
        {
            "a diamond released and wanted one frame later is revived", Diamond, "sync a; release a; step; async a#1; step 8",
            """
            sync a: read d, read b, read c, read a | a1 b1 c1 d3
            release a | a~0 b~0 c~0 d~0
            async a#1 | a~0 b~0 c~0 d~0
            f2: cb a#1 | a1 b1 c1 d3
            reads a1 b1 c1 d1
            """
        },
        {
            "a chain wanted again after its deepest bundle was unloaded reads only that one again", Chain3, "sync a; release a; step 2; async a#1; step 8",
            """
            sync a: read c, read b, read a | a1 b1 c2
            release a | a~0 b~0 c~0
            f2: unload c | a~0 b~0 c-
            async a#1 | a~0 b~0 c-
            f3: read c | a0 b0 c-
            f4 | a0 b0 c2
            f5: cb a#1 | a1 b1 c2
            reads a1 b1 c2
            """
        },
        {
            "two requests made before the read share it; the first releases in its callback", Chain2, "async a#1 releasing; async a#2; step 8",
            """
            async a#1 releasing | a- b-
            async a#2 | a- b-
            f1: read b | a- b-
            f2 | a- b2
            f3: read a | a- b2
            f4: cb a#1, cb a#2 | a1 b1
            reads a1 b1
            """
        },
        {
            "a second request during the read, both releasing in their callbacks, deepest first", Chain3, "async a#1 releasing; step 5; async a#2 releasing; step 6",
            """
            async a#1 releasing | a- b- c-
            f1: read c | a- b- c-
            f2 | a- b- c2
            f3: read b | a- b- c2
            f4 | a- b1 c2
            f5: read a | a- b1 c2
            async a#2 releasing | a- b1 c2
            f6: cb a#1, cb a#2 | a~0 b~0 c~0
            f8: unload c | a~0 b~0 c-
            f9: unload b | a~0 b- c-
            f10: unload a | a- b- c-
            reads a1 b1 c1
            """
        },
        {
            "a second request during the read, both releasing in their callbacks, nearest first", Chain3Near, "async a#1 releasing; step 5; async a#2 releasing; step 6",
            """
            async a#1 releasing | a- b- c-
            f1: read c | a- b- c-
            f2 | a- b- c2
            f3: read b | a- b- c2
            f4 | a- b1 c2
            f5: read a | a- b1 c2
            async a#2 releasing | a- b1 c2
            f6: cb a#1, cb a#2 | a~0 b~0 c~0
            f8: unload b | a~0 b- c~0
            f9: unload c | a~0 b- c-
            f10: unload a | a- b- c-
            reads a1 b1 c1
            """
        },
        {
            "a request made in the pass joins a read that ends the same frame and waits for its own dependencies",
            "a=c,b b=c c x", "sync x; async a#1 releasing; step 5; async x#1 then a#2 releasing; step 6",
            """
            sync x: read x | a- b- c- x1
            async a#1 releasing | a- b- c- x1
            f1: read c | a- b- c- x1
            f2 | a- b- c2 x1
            f3: read b | a- b- c2 x1
            f4 | a- b1 c2 x1
            f5: read a | a- b1 c2 x1
            async x#1 then a#2 releasing | a- b1 c2 x1
            f6: cb x#1, cb a#1 | a~0 b~0 c~0 x2
            f7: cb a#2 | a~0 b~0 c~0 x2
            f8: unload c | a~0 b~0 c- x2
            f9: unload b | a~0 b- c- x2
            f10: unload a | a- b- c- x2
            reads a1 b1 c1 x1
            """
        },
        {
            "a request that gives itself back in its callback while a later one of its task waits releases at once",
            "a=c,b b=c c x", "sync x; async a#1 returning; step 5; async x#1 then a#2 releasing; step 6",
            """
            sync x: read x | a- b- c- x1
            async a#1 returning | a- b- c- x1
            f1: read c | a- b- c- x1
            f2 | a- b- c2 x1
            f3: read b | a- b- c2 x1
            f4 | a- b1 c2 x1
            f5: read a | a- b1 c2 x1
            async x#1 then a#2 releasing | a- b1 c2 x1
            f6: cb x#1, cb a#1 | a~0 b~0 c~0 x2
            f7: cb a#2 | a~0 b~0 c~0 x2
            f8: unload c | a~0 b~0 c- x2
            f9: unload b | a~0 b- c- x2
            f10: unload a | a- b- c- x2
            reads a1 b1 c1 x1
            """
        },
        {
            "a callback that gives back a later request of its own task makes that one give back on arrival", Chain2,
            "async a#1 cancels a#2; async a#2; step 6",
            """
            async a#1 cancels a#2 | a- b-
            async a#2 | a- b-
            f1: read b | a- b-
            f2 | a- b2
            f3: read a | a- b2
            f4: cb a#1 | a1 b1
            reads a1 b1
            """
        },
        {
            "a second request during the read, only it releasing", Chain3, "async a#1; step 5; async a#2 releasing; step 4",
            """
            async a#1 | a- b- c-
            f1: read c | a- b- c-
            f2 | a- b- c2
            f3: read b | a- b- c2
            f4 | a- b1 c2
            f5: read a | a- b1 c2
            async a#2 releasing | a- b1 c2
            f6: cb a#1, cb a#2 | a1 b1 c2
            reads a1 b1 c1
            """
        },
        {
            "a request released while loading gives everything back on arrival", Chain3, "async a#1; cancel a#1; step 10",
            """
            async a#1 | a- b- c-
            cancel a#1 | a- b- c-
            f1: read c | a- b- c-
            f2 | a- b- c2
            f3: read b | a- b- c2
            f4 | a- b1 c2
            f5: read a | a- b1 c2
            f6 | a~0 b~0 c~0
            f8: unload c | a~0 b~0 c-
            f9: unload b | a~0 b- c-
            f10: unload a | a- b- c-
            reads a1 b1 c1
            """
        },
        {
            "a missing dependency fails its dependant without a read", "a=b b!", "async a#1; step 4",
            """
            async a#1 | a- b-
            f1: read b | a- b-
            f2: error b.assetpack non-existent, error a.assetpack not loaded: its dependency b.assetpack non-existent | a- b-
            reads a0 b1
            """
        },
        {
            "a missing middle bundle gives back what the chain took", "a=c,b b!=c c", "async a#1; step 8",
            """
            async a#1 | a- b- c-
            f1: read c | a- b- c-
            f2 | a- b- c2
            f3: read b | a- b- c2
            f4: error b.assetpack non-existent, error a.assetpack not loaded: its dependency b.assetpack non-existent | a- b- c~0
            f6: unload c | a- b- c-
            reads a0 b1 c1
            """
        },
        {
            "a blocking load of a chain with a missing middle bundle counts it without a bundle", "a=c,b b!=c c", "sync a; release a; step 6",
            """
            sync a: read c, read b, read a | a1 b1 c2
            release a | a~0 b~0 c~0
            f2: unload c | a~0 b~0 c-
            f3: unload b | a~0 b- c-
            f4: unload a | a- b- c-
            reads a1 b1 c1
            """
        },
    };

    /// <summary>
    /// The test framework creates a new instance for each row, so the trace, the frame number and
    /// the seen counters start fresh. The title is used only in the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Sequence(string title, string graph, string script, string expected)
    {
        Setup(graph);
        // Keyed by the full tag such as "a#1", so that a later operation can hand the very same
        // request object back to the manager.
        var requests = new Dictionary<string, LoadInfo>(StringComparer.Ordinal);
        foreach (string op in script.Split(';', StringSplitOptions.TrimEntries))
        {
            string[] words = op.Split(' ');
            switch (words[0])
            {
                case "sync":
                    // The manager gets the name without its suffix, while the counts are looked up
                    // with it. The text is ignored, so a blocking load of a missing bundle shows
                    // only in the trace.
                    Text(words[1], words[1]);
                    Note(op);
                    break;
                // The two guarded cases must stand before the plain one, which would take "then"
                // or "cancels" for a releasing request. In "async x#1 then a#2 releasing" the
                // fifth word makes a#2 release, and a#2 is requested from inside x#1's callback,
                // in the middle of the manager's pass.
                case "async" when words.Length > 2 && words[2] == "then":
                    requests[words[1]] = Async(words[1], releasing: false, then: () => requests[words[3]] = Async(words[3], releasing: words.Length > 4));
                    Note(op);
                    break;
                // The other request is looked up only when the callback runs, so "async a#1
                // cancels a#2" may precede "async a#2"; it must have been made by then, or the
                // lookup throws.
                case "async" when words.Length > 3 && words[2] == "cancels":
                    requests[words[1]] = Async(words[1], releasing: false, then: () => Manager.UnloadAssetBundle(words[3].Split('#')[0], requests[words[3]]));
                    Note(op);
                    break;
                case "async":
                    // Any third word makes the callback release the bundle; "returning" also makes
                    // it pass its own request.
                    requests[words[1]] = Async(words[1], releasing: words.Length > 2, returning: words.Length > 2 && words[2] == "returning");
                    Note(op);
                    break;
                case "release":
                    // No request is passed, so this gives back one count of a load that has
                    // completed.
                    Manager.UnloadAssetBundle(words[1]);
                    Note(op);
                    break;
                case "cancel":
                    // Passing the request withdraws that one load, which may still be under way;
                    // the part before "#" is the bundle name.
                    Manager.UnloadAssetBundle(words[1].Split('#')[0], requests[words[1]]);
                    Note(op);
                    break;
                case "step":
                    // A bare "step" runs one frame.
                    for (int frames = words.Length > 1 ? int.Parse(words[1]) : 1; frames > 0; frames--)
                    {
                        Step();
                        m_Frame++;
                        // Noted after every frame but written only if something changed. In
                        // "release a; step; async a#1; step 6" the first frame leaves no line, and
                        // the callback is labelled f2.
                        Note("f" + m_Frame, onlyWhenChanged: true);
                    }
                    break;
                default:
                    // A misspelt or empty operation, such as one left by a trailing semicolon,
                    // fails the row instead of being skipped.
                    throw new ArgumentException("unknown operation " + op);
            }
        }
        // Totals for the whole script, so a bundle read again after its unload shows 2. An attempt
        // on a missing file counts as well, while a dependant that was never tried shows 0.
        m_Trace.Add("reads " + string.Join(" ", m_Names.Select(n => n + Reader.ReadsOf(n + ".assetpack"))));

        // A raw string literal carries the line endings of its source file, so they are normalised
        // before comparing with lines joined by "\n".
        Assert.True(
            expected.ReplaceLineEndings("\n") == string.Join("\n", m_Trace),
            $"{title}\nexpected:\n{expected}\nactual:\n{string.Join("\n", m_Trace)}");
        // A stuck task would not show in the trace, because frames without a change write nothing.
        Assert.Empty(Manager.m_WaitAsyncLoadTasks);
        Assert.Empty(Manager.m_DoingAsyncLoadTasks);
    }

    /// <summary>"a=c,b b!=c c": each bundle with its full dependency list; "!" marks a bundle whose file is missing.</summary>
    private void Setup(string graph)
    {
        var lists = new List<(string, string[])>();
        var names = new List<string>();
        foreach (string item in graph.Split(' '))
        {
            // "b!=c" splits into "b!" and "c"; the mark is then trimmed off, leaving the name b.
            string[] parts = item.Split('=');
            string name = parts[0].TrimEnd('!');
            names.Add(name);
            // A missing bundle keeps its place in the manifest and in the trace; only its file is
            // left out, so the manager knows the name but its read fails.
            if (!parts[0].EndsWith('!'))
                Reader.AddBundle(name + ".assetpack", name);
            // An item without "=" has no dependencies.
            string[] dependencies = parts.Length > 1 ? parts[1].Split(',').Select(d => d + ".assetpack").ToArray() : [];
            lists.Add((name + ".assetpack", dependencies));
        }
        // The manifest has to be in the reader before Init, which reads it.
        Reader.AddManifest(lists.ToArray());
        Manager.Init();
        // Drops the reads made by Init, so the first line reports only what the script caused.
        Reader.Reads.Clear();
        m_Names = names.ToArray();
        // Needs the names to be set. It gives the first line something to compare with, for
        // instance "a- b- c-".
        m_LastStates = States();
    }

    /// <summary>A request whose callback notes itself, then may release its bundle, with the request itself when <paramref name="returning"/>.</summary>
    private LoadInfo Async(string tagged, bool releasing, Action? then = null, bool returning = false)
    {
        string bundle = tagged.Split('#')[0];
        // The callback cannot name the request inside its own initialiser, so it captures this
        // variable and reads it when it runs.
        LoadInfo? self = null;
        var request = new LoadInfo
        {
            assetBundleName = bundle,
            resName = bundle,
            loadCompleted = (_, _, _) =>
            {
                // Noted before the follow-up action and the release, so callbacks appear in the
                // order they began, whatever they set off.
                m_Events.Add("cb " + tagged);
                then?.Invoke();
                // The release comes last. With null it gives back one count; with the request
                // itself it checks that handing in a request whose callback is already running
                // works as a release too.
                if (releasing)
                    Manager.UnloadAssetBundle(bundle, returning ? self : null);
            },
        };
        // Assigned before the load is requested, so the callback finds it whenever it is called.
        self = request;
        Manager.LoadResAsync(request);
        return request;
    }

    /// <summary>
    /// A single space separates the entries and none contains a space, which lets Note split the
    /// text again by position.
    /// </summary>
    private string States() => string.Join(" ", m_Names.Select(n => n + Short(State(n + ".assetpack"))));

    /// <summary>
    /// "loaded 2" becomes "2", "pending 0" becomes "~0" and "none" becomes "-". The last arm may
    /// assume the pending form, since State returns no other.
    /// </summary>
    private static string Short(string state) => state switch
    {
        "none" => "-",
        _ when state.StartsWith("loaded ", StringComparison.Ordinal) => state["loaded ".Length..],
        _ => "~" + state["pending ".Length..],
    };

    /// <summary>One trace line: the label, what happened since the last line, and the counts.</summary>
    private void Note(string label, bool onlyWhenChanged = false)
    {
        // Events are grouped by kind, not by time: reads, then callbacks, errors and unloads. A
        // line therefore does not show whether a read started before or after a callback in the
        // same frame.
        var events = new List<string>();
        events.AddRange(Reader.Reads.Skip(m_ReadsSeen).Select(r => "read " + r.Replace(".assetpack", string.Empty)));
        m_ReadsSeen = Reader.Reads.Count;
        events.AddRange(m_Events);
        // Emptied once copied, so that a callback is reported in one line only.
        m_Events.Clear();
        // The manager's own prefix is cut from the message to keep the expected traces short.
        events.AddRange(Errors.Skip(m_ErrorsSeen).Select(e => "error " + e.Replace("CResourceMgr Error : ", string.Empty)));
        m_ErrorsSeen = Errors.Count;
        string states = States();
        string[] before = m_LastStates.Split(' ');
        string[] after = states.Split(' ');
        for (int i = 0; i < after.Length; i++)
        {
            // An unload is not observed but inferred: "c~0" in the last line and "c-" now. A
            // bundle that was never seen waiting yields no event. A negative count such as "c-1"
            // ends in a digit and is not mistaken for an unloaded bundle.
            if (before[i].Contains('~') && after[i].EndsWith('-'))
                events.Add("unload " + m_Names[i]);
        }
        // A change in counts alone is enough for a line, as in "f2 | a- b1". Returning here loses
        // nothing, because the event list is empty and the counts equal the stored ones.
        if (onlyWhenChanged && events.Count == 0 && states == m_LastStates)
            return;
        m_LastStates = states;
        // The colon appears only with events: "f6: cb a#1, cb a#2 | a~0 b~0 c~0", but "release a |
        // a~0 b~0".
        m_Trace.Add(label + (events.Count > 0 ? ": " + string.Join(", ", events) : string.Empty) + " | " + states);
    }
}
