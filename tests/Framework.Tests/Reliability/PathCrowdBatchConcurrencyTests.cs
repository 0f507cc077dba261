/*
 * Solves thirty random searches one at a time and runs a fixed crowd scene without a path manager,
 * then repeats the scene with the same searches queued in a PathManager and compares the results.
 * RunFrames is the half both runs share: it rebuilds the RVO and BRG singletons, steps them frame
 * by frame and returns the final agent bytes plus one snapshot of instance data per frame. It also
 * leaves counts in m_InFlight and m_FramesBesideSearches, which the test reads afterwards to prove
 * that searches and frames really overlapped.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Olvane.BRGKit;
using Olvane.RVO;
using Olvane.Tests.BRGKit;
using Olvane.Tests.PathKit;
using Olvane.Tests.RVOKit;

namespace Olvane.Tests.Reliability;

/// <summary>
/// Ten path searches in flight on the background workers, with more queued, while every frame the crowd
/// steps and the instance groups pack on the parallel workers: each path is the one a search alone
/// finds, and the crowd and the packed instance data are bit for bit those of a run without searches.
/// </summary>
public sealed class PathCrowdBatchConcurrencyTests : BRGTest
{
    private const int Frames = 40;
    private const int Agents = 600;
    private const int Searches = 30;
    private const int MapId = 3;

    // A cell no other touches: a search for it explores all the map, far longer than a frame.
    private static readonly PathNode s_Island = PathTestMaps.Cell(1000, 1000, "island");

    /// <summary>
    /// The island must stay last: the requests draw indexes below cells.Length - 1, which keeps it
    /// out of the random starts and ends.
    /// </summary>
    private readonly List<PathNode> m_Map = [.. PathTestMaps.Random(200, 200, 0.2, seed: 17), s_Island];

    public PathCrowdBatchConcurrencyTests() => RVOSystem.ResetForTests();

    public override void Dispose()
    {
        RVOSystem.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void Searches_crowd_steps_and_instance_packing_side_by_side_give_the_results_each_gives_alone()
    {
        var random = new Random(5);
        // Requests 0, 3, 6 and so on up to 27 end at the island, ten of the thirty. ToArray fixes
        // the random draws, so the lone and the queued searches get the same pairs.
        PathNode[] cells = m_Map.ToArray();
        (string Start, string End)[] requests = Enumerable.Range(0, Searches).Select(i => (cells[random.Next(cells.Length - 1)].key.ToString(), (i % 3 == 0 ? s_Island : cells[random.Next(cells.Length - 1)]).key.ToString()))
            .ToArray();
        PathVec3[][] alone = requests.Select(r => PathTestMaps.Search(m_Map, r.Start, r.End)).ToArray();
        (byte[] Crowd, List<byte[]> Batches) quiet = RunFrames(searches: null);

        var paths = new PathVec3[]?[Searches];
        var manager = new PathManager();
        manager.Init();
        manager.AddMapData(MapId, m_Map);
        for (int i = 0; i < Searches; i++)
        {
            // A copy per request: a callback that captured i itself would see 30 once the loop has
            // ended and write past the array.
            int index = i;
            manager.FindPath(MapId, requests[i].Start, requests[i].End, path => paths[index] = path);
        }
        (byte[] Crowd, List<byte[]> Batches) busy = RunFrames(manager);
        int inFlightAtFirstFrame = m_InFlight;
        manager.RecycleJobItems(true);
        // Recycling comes after Update in each round, so the loop cannot end with searches just
        // taken off the queue still uncollected.
        while (manager.WaitingRequestCount > 0)
        {
            manager.Update();
            manager.RecycleJobItems(true);
        }

        // These two checks guard the comparisons below, which would also pass if the searches had
        // never overlapped a frame.
        Assert.Equal(10, inFlightAtFirstFrame);
        Assert.True(m_FramesBesideSearches > 0, "no frame ran while a search was still running");
        for (int i = 0; i < Searches; i++)
            Assert.True(alone[i].SequenceEqual(paths[i]!), $"search {i} from {requests[i].Start} to {requests[i].End} found another path");
        Assert.True(quiet.Crowd.AsSpan().SequenceEqual(busy.Crowd), "the crowd moved differently beside the searches");
        Assert.Equal(quiet.Batches.Count, busy.Batches.Count);
        for (int frame = 0; frame < quiet.Batches.Count; frame++)
            Assert.True(quiet.Batches[frame].AsSpan().SequenceEqual(busy.Batches[frame]), $"frame {frame} packed other instance data");
    }

    /// <summary>
    /// Set anew by each RunFrames call; m_FramesBesideSearches only accumulates, but a run without
    /// a manager adds nothing to it.
    /// </summary>
    private int m_InFlight;
    private int m_FramesBesideSearches;

    /// <summary>A fresh crowd and instance group driven for the frames, the path manager ticked too when given.</summary>
    private (byte[] Crowd, List<byte[]> Batches) RunFrames(PathManager? searches)
    {
        RVOSystem.ResetForTests();
        BRGSystem.ResetForTests();
        RVOSystem rvo = RVOSystem.Instance;
        rvo.InitAgentSize(Agents);
        rvo.Clear();
        foreach (Agent agent in Crowds.Random(Agents, 4f, seed: 9))
        {
            int id = rvo.AddAgent(agent.position, agent.neighborDist, agent.maxNeighbors, agent.timeHorizon, 0f, agent.radius,
                agent.currentSpeed, agent.maxSpeed, agent.velocity);
            rvo.SetAgentPrefVelocity(id, agent.prefVelocity);
        }
        BRGSystem batches = BRGSystem.Instance;
        batches.Init();
        batches.CreateBatchGroup("crowd", Quad, Lit, Agents, false);
        var ids = new int[Agents];
        for (int i = 0; i < Agents; i++)
            ids[i] = batches.AddAgent("crowd", Position(rvo, i), Vector3.UnitZ, Vector3.One);

        var packed = new List<byte[]>();
        m_InFlight = searches?.RunningSearches.Count ?? 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            World.Step(0.05f);
            if (searches is not null && searches.RunningSearches.Any(s => !s.completionHandle.IsCompleted))
                m_FramesBesideSearches++;
            rvo.DoStep();
            for (int i = 0; i < Agents; i++)
                batches.SetAgentTransform("crowd", ids[i], Position(rvo, i), Heading(rvo, i), Vector3.One);
            batches.Update();
            searches?.Update();
            packed.Add(Recorder.Draws.SelectMany(d => d.Window).ToArray());
        }
        // Raw bytes make the comparison stricter than value equality: 0 and -0 would count as
        // different.
        byte[] crowd = MemoryMarshal.AsBytes(rvo.agents.AsSpan()).ToArray();
        batches.OnDestroy();
        return (crowd, packed);
    }

    /// <summary>
    /// A resting agent has no direction to take from its velocity, so it faces UnitZ. Otherwise the
    /// plane's Y becomes the world's Z: velocity (1, 2) gives (1, 0, 2).
    /// </summary>
    private static Vector3 Heading(RVOSystem rvo, int agent) =>
        rvo.agents[agent].velocity is { X: 0, Y: 0 } ? Vector3.UnitZ : new Vector3(rvo.agents[agent].velocity.X, 0, rvo.agents[agent].velocity.Y);

    private static Vector3 Position(RVOSystem rvo, int agent) => new(rvo.agents[agent].position.X, 0, rvo.agents[agent].position.Y);
}
