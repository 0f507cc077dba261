using Brambleway.Engine.Logging;

namespace Brambleway.Engine.UI;

/// <summary>
/// The actions a click runs, in the order they were added. An action that throws is logged and the
/// others still run. Actions added or removed while the click runs take effect from the next click.
/// </summary>
public sealed class ClickEvent
{
    private readonly List<Action> m_Actions = new();

    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_Actions.Add(action);
    }

    /// <summary>Removes the latest addition of <paramref name="action"/>; nothing when it was never added.</summary>
    public void RemoveListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        int index = m_Actions.LastIndexOf(action);
        if (index >= 0)
            m_Actions.RemoveAt(index);
    }

    public void RemoveAllListeners() => m_Actions.Clear();

    public void Invoke()
    {
        foreach (Action action in m_Actions.ToArray())
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
