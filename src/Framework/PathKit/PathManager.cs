using System.Runtime.ExceptionServices;
using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;

namespace Olvane;

/// <summary>
/// The game's entry to grid pathfinding. It keeps the cells of each map by map id, the cell size and the
/// allowed grid types; turns each path request into a background <see cref="PathFindJob"/>, at most
/// ten at a time, queueing the rest first come, first served; and hands each finished path to its
/// callback when the game calls <see cref="Update"/> once per frame. Every operation runs on the main
/// thread. Construct it, call <see cref="Init"/> once, then drive it.
/// <para>
/// Grid types: a cell whose <c>pointType</c> is among a request's ignored types is never entered, and
/// while any allowed types are set (<see cref="SetGridSizeAndAvailableGridType"/>,
/// <see cref="AddPathType"/>) only cells of an allowed type are entered. With no allowed types every
/// type is allowed. The start cell can always be left; an end cell of an unusable type is unreachable.
/// The cell size and the allowed types are read when a search starts.
/// </para>
/// <para>
/// Callbacks receive the path from the end cell back to the start cell, or null when the end key is not
/// a cell of the map. A callback may call <see cref="FindPath"/>, <see cref="Clear"/> or
/// <see cref="RecycleJobItems"/>. When callbacks throw, the remaining ones still run and every search
/// still releases its containers; the failure then goes on to the caller (an
/// <see cref="AggregateException"/> when several callbacks failed).
/// </para>
/// </summary>
public sealed class PathManager
{
    private const int MaxRunningSearches = 10;

    private readonly List<JobItem> m_JobItems = new();
    private readonly List<PathFindTask> m_PathFindTaskList = new();
    // Searches taken off m_JobItems whose callbacks have not run yet, in delivery order.
    private readonly List<JobItem> m_FinishedItems = new();
    private float m_GridSize = 1f;
    private NativeHashMap<int, int> m_AvailableGrids;
    private NativeHashMap<int, NativeHashMap<FixedText64, PathNode>> m_MapData;
    // The dense cell index of each stored map, built when the map is added.
    private readonly Dictionary<int, PathGrid> m_Grids = new();

    /// <summary>Searches started and not yet delivered or dropped.</summary>
    internal IReadOnlyList<JobItem> RunningSearches => m_JobItems;

    /// <summary>Requests waiting for a free search slot.</summary>
    internal int WaitingRequestCount => m_PathFindTaskList.Count;

    /// <summary>Creates the tables of maps and allowed types. Calls after the first do nothing.</summary>
    public void Init()
    {
        if (m_MapData.IsCreated)
            return;
        m_AvailableGrids = new NativeHashMap<int, int>(1, Allocator.Persistent);
        m_MapData = new NativeHashMap<int, NativeHashMap<FixedText64, PathNode>>(1, Allocator.Persistent);
    }

    /// <summary>
    /// Stores the cells of <paramref name="mapId"/> under their keys; when two cells share a key the
    /// first stays. A map id already stored keeps its first cells and the call does nothing.
    /// </summary>
    public void AddMapData(int mapId, IReadOnlyList<PathNode> data)
    {
        ThrowIfNotInitialised();
        ArgumentNullException.ThrowIfNull(data);
        if (m_MapData.ContainsKey(mapId))
            return;
        var cells = new NativeHashMap<FixedText64, PathNode>(data.Count, Allocator.Persistent);
        foreach (PathNode cell in data)
            cells.TryAdd(cell.key, cell);
        m_MapData.Add(mapId, cells);
        PathGrid grid = PathGrid.Build(cells);
        grid.LayoutFor(m_GridSize);
        m_Grids.Add(mapId, grid);
    }

    /// <summary>Sets the cell size in world units (finite, above 0) and replaces the allowed grid types.</summary>
    public void SetGridSizeAndAvailableGridType(float gridSize, IReadOnlyList<int> availableGridType)
    {
        ThrowIfNotInitialised();
        if (!(gridSize > 0f) || float.IsInfinity(gridSize))
            throw new ArgumentOutOfRangeException(nameof(gridSize), gridSize, "cell size must be finite and above 0");
        ArgumentNullException.ThrowIfNull(availableGridType);
        m_GridSize = gridSize;
        m_AvailableGrids.Clear();
        foreach (int gridType in availableGridType)
            AddPathType(gridType);
    }

    /// <summary>Adds an allowed grid type; a type already there stays once.</summary>
    public void AddPathType(int gridType)
    {
        ThrowIfNotInitialised();
        m_AvailableGrids[gridType] = 1;
    }

    /// <summary>
    /// Asks for a path from <paramref name="startPosKey"/> to <paramref name="endPosKey"/> on
    /// <paramref name="mapId"/>, avoiding cells of <paramref name="ignoreGridTypes"/>. While ten searches
    /// run or requests wait, the request joins the end of the queue. Otherwise, when the end key is not a
    /// cell of the map (or the map was never stored), <paramref name="callback"/> gets null within this
    /// call; else a search starts and <see cref="Update"/> delivers its path.
    /// </summary>
    public void FindPath(int mapId, string startPosKey, string endPosKey, Action<PathVec3[]?> callback,
        IReadOnlyList<int>? ignoreGridTypes = null)
    {
        ThrowIfNotInitialised();
        ArgumentNullException.ThrowIfNull(startPosKey);
        ArgumentNullException.ThrowIfNull(endPosKey);
        ArgumentNullException.ThrowIfNull(callback);
        if (m_JobItems.Count >= MaxRunningSearches || m_PathFindTaskList.Count > 0)
        {
            m_PathFindTaskList.Add(new PathFindTask(mapId, startPosKey, endPosKey, callback, ignoreGridTypes));
            return;
        }
        StartSearch(mapId, startPosKey, endPosKey, callback, ignoreGridTypes);
    }

