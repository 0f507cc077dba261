namespace Olvane;

/// <summary>One registration of the event bus: a callback and the arguments stored with it. Pooled.</summary>
public sealed class EventHandler : IPoolable
{
    private object?[]? m_Params;
    private Action<object?[]?>? m_Handler;

    public bool isRecycle { get; set; }

    /// <summary>A handler from its pool, holding <paramref name="handler"/> and its default arguments.</summary>
    public static EventHandler Allocate(Action<object?[]?>? handler, object?[]? paramArr = null)
    {
        EventHandler eventHandler = DefaultPool<EventHandler>.Instance.Allocate();
        eventHandler.m_Handler = handler;
        eventHandler.m_Params = paramArr;
        return eventHandler;
    }

    /// <summary>Calls the callback with <paramref name="paramArr"/>, or with the stored arguments when none are given; a registration without a callback does nothing.</summary>
    public void DoEvent(object?[]? paramArr = null) => m_Handler?.Invoke(paramArr ?? m_Params);

    public void OnRecycle()
    {
        m_Params = null;
        m_Handler = null;
    }
}
