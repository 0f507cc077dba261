using System.Numerics;
using System.Reflection;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;
using Olvane;
using Olvane.RVO;

namespace Brambleway.EndToEnd.Game;

/// <summary>
/// The sample game's crowd in its real play scene, with the real path finder and crowd avoidance, frames
/// stepped at 1/60 s: sent to far cells, it arrives as a whole, the score counts it, and no agent is ever
/// pushed into a wall. The game's types are loaded at run time, so the scene is reached by reflection.
/// </summary>
public sealed class CrowdRunTests : AppRun
{
    private const int Agents = 500;
    private const int MapSize = 48;
    private const float AgentRadius = 0.3f;
    private const int NearlyAll = Agents * 95 / 100;

    private Action<int, int> m_SendCrowdTo = null!;
    private Func<int, int, bool> m_IsFree = null!;
    private PathManager m_Paths = null!;

    private void EnterPlay()
    {
        Start();
        StepUntil(FirstPanel.IsShown, "the main menu");
        SceneManager.Instance.ChangeScene("Play");
        StepUntil(() => UIManager.Instance.GetUI("PlayHud") is { uiState: EUIState.Open }, "the play HUD");

        Component game = Launcher.SceneObject.Components.Single(static c => c.GetType().Name == "AppMain");
        object play = game.GetType().GetProperty("Play")!.GetValue(game)!;
        m_SendCrowdTo = play.GetType().GetMethod("SendCrowdTo")!.CreateDelegate<Action<int, int>>(play);
        object map = play.GetType().GetField("m_Map", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(play)!;
        m_IsFree = map.GetType().GetMethod("IsFree")!.CreateDelegate<Func<int, int, bool>>(map);
        m_Paths = (PathManager)play.GetType().GetField("m_Paths", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(play)!;
        Assert.Equal(Agents, RVOSystem.Instance.agents.Length);
    }

    private static int Score()
    {
        string text = UIManager.Instance.GetUI("PlayHud")!.uiObject!.FindChild("TxtScore")!.GetComponent<Text>()!.Value;
        Assert.StartsWith("Arrived: ", text, StringComparison.Ordinal);
        return int.Parse(text["Arrived: ".Length..]);
    }

    private static IEnumerable<Vector2> Positions()
    {
        for (int i = 0; i < RVOSystem.Instance.agents.Length; i++)
            yield return RVOSystem.Instance.agents[i].position;
    }

    /// <summary>The free cell nearest to (x, z) in growing squares, the way a player aims at a corner.</summary>
    private (int X, int Z) FreeNear(int x, int z)
    {
        for (int reach = 0; ; reach++)
        {
            for (int dx = -reach; dx <= reach; dx++)
            {
                for (int dz = -reach; dz <= reach; dz++)
                {
                    if (m_IsFree(x + dx, z + dz))
                        return (x + dx, z + dz);
                }
            }
        }
    }

    /// <summary>
    /// Steps frames for the given game time. Each search started in a frame is finished before the next,
    /// as it is on a machine not busy with anything else (a search on this map takes tens of
    /// microseconds), so how far the crowd gets never depends on how loaded the test machine is.
    /// </summary>
    private void Play(float seconds, Action? afterEachFrame = null)
    {
        for (int frame = 0; frame < seconds / Frame; frame++)
        {
            foreach (JobItem search in m_Paths.RunningSearches)
                search.completionHandle.Complete();
            Step();
            afterEachFrame?.Invoke();
        }
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(42, 42)]
    public void After_one_click_on_a_far_cell_nearly_the_whole_crowd_arrives_within_thirty_seconds_and_the_score_says_so(int x, int z)
    {
        EnterPlay();
        (int X, int Z) target = FreeNear(x, z);
        m_SendCrowdTo(target.X, target.Z);
        Play(30f);

        // No agent is counted twice, and the ones counted stand on cells of their own.
        int score = Score();
        Assert.InRange(score, NearlyAll, Agents);
        int settled = Positions()
            .Where(p => Vector2.Distance(p, new Vector2(MathF.Floor(p.X) + 0.5f, MathF.Floor(p.Y) + 0.5f)) < 0.4f)
            .Select(p => ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y))).Distinct().Count();
        Assert.True(settled >= score * 9 / 10, $"{score} agents counted, {settled} stand on cells of their own");
    }

    [Fact]
    public void Over_a_long_run_through_crowded_corridors_no_agent_is_ever_inside_a_wall_or_off_the_map()
    {
        EnterPlay();
        int frames = 0, worstFrame = -1;
        float worstOverlap = 0f;
        string? inWall = null;
        foreach ((int x, int z) in new[] { (5, 5), (42, 42), (5, 42), (42, 5), (24, 24), (2, 24) })
        {
            (int X, int Z) target = FreeNear(x, z);
            m_SendCrowdTo(target.X, target.Z);
            Play(8f, () =>
            {
                frames++;
                foreach (Vector2 p in Positions())
                {
                    int cx = (int)MathF.Floor(p.X), cz = (int)MathF.Floor(p.Y);
                    if (!m_IsFree(cx, cz))
                        inWall ??= $"an agent centre at {p} in the blocked cell ({cx}, {cz}) in frame {frames}";
                    float overlap = WallOverlap(p);
                    if (overlap > worstOverlap)
                        (worstOverlap, worstFrame) = (overlap, frames);
                }
            });
        }
        Assert.Null(inWall);
        // The discs are drawn clear of the walls too, up to rounding.
        Assert.True(worstOverlap < 1e-3f, $"a disc overlapped a wall by {worstOverlap} in frame {worstFrame}");
    }

    /// <summary>How deep the agent's disc reaches into the blocked cells around it.</summary>
    private float WallOverlap(Vector2 centre)
    {
        float deepest = 0f;
        for (int x = (int)MathF.Floor(centre.X) - 1; x <= (int)MathF.Floor(centre.X) + 1; x++)
        {
            for (int z = (int)MathF.Floor(centre.Y) - 1; z <= (int)MathF.Floor(centre.Y) + 1; z++)
            {
                if (m_IsFree(x, z))
                    continue;
                Vector2 closest = Vector2.Clamp(centre, new Vector2(x, z), new Vector2(x + 1, z + 1));
                deepest = MathF.Max(deepest, AgentRadius - Vector2.Distance(centre, closest));
            }
        }
        return deepest;
    }
}
