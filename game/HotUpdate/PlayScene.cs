using System.Numerics;
using Brambleway.Engine;
using Brambleway.Engine.Input;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Olvane;
using Olvane.BRGKit;
using Olvane.RVO;
using Color = Brambleway.Engine.Assets.Color;

/// <summary>
/// The play scene: a grid map with walls and a crowd that walks A* paths (<see cref="PathManager"/>) to
/// the clicked cell while avoiding each other (<see cref="RVOSystem"/>), all drawn as instances
/// (<see cref="BRGSystem"/>) under a top-down camera. The crowd fills the free cells around the clicked one,
/// one agent a cell (<see cref="GoalArea"/>), so it arrives as a whole; crowd avoidance knows no
/// walls, so after each step the agents are put back out of them (<see cref="WallGuard"/>). The crowd
/// is made on the first visit and waits, hidden, while the menu is shown.
/// </summary>
public sealed class PlayScene : ISceneBase
{
    public const string NAME = "Play";
    public const int AgentCount = 500;

    private const int MapId = 1;
    private const int MapSize = 48;
    private const float AgentSpeed = 3f;
    private const float AgentRadius = 0.3f;
    // The starting formation's spacing, a little more than an agent's width, so that nobody starts overlapping.
    private const float FormationSpacing = 0.7f;
    // A waypoint counts as passed this near.
    private const float WaypointReach = 0.5f;
    // How near its cell's centre a walker slows down; within the slack, one standing there gives way freely.
    private const float HoldReach = 0.35f;
    private const float HoldSlack = 0.1f;
    // Every so many frames a walker on its way looks for a nearer cell to trade for (each in its own frame).
    private const int TradeTicks = 10;
    private const float PanSpeed = 20f;
    private const string GroundGroup = "ground";
    private const string WallGroup = "walls";
    private const string AgentGroup = "agents";
    private const string MarkerGroup = "marker";

    private static readonly Vector3 s_Forward = Vector3.UnitZ;
    private static readonly Vector3 s_AgentScale = new(0.45f, 0.8f, 0.45f);
    private static readonly List<int> s_AvoidWalls = [GridMap.Wall];

    private readonly GridMap m_Map = new(MapSize, seed: 7);
    private readonly GoalArea m_Area;
    private readonly WallGuard m_Guard;
    private readonly PathManager m_Paths = new();
    private Camera? m_Camera;
    // Every instance shown while the scene is entered, to take away when it exits.
    private readonly List<(string Group, int Id)> m_Instances = new();
    private Walker[] m_Walkers = [];
    private Vector2[] m_Positions = [];
    private int m_MarkerInstance = -1;
    private int m_Ticks;
    private Node<Action<float>>? m_Tick;
    private Vector2 m_CameraCentre = new(MapSize / 2f);
    private float m_ViewHeight = 30f;
    private Vector2? m_DragFrom;

    public PlayScene()
    {
        m_Area = new GoalArea(m_Map);
        m_Guard = new WallGuard(m_Map, AgentRadius);
    }

    public string sceneName => NAME;

    /// <summary>The crowd's agents in the crowd-avoidance system, in walker order.</summary>
    public IReadOnlyList<int> AgentIds => m_Walkers.Select(static w => w.AgentId).ToArray();

    /// <summary>Agents still walking a path.</summary>
    public int Walking => m_Walkers.Count(static w => w.WaypointsLeft > 0);

    public void HandlePreload()
    {
        if (m_Walkers.Length == 0)
            CreateCrowd();
        SceneManager.Instance.LoadCompleted();
    }

    public void EnterScene()
    {
        ViewCamera().Enabled = true;
        AddInstances();
        m_Tick = LooperManager.Instance.AddUpdate(Tick);
        UIManager.Instance.OpenUI(new PlayHud(OnMapClicked).Info, isAsync: true);
    }