    /// <summary>
    /// Delivers every finished search, the most recently started first, then starts waiting requests in
    /// the order they were made while fewer than ten searches run. Never waits for a running search.
    /// </summary>
    public void Update()
    {
        ThrowIfNotInitialised();
        for (int i = m_JobItems.Count - 1; i >= 0; i--)
        {
            if (!m_JobItems[i].completionHandle.IsCompleted)
                continue;
            m_FinishedItems.Add(m_JobItems[i]);
            m_JobItems.RemoveAt(i);
        }
        List<Exception>? failures = null;
        DeliverFinished(doCallback: true, ref failures);
        while (m_JobItems.Count < MaxRunningSearches && m_PathFindTaskList.Count > 0)
        {
            PathFindTask task = m_PathFindTaskList[0];
            m_PathFindTaskList.RemoveAt(0);
            try
            {
                StartSearch(task.mapId, task.startPosKey, task.endPosKey, task.callback, task.ignoreList);
            }
            catch (Exception ex)
            {
                (failures ??= new()).Add(ex);
            }
        }
        ThrowIfFailed(failures);
    }

    /// <summary>
    /// Ends every running search at once, the most recently started first: waits for it, calls its
    /// callback with its path when <paramref name="isDoCallback"/> is true, and releases its containers.
    /// Waiting requests stay queued.
    /// </summary>
    public void RecycleJobItems(bool isDoCallback)
    {
        ThrowIfNotInitialised();
        for (int i = m_JobItems.Count - 1; i >= 0; i--)
            m_FinishedItems.Add(m_JobItems[i]);
        m_JobItems.Clear();
        List<Exception>? failures = null;
        DeliverFinished(isDoCallback, ref failures);
        ThrowIfFailed(failures);
    }

    /// <summary>
    /// Drops every waiting request and running search without calling back (waiting for the running
    /// ones), releases every map and empties the allowed types. The cell size stays; maps can be added
    /// again.
    /// </summary>
    public void Clear()
    {
        ThrowIfNotInitialised();
        m_PathFindTaskList.Clear();
        RecycleJobItems(false);
        foreach (KeyValuePair<int, NativeHashMap<FixedText64, PathNode>> map in m_MapData)
        {
            NativeHashMap<FixedText64, PathNode> cells = map.Value;
            cells.Dispose();
        }
        m_MapData.Clear();
        m_Grids.Clear();
        m_AvailableGrids.Clear();
    }

    private void StartSearch(int mapId, string startPosKey, string endPosKey, Action<PathVec3[]?> callback,
        IReadOnlyList<int>? ignoreGridTypes)
    {
        FixedText64 endKey = endPosKey;
        if (!m_MapData.TryGetValue(mapId, out NativeHashMap<FixedText64, PathNode> cells) || !cells.ContainsKey(endKey))
        {
            callback(null);
            return;
        }
        var item = new JobItem
        {
            callback = callback,
            path = new NativeList<PathVec3>(1, Allocator.Persistent),
            ignoreGridTypes = new NativeHashMap<int, int>(1, Allocator.TempJob),
            availableGrids = new NativeHashMap<int, int>(m_AvailableGrids.Capacity, Allocator.TempJob),
        };
        if (ignoreGridTypes is not null)
        {
            foreach (int gridType in ignoreGridTypes)
                item.ignoreGridTypes[gridType] = 1;
        }
        foreach (KeyValuePair<int, int> gridType in m_AvailableGrids)
            item.availableGrids.Add(gridType.Key, gridType.Value);
        var job = new PathFindJob
        {
            originalMapData = cells,
            availableGridTypes = item.availableGrids,
            ignoreGridTypes = item.ignoreGridTypes,
            endPosKey = endKey,
            startPosKey = startPosKey,
            path = item.path,
            gridSize = m_GridSize,
            layout = m_Grids[mapId].LayoutFor(m_GridSize),
        };
        item.completionHandle = JobScheduler.Schedule(job);
        m_JobItems.Add(item);
    }

    // Takes the detached searches one at a time, so that a callback that clears or recycles finds the rest.
    private void DeliverFinished(bool doCallback, ref List<Exception>? failures)
    {
        while (m_FinishedItems.Count > 0)
        {
            JobItem item = m_FinishedItems[0];
            m_FinishedItems.RemoveAt(0);
            try
            {
                item.completionHandle.Complete();
                if (doCallback)
                    item.callback(item.path.ToArray());
            }
            catch (Exception ex)
            {
                (failures ??= new()).Add(ex);
            }
            finally
            {
                item.Release();
            }
        }
    }

    private static void ThrowIfFailed(List<Exception>? failures)
    {
        if (failures is null)
            return;
        if (failures.Count == 1)
            ExceptionDispatchInfo.Throw(failures[0]);
        throw new AggregateException(failures);
    }

    private void ThrowIfNotInitialised()
    {
        if (!m_MapData.IsCreated)
            throw new InvalidOperationException($"{nameof(PathManager)}.{nameof(Init)} must be called before any other operation");
    }
}
