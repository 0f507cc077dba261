using System.Numerics;
using Brambleway.Engine.Input;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.UI;

/// <summary>
/// Turns the mouse into pointer events for the UI: finds the top-most raycast target under the pointer
/// and sends enter and exit when the handler under it changes, down when the left button goes down,
/// up to the handler that got the down, and click when the button comes up over the handler that got
/// the down. Each event goes to the nearest object at or above the target that handles it. Driven by
/// the <see cref="EventSystem"/> on its object.
/// </summary>
public sealed class StandaloneInputModule : Behaviour
{
    [NotCloned]
    private readonly UIFrame m_Frame = new();

    [NotCloned]
    private IPointerEnterHandler? m_Hovered;

    [NotCloned]
    private IPointerUpHandler? m_PressedUp;

    [NotCloned]
    private IPointerClickHandler? m_PressedClick;

    internal void Process()
    {
        Vector2 position = Mouse.Position;
        m_Frame.Build(World, Screen.Width, Screen.Height);
        SceneObject? targetObject = m_Frame.Raycast(position)?.SceneObject;
        var data = new PointerEventData(position, targetObject);

        IPointerEnterHandler? hovered = Find<IPointerEnterHandler>(targetObject);
        if (!ReferenceEquals(hovered, m_Hovered))
        {
            if (m_Hovered is IPointerExitHandler exit && IsAlive(m_Hovered))
                exit.OnPointerExit(data);
            m_Hovered = hovered;
            hovered?.OnPointerEnter(data);
        }

        // Every press and release of the left button since the last frame, in order, where it happened:
        // a click shorter than a frame goes down and up here in one go.
        IReadOnlyList<ButtonEvent> changes = Mouse.ButtonEvents;
        for (int i = 0; i < changes.Count; i++)
        {
            ButtonEvent change = changes[i];
            if (change.Button != 0)
                continue;
            SceneObject? under = change.Position == position ? targetObject : m_Frame.Raycast(change.Position)?.SceneObject;
            var at = new PointerEventData(change.Position, under);
            if (change.IsDown)
                Press(under, at);
            else
                Release(under, at);
        }
    }

    protected override void OnDisable()
    {
        m_Hovered = null;
        m_PressedUp = null;
        m_PressedClick = null;
    }

    private void Press(SceneObject? target, PointerEventData data)
    {
        Find<IPointerDownHandler>(target)?.OnPointerDown(data);
        m_PressedUp = Find<IPointerUpHandler>(target);
        m_PressedClick = Find<IPointerClickHandler>(target);
    }

    private void Release(SceneObject? target, PointerEventData data)
    {
        IPointerUpHandler? up = m_PressedUp;
        IPointerClickHandler? click = m_PressedClick;
        m_PressedUp = null;
        m_PressedClick = null;
        if (up is not null && IsAlive(up))
            up.OnPointerUp(data);
        if (click is not null && ReferenceEquals(click, Find<IPointerClickHandler>(target)))
            click.OnPointerClick(data);
    }

    /// <summary>The first enabled component of type T on <paramref name="obj"/> or the nearest ancestor that has one.</summary>
    private static T? Find<T>(SceneObject? obj)
        where T : class
    {
        for (SceneObject? node = obj; node is not null; node = node.Parent)
        {
            IReadOnlyList<Component> components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Component component = components[i];
                if (component is T handler && (component is not Behaviour behaviour || behaviour.IsActiveAndEnabled))
                    return handler;
            }
        }
        return null;
    }

    private static bool IsAlive(object handler) => handler is not Component component || !component.IsDestroyed;
}