    public void ExitScene()
    {
        UIManager.Instance.Clear();
        LooperManager.Instance.RemoveUpdate(m_Tick);
        m_Tick = null;
        foreach ((string group, int id) in m_Instances)
            BRGSystem.Instance.RemoveAgent(group, id);
        m_Instances.Clear();
        BRGSystem.Instance.Update();
        ViewCamera().Enabled = false;
    }

    /// <summary>The game ends: running searches are stopped and the map's cells released.</summary>
    public void Shutdown()
    {
        if (m_Walkers.Length > 0)
            m_Paths.Clear();
    }

    /// <summary>Sends every agent to the cell under the screen point (pixels from the top left).</summary>
    public void OnMapClicked(Vector2 screenPoint)
    {
        Vector2 ground = ScreenToGround(screenPoint);
        SendCrowdTo((int)MathF.Floor(ground.X), (int)MathF.Floor(ground.Y));
    }

    /// <summary>Sends every agent that can reach the free cell (x, z) there, to fill the cells around it; a wall or a cell off the map is ignored.</summary>
    public void SendCrowdTo(int x, int z)
    {
        if (!m_Map.IsFree(x, z))
            return;
        AudioManager.Instance.PlaySound(GameSounds.Click);
        if (m_MarkerInstance >= 0)
            BRGSystem.Instance.SetAgentTransform(MarkerGroup, m_MarkerInstance, new Vector3(x + 0.5f, 0.05f, z + 0.5f), s_Forward, new Vector3(0.9f, 0.1f, 0.9f));
        for (int i = 0; i < m_Walkers.Length; i++)
            m_Positions[i] = RVOSystem.Instance.GetAgentPosition(m_Walkers[i].AgentId);
        m_Area.Place(x, z, m_Positions);
        int target = x + z * MapSize;
        for (int i = 0; i < m_Walkers.Length; i++)
        {
            Walker walker = m_Walkers[i];
            if (!m_Area.CanReach(m_Positions[i]))
            {
                ++walker.Request;
                walker.Stop();
                continue;
            }
            walker.Send();
            RequestPath(walker, m_Area.CellOf(m_Positions[i]), target);
        }
    }

    /// <summary>The top-down camera, made on the first visit; it outlives scene loads and draws only while the scene is entered.</summary>
    private Camera ViewCamera()
    {
        if (m_Camera is { IsDestroyed: false })
            return m_Camera;
        var obj = new SceneObject("PlayCamera");
        obj.MarkPersistent();
        m_Camera = obj.AddComponent<Camera>();
        m_Camera.BackgroundColor = new Color(0.11f, 0.16f, 0.13f);
        m_Camera.Orthographic = true;
        m_Camera.NearClipPlane = 0.1f;
        m_Camera.FarClipPlane = 100f;
        return m_Camera;
    }

    private void CreateCrowd()
    {
        m_Paths.Init();
        m_Paths.AddMapData(MapId, m_Map.ToPathNodes());
        m_Paths.SetGridSizeAndAvailableGridType(1f, [GridMap.Floor]);

        Mesh cube = CubeMesh.Create();
        int wallCount = m_Map.Walls().Count();
        BRGSystem.Instance.CreateBatchGroup(GroundGroup, cube, Lit(0.30f, 0.42f, 0.28f), 1, castShadows: false);
        BRGSystem.Instance.CreateBatchGroup(MarkerGroup, cube, Lit(0.95f, 0.76f, 0.31f), 1, castShadows: false);
        BRGSystem.Instance.CreateBatchGroup(WallGroup, cube, Lit(0.45f, 0.40f, 0.36f), Math.Max(1, wallCount), castShadows: false);
        BRGSystem.Instance.CreateBatchGroup(AgentGroup, cube, Lit(0.85f, 0.35f, 0.25f), AgentCount, castShadows: false);

        RVOSystem rvo = RVOSystem.Instance;
        rvo.InitAgentSize(AgentCount);
        rvo.Clear();
        rvo.SetDefaultAgent(neighborDist: 1.2f, maxNeighbors: 6, timeHorizon: 0.5f, timeHorizonObst: 2f, radius: AgentRadius,
            currentSpeed: 1f, maxSpeed: AgentSpeed, velocity: Vector2.Zero);
        var walkers = new List<Walker>(AgentCount);
        // A square around the middle of the map, row by row, a little wider than the crowd so that the
        // points that fall on a wall at its edges can be skipped.
        int side = (int)MathF.Ceiling(MathF.Sqrt(AgentCount)) + 2;
        float first = MapSize / 2f + 0.5f - (side - 1) * FormationSpacing / 2f;
        for (int i = 0; walkers.Count < AgentCount && i < side * side; i++)
        {
            var start = new Vector2(first + i % side * FormationSpacing, first + i / side * FormationSpacing);
            if (m_Map.IsWall((int)MathF.Floor(start.X), (int)MathF.Floor(start.Y)))
                continue;
            int id = rvo.AddAgent(start);
            if (id < 0)
                break;
            walkers.Add(new Walker(id));
        }
        m_Walkers = walkers.ToArray();
        m_Positions = new Vector2[m_Walkers.Length];
    }

