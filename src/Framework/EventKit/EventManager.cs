using Brambleway.Engine.Scene;

namespace Olvane;

/// <summary>
/// The event bus. Callbacks are registered under an integer key and get a unique id; a broadcast
/// calls the handlers of its key in registration order. While any broadcast runs, nested ones
/// included, new registrations wait in a queue that the per-frame tick adds, oldest first; removals
/// act at once and a running broadcast skips what they removed. Call <see cref="Init"/> once before
/// use: until then every operation does nothing (registering returns -1) with an error line.
/// Main thread only.
/// </summary>
public sealed class EventManager : ManagerSingleton
{
    private const string NOT_INIT = "CEventMgr Error : not init";

    private static EventManager? s_Instance;

    private readonly List<QueuedRegistration> m_CacheRegistrations = new();
    private Dictionary<int, EventHandler>? m_EventMap;

    // Ids per key in the order added. Ids never leave a list one by one and a list is never changed once
    // its key is dropped, so a broadcast can walk the ids present when it started.
    private Dictionary<int, List<int>>? m_EventKeyMap;
    private int m_EventUniqueId;
    private int m_BroadcastDepth;

    /// <summary>The manager on "ManagerRoot/EventManager", made on first access and again after its object was destroyed.</summary>
    public static EventManager Instance
    {
        get
        {
            if (Component.IsMissing(s_Instance))
                s_Instance = CreateNode<EventManager>("EventManager");
            return s_Instance!;
        }
    }

    /// <summary>Starts with no handlers and the id counter at 0; the queue is kept.</summary>
    public void Init()
    {
        m_EventKeyMap = new Dictionary<int, List<int>>();
        m_EventMap = new Dictionary<int, EventHandler>();
        m_EventUniqueId = 0;
    }

    /// <summary>
    /// Registers <paramref name="action"/> under <paramref name="eventKey"/> and returns its unique id
    /// (1 for the first after <see cref="Init"/>); during a broadcast the registration is queued.
    /// -1 with an error line before <see cref="Init"/> or once every id has been handed out.
    /// </summary>
    public int RegisterEvent(int eventKey, Action<object?[]?>? action, object?[]? param = null)
    {
        if (m_EventMap is null)
        {
            DebugTools.Error(NOT_INIT);
            return -1;
        }
        if (m_EventUniqueId == int.MaxValue)
        {
            DebugTools.Error("CEventMgr Error : no unique id left");
            return -1;
        }
        EventHandler handler = EventHandler.Allocate(action, param);
        int id = ++m_EventUniqueId;
        if (m_BroadcastDepth > 0)
            m_CacheRegistrations.Add(new QueuedRegistration(eventKey, id, handler));
        else
            AddEvent(handler, eventKey, id);
        return id;
    }

    /// <summary>
    /// Calls every handler of <paramref name="eventKey"/> with <paramref name="param"/> (or each one's
    /// stored arguments), then with <paramref name="isRemove"/> removes the key. A handler that throws
    /// ends the broadcast and the failure goes on to the caller.
    /// </summary>
    public void BroadcastEvent(int eventKey, bool isRemove = false, object?[]? param = null)
    {
        if (m_EventKeyMap is null)
        {
            DebugTools.Error(NOT_INIT);
            return;
        }
        if (!m_EventKeyMap.TryGetValue(eventKey, out List<int>? ids))
            return;
        m_BroadcastDepth++;
        try
        {
            int count = ids.Count;
            for (int i = 0; i < count; i++)
            {
                // Looked up afresh: a handler may remove later ones, clear the bus, or even Init it.
                if (m_EventMap is not null && m_EventMap.TryGetValue(ids[i], out EventHandler? handler))
                    handler.DoEvent(param);
            }
            if (isRemove)
                RemoveByEventKey(eventKey);
        }
        finally
        {
            m_BroadcastDepth--;
        }
    }

    /// <summary>Removes one registration, registered or queued; an unknown id changes nothing.</summary>
    public void RemoveByUniqueId(int uniqueId)
    {
        if (m_EventMap is null)
        {
            DebugTools.Error(NOT_INIT);
            return;
        }
        if (m_EventMap.Remove(uniqueId, out EventHandler? handler))
            DefaultPool<EventHandler>.Instance.Recycle(handler);
        else
            RemoveByUniqueIdFromCache(uniqueId);
    }

    /// <summary>Removes every registration of a key, registered or queued.</summary>
    public void RemoveByEventKey(int eventKey)
    {
        if (m_EventKeyMap is null)
        {
            DebugTools.Error(NOT_INIT);
            return;
        }
        if (m_EventKeyMap.Remove(eventKey, out List<int>? ids))
        {
            foreach (int id in ids)
                RemoveByUniqueId(id);
        }
        RemoveByKeyFromCache(eventKey);
    }

    /// <summary>Removes every registered handler; queued registrations stay and the next tick adds them.</summary>
    public void Clear()
    {
        if (m_EventMap is null || m_EventKeyMap is null)
        {
            DebugTools.Error(NOT_INIT);
            return;
        }
        DefaultPool<EventHandler> pool = DefaultPool<EventHandler>.Instance;
        foreach (EventHandler handler in m_EventMap.Values)
            pool.Recycle(handler);
        m_EventMap.Clear();
        m_EventKeyMap.Clear();
    }

    internal static void ResetForTests() => s_Instance = null;

    /// <summary>Adds the registrations queued during broadcasts, oldest first, once no broadcast runs.</summary>
    protected override void Update()
    {
        if (m_BroadcastDepth > 0 || m_CacheRegistrations.Count == 0 || m_EventMap is null)
            return;
        foreach (QueuedRegistration queued in m_CacheRegistrations)
            AddEvent(queued.Handler, queued.EventKey, queued.UniqueId);
        m_CacheRegistrations.Clear();
    }

    private void AddEvent(EventHandler eventHandler, int eventKey, int eventUniqueId)
    {
        if (!m_EventKeyMap!.TryGetValue(eventKey, out List<int>? ids))
        {
            ids = new List<int>();
            m_EventKeyMap.Add(eventKey, ids);
        }
        ids.Add(eventUniqueId);
        m_EventMap![eventUniqueId] = eventHandler;
    }

    // A queued handler never reached the bus, so it is dropped rather than handed back to the pool.
    private void RemoveByUniqueIdFromCache(int uniqueId)
    {
        for (int i = 0; i < m_CacheRegistrations.Count; i++)
        {
            if (m_CacheRegistrations[i].UniqueId == uniqueId)
            {
                m_CacheRegistrations.RemoveAt(i);
                return;
            }
        }
    }

    private void RemoveByKeyFromCache(int eventKey)
    {
        for (int i = m_CacheRegistrations.Count - 1; i >= 0; i--)
        {
            if (m_CacheRegistrations[i].EventKey == eventKey)
                m_CacheRegistrations.RemoveAt(i);
        }
    }

    private readonly record struct QueuedRegistration(int EventKey, int UniqueId, EventHandler Handler);
}
