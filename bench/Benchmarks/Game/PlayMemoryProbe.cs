using System.Reflection;
using Brambleway.Benchmarks.Launcher;
using Brambleway.Engine;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Scene;
using Olvane;
using Olvane.RVO;

namespace Brambleway.Benchmarks.Game;

/// <summary>
/// Drives the sample game in a child process: waits for the menu, measures a window of frames there, enters
/// the play scene, sends the crowd to a far cell and to another every few seconds so that it keeps walking,
/// lets it settle, measures a window of the same length, reports both and quits. Runs after the game's
/// own code in each frame (LateUpdate). The game's types are loaded at run time, so its play scene is
/// reached through reflection, once, into delegates that allocate nothing when called.
/// </summary>
internal sealed class PlayMemoryProbe : Behaviour
{
    public const int SettleFrames = 300;
    public const int MeasuredFrames = 600;
    public const int ResendFrames = 180;
    private const string MenuPanel = "MainPanel";
    private const string PlayHud = "PlayHud";

    // Far cells of the map, tried in turn; each is moved to the nearest floor cell.
    private static readonly (int X, int Z)[] s_Corners = [(5, 5), (42, 42), (5, 42), (42, 5)];

    private readonly MemoryWindow m_Window = new(MeasuredFrames);
    private long[]? m_Menu;
    private Phase m_Phase;
    private int m_Frames;
    private int m_Sent;
    private Action<int, int>? m_SendCrowdTo;
    private Func<int>? m_Walking;
    private (int X, int Z)[] m_Targets = [];

    public AppLauncher? Launcher { get; set; }

    private enum Phase { WaitForMenu, MenuSettle, MenuMeasure, WaitForPlay, PlaySettle, PlayMeasure, Done }

    protected override void LateUpdate()
    {
        m_Frames++;
        switch (m_Phase)
        {
            case Phase.WaitForMenu when AppChild.GameEntry(Launcher!) is not null && IsShown(MenuPanel):
                Next(Phase.MenuSettle);
                break;
            case Phase.MenuSettle when m_Frames == SettleFrames:
                m_Window.Begin();
                Next(Phase.MenuMeasure);
                break;
            case Phase.MenuMeasure:
                m_Window.EndFrame();
                if (m_Frames < MeasuredFrames)
                    break;
                m_Menu = m_Window.End();
                SceneManager.Instance.ChangeScene("Play");
                Next(Phase.WaitForPlay);
                break;
            case Phase.WaitForPlay when IsShown(PlayHud):
                ReachPlayScene();
                Next(Phase.PlaySettle);
                Send();
                break;
            case Phase.PlaySettle:
                KeepWalking();
                if (m_Frames == SettleFrames)
                {
                    m_Window.Begin();
                    Next(Phase.PlayMeasure);
                }
                break;
            case Phase.PlayMeasure:
                m_Window.EndFrame();
                if (m_Frames == MeasuredFrames)
                    Finish(m_Window.End());
                else
                    KeepWalking();
                break;
        }
    }

    private void Next(Phase phase)
    {
        m_Phase = phase;
        m_Frames = 0;
    }

    private void KeepWalking()
    {
        if (m_Frames % ResendFrames == 0)
            Send();
    }

    private void Send()
    {
        (int x, int z) = m_Targets[m_Sent++ % m_Targets.Length];
        m_SendCrowdTo!(x, z);
    }

    private void Finish(long[] play)
    {
        int walking = m_Walking!();
        ChildRun.Report([.. m_Menu!.Cast<object>(), .. play.Cast<object>(), RVOSystem.Instance.agents.Length, walking]);
        m_Phase = Phase.Done;
        Device.Quit();
    }

    private void ReachPlayScene()
    {
        Component game = AppChild.GameEntry(Launcher!) ?? throw new InvalidOperationException("the game's entry component is missing");
        object play = game.GetType().GetProperty("Play")?.GetValue(game) ?? throw new MissingMemberException("AppMain", "Play");
        Type scene = play.GetType();
        m_SendCrowdTo = scene.GetMethod("SendCrowdTo", [typeof(int), typeof(int)])!.CreateDelegate<Action<int, int>>(play);
        m_Walking = scene.GetProperty("Walking")!.GetMethod!.CreateDelegate<Func<int>>(play);
        object map = scene.GetField("m_Map", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(play) ?? throw new MissingMemberException(scene.Name, "m_Map");
        var isWall = map.GetType().GetMethod("IsWall")!.CreateDelegate<Func<int, int, bool>>(map);
        m_Targets = s_Corners.Select(c => NearestFloor(c, isWall)).ToArray();
    }

    private static (int X, int Z) NearestFloor((int X, int Z) cell, Func<int, int, bool> isWall)
    {
        for (int reach = 0; reach < 10; reach++)
        {
            for (int dx = -reach; dx <= reach; dx++)
            {
                for (int dz = -reach; dz <= reach; dz++)
                {
                    if (!isWall(cell.X + dx, cell.Z + dz))
                        return (cell.X + dx, cell.Z + dz);
                }
            }
        }
        throw new InvalidOperationException($"no floor cell near {cell}");
    }

    private static bool IsShown(string uiName) =>
        UIManager.Instance.GetUI(uiName) is { uiState: EUIState.Open, uiObject.ActiveInHierarchy: true };
}