    private static Material Lit(float r, float g, float b)
    {
        var material = new Material(Shader.DefaultInstanced);
        material.SetVector("_Color", new Vector4(r, g, b, 1f));
        return material;
    }

    private void AddInstances()
    {
        Add(GroundGroup, new Vector3(MapSize / 2f, -0.05f, MapSize / 2f), new Vector3(MapSize, 0.1f, MapSize));
        m_MarkerInstance = Add(MarkerGroup, new Vector3(0f, -1f, 0f), Vector3.Zero);
        foreach ((int x, int z) in m_Map.Walls())
            Add(WallGroup, new Vector3(x + 0.5f, 0.5f, z + 0.5f), Vector3.One);
        foreach (Walker walker in m_Walkers)
            walker.Instance = Add(AgentGroup, Lift(RVOSystem.Instance.GetAgentPosition(walker.AgentId)), s_AgentScale);
        BRGSystem.Instance.Update();
    }

    private int Add(string group, Vector3 position, Vector3 scale)
    {
        int id = BRGSystem.Instance.AddAgent(group, position, s_Forward, scale);
        m_Instances.Add((group, id));
        return id;
    }

    private static Vector3 Lift(Vector2 ground) => new(ground.X, s_AgentScale.Y / 2f, ground.Y);

    private void Tick(float deltaTime)
    {
        MoveCamera(Time.UnscaledDeltaTime);
        m_Paths.Update();
        RVOSystem rvo = RVOSystem.Instance;
        for (int i = 0; i < m_Walkers.Length; i++)
        {
            Walker walker = m_Walkers[i];
            Vector2 at = rvo.GetAgentPosition(walker.AgentId);
            Settle(i, at);
            rvo.SetAgentPrefVelocity(walker.AgentId, m_Guard.AlongWalls(at, PreferredVelocity(walker, at)));
        }
        rvo.DoStep();
        m_Ticks++;
        foreach (Walker walker in m_Walkers)
        {
            KeepOutOfWalls(ref rvo.agents[walker.AgentId]);
            Vector2 velocity = rvo.agents[walker.AgentId].velocity;
            Vector3 forward = velocity.LengthSquared() > 1e-4f ? Vector3.Normalize(new Vector3(velocity.X, 0f, velocity.Y)) : s_Forward;
            BRGSystem.Instance.SetAgentTransform(AgentGroup, walker.Instance, Lift(rvo.GetAgentPosition(walker.AgentId)), forward, s_AgentScale);
        }
        BRGSystem.Instance.Update();
    }

