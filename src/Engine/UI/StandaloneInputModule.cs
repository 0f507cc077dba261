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
        Graphic? target = m_Frame.Raycast(position);
        SceneObject? targetObject = target?.SceneObject;
        var data = new PointerEventData(position, targetObject);

        IPointerEnterHandler? hovered = Find<IPointerEnterHandler>(targetObject);
        if (!ReferenceEquals(hovered, m_Hovered))
        {
            if (m_Hovered is IPointerExitHandler exit && IsAlive(m_Hovered))
                exit.OnPointerExit(data);
            m_Hovered = hovered;
            hovered?.OnPointerEnter(data);
        }

        if (Mouse.GetButtonDown(0))
        {
            Find<IPointerDownHandler>(targetObject)?.OnPointerDown(data);
            m_PressedUp = Find<IPointerUpHandler>(targetObject);
            m_PressedClick = Find<IPointerClickHandler>(targetObject);
        }
        if (Mouse.GetButtonUp(0))
        {
            IPointerUpHandler? up = m_PressedUp;
            IPointerClickHandler? click = m_PressedClick;
            m_PressedUp = null;
            m_PressedClick = null;
            if (up is not null && IsAlive(up))
                up.OnPointerUp(data);
            if (click is not null && ReferenceEquals(click, Find<IPointerClickHandler>(targetObject)))
                click.OnPointerClick(data);
        }
    }

    protected override void OnDisable()
    {
        m_Hovered = null;
        m_PressedUp = null;
        m_PressedClick = null;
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