    /// <summary>
    /// A walker that comes up to the open cells of the goal area is handed one and asks for a path to it;
    /// it arrives, and scores once an order, when it steps onto that cell. First come, first served: a
    /// walker that steps onto a cell of another one not standing there takes it, and that one gets the
    /// cell the first was handed, or waits to be handed another. One pushed off its cell is on its way
    /// again.
    /// </summary>
    private void Settle(int index, Vector2 position)
    {
        Walker walker = m_Walkers[index];
        if (!walker.Sent)
            return;
        int under = m_Area.CellOf(position);
        if (walker.Arrived)
        {
            if (under != walker.Cell)
                walker.PushedOff();
            return;
        }
        if (under != walker.Cell && m_Area.HolderOf(under) is >= 0 and int holder && !m_Walkers[holder].Arrived)
        {
            TakeOver(index, under, holder);
        }
        else if (walker.Cell == GoalArea.Nobody)
        {
            if (m_Area.Contains(under) && m_Area.Hand(position, index) is >= 0 and int cell)
                Hand(index, cell, position);
        }
        else if (under != walker.Cell && (m_Ticks + index) % TradeTicks == 0)
        {
            TradeForNearer(index, position);
        }
        if (walker.Cell != GoalArea.Nobody && under == walker.Cell)
        {
            if (!walker.Counted)
                GameState.AddScore(1);
            walker.Arrive();
        }
    }

    private void TakeOver(int index, int cell, int holder)
    {
        int own = m_Walkers[index].Cell;
        m_Area.Give(cell, index);
        m_Walkers[index].Take(cell, m_Area.Centre(cell));
        if (own == GoalArea.Nobody)
            m_Walkers[holder].Leave();
        else
            Hand(holder, own, RVOSystem.Instance.GetAgentPosition(m_Walkers[holder].AgentId));
    }

    /// <summary>
    /// Trades the cells of a walker on its way and of another one not standing on its own, when that
    /// shortens their two walks together: stuck behind the ones standing, walkers trade for the gaps
    /// beside them.
    /// </summary>
    private void TradeForNearer(int index, Vector2 position)
    {
        Walker walker = m_Walkers[index];
        Vector2 ownCentre = m_Area.Centre(walker.Cell);
        float ownWalk = Vector2.Distance(position, ownCentre);
        float bestGain = 1e-3f;
        int chosen = -1;
        IReadOnlyList<int> cells = m_Area.Cells;
        for (int i = 0; i < cells.Count; i++)
        {
            int holder = m_Area.HolderOf(cells[i]);
            if (holder < 0 || holder == index || m_Walkers[holder].Arrived)
                continue;
            Vector2 centre = m_Area.Centre(cells[i]), there = RVOSystem.Instance.GetAgentPosition(m_Walkers[holder].AgentId);
            float gain = ownWalk + Vector2.Distance(there, centre) - Vector2.Distance(position, centre) - Vector2.Distance(there, ownCentre);
            if (gain > bestGain)
            {
                bestGain = gain;
                chosen = cells[i];
            }
        }
        if (chosen < 0)
            return;
        int own = walker.Cell, other = m_Area.HolderOf(chosen);
        Hand(index, chosen, position);
        Hand(other, own, RVOSystem.Instance.GetAgentPosition(m_Walkers[other].AgentId));
    }

    private void Hand(int index, int cell, Vector2 position)
    {
        m_Area.Give(cell, index);
        m_Walkers[index].Take(cell, m_Area.Centre(cell));
        RequestPath(m_Walkers[index], m_Area.CellOf(position), cell);
    }

    /// <summary>Asks for the walker's path between two cells; only the newest request of a walker counts, a path to an older target is dropped.</summary>
    private void RequestPath(Walker walker, int from, int to)
    {
        int request = ++walker.Request;
        m_Paths.FindPath(MapId, GridMap.Key(from % MapSize, from / MapSize), GridMap.Key(to % MapSize, to / MapSize), path =>
        {
            if (request != walker.Request)
                return;
            if (path is not null && !walker.Arrived)
                walker.Follow(path);
        }, s_AvoidWalls);
    }

    /// <summary>
    /// Towards the next waypoint at full speed, or back to the held cell's centre. A waypoint counts as
    /// passed once the walker is near it or already nearer to the one after it, so that a crowd pressing
    /// through a cell does not turn back for its centre.
    /// </summary>
    private static Vector2 PreferredVelocity(Walker walker, Vector2 position)
    {
        while (walker.WaypointsLeft > 0 && (Vector2.Distance(position, walker.Next) < WaypointReach
            || walker.TryAfterNext(out Vector2 after) && Vector2.Distance(position, after) < Vector2.Distance(walker.Next, after)))
            walker.Pass();
        Vector2 target;
        float slowing;
        if (walker.WaypointsLeft > 0)
        {
            target = walker.Next;
            slowing = AgentSpeed;
        }
        else if (walker.Hold is { } hold)
        {
            // An agent standing on its cell gives way to the ones passing, and steps back only when pushed off far.
            if (walker.Arrived && Vector2.Distance(position, hold) < HoldSlack)
                return Vector2.Zero;
            target = hold;
            slowing = Vector2.Distance(position, hold) / HoldReach * AgentSpeed;
        }
        else
        {
            return Vector2.Zero;
        }
        Vector2 offset = target - position;
        float length = offset.Length();
        return length < 1e-4f ? Vector2.Zero : offset / length * MathF.Min(AgentSpeed, slowing);
    }

    /// <summary>An agent that crowd avoidance pushed into a wall is put back out, and loses the part of its velocity that went in.</summary>
    private void KeepOutOfWalls(ref Agent agent)
    {
        Vector2 corrected = m_Guard.PushOut(agent.position);
        if (corrected == agent.position)
            return;
        Vector2 normal = Vector2.Normalize(corrected - agent.position);
        agent.velocity -= MathF.Min(0f, Vector2.Dot(agent.velocity, normal)) * normal;
        agent.position = corrected;
    }

    private static Brambleway.Engine.Timing.FrameTime Time => World.Current.Time;

    /// <summary>Pan with WASD or the arrows, or by dragging with the right button; zoom with Q and E. The view follows the window's shape.</summary>
    private void MoveCamera(float deltaTime)
    {
        Vector2 pan = Vector2.Zero;
        if (Keyboard.GetKey(Key.A) || Keyboard.GetKey(Key.Left)) pan.X -= 1f;
        if (Keyboard.GetKey(Key.D) || Keyboard.GetKey(Key.Right)) pan.X += 1f;
        if (Keyboard.GetKey(Key.W) || Keyboard.GetKey(Key.Up)) pan.Y -= 1f;
        if (Keyboard.GetKey(Key.S) || Keyboard.GetKey(Key.Down)) pan.Y += 1f;
        m_CameraCentre += pan * PanSpeed * deltaTime * m_ViewHeight / 30f;
        if (Keyboard.GetKey(Key.Q)) m_ViewHeight *= 1f + deltaTime;
        if (Keyboard.GetKey(Key.E)) m_ViewHeight /= 1f + deltaTime;
        m_ViewHeight = Math.Clamp(m_ViewHeight, 8f, 90f);

        if (Mouse.GetButton(1))
        {
            if (m_DragFrom is { } from)
                m_CameraCentre -= (Mouse.Position - from) * m_ViewHeight / Math.Max(1, Screen.Height);
            m_DragFrom = Mouse.Position;
        }
        else
        {
            m_DragFrom = null;
        }
        m_CameraCentre = Vector2.Clamp(m_CameraCentre, Vector2.Zero, new Vector2(MapSize));

        Camera camera = ViewCamera();
        camera.LookAt(new Vector3(m_CameraCentre.X, 50f, m_CameraCentre.Y), new Vector3(m_CameraCentre.X, 0f, m_CameraCentre.Y), -Vector3.UnitZ);
        camera.OrthographicSize = m_ViewHeight / 2f;
    }

    /// <summary>The ground point (x, z) under a screen point; screen up is −z.</summary>
    private Vector2 ScreenToGround(Vector2 screen)
    {
        float width = Math.Max(1, Screen.Width), height = Math.Max(1, Screen.Height);
        float ndcX = screen.X / width * 2f - 1f, ndcY = 1f - screen.Y / height * 2f;
        return new Vector2(m_CameraCentre.X + ndcX * m_ViewHeight * width / height / 2f, m_CameraCentre.Y - ndcY * m_ViewHeight / 2f);
    }
}
