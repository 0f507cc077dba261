using Brambleway.Engine.Assets;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.UI;

/// <summary>
/// Runs its click actions when a press begins and ends over it. It shows its state by tinting its target
/// graphic (the graphic on its own object unless another is set): highlighted while the pointer is over
/// it, pressed while a press that began on it lasts and the pointer is over it, dimmed while not interactable.
/// </summary>
public sealed class Button : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public static readonly Color NormalTint = Color.White;
    public static readonly Color HighlightedTint = new(0.96f, 0.96f, 0.96f);
    public static readonly Color PressedTint = new(0.78f, 0.78f, 0.78f);
    public static readonly Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    private bool m_Interactable = true;
    private Graphic? m_TargetGraphic;

    [NotCloned]
    private ClickEvent m_OnClick = new();

    [NotCloned]
    private bool m_PointerInside;

    [NotCloned]
    private bool m_PointerDown;

    [NotCloned]
    private Graphic? m_TintedGraphic;

    /// <summary>The click actions; replace the whole set by assigning a new one, or add to it.</summary>
    public ClickEvent OnClick
    {
        get => m_OnClick;
        set => m_OnClick = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            m_Interactable = value;
            ShowState();
        }
    }

    public Graphic? TargetGraphic
    {
        get => m_TargetGraphic;
        set
        {
            m_TargetGraphic = value;
            ShowState();
        }
    }

    public SelectionState State =>
        !m_Interactable ? SelectionState.Disabled
        : m_PointerDown && m_PointerInside ? SelectionState.Pressed
        : m_PointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public void OnPointerEnter(PointerEventData eventData)
    {
        m_PointerInside = true;
        ShowState();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        m_PointerInside = false;
        ShowState();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        m_PointerDown = m_Interactable;
        ShowState();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        m_PointerDown = false;
        ShowState();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (m_Interactable && IsActiveAndEnabled)
            m_OnClick.Invoke();
    }

    protected override void OnEnable() => ShowState();

    protected override void OnDisable()
    {
        m_PointerInside = false;
        m_PointerDown = false;
        ClearTint();
    }

    private void ShowState()
    {
        if (IsDestroyed || !IsActiveAndEnabled)
            return;
        Graphic? target = Component.IsMissing(m_TargetGraphic) ? SceneObject.GetComponent<Graphic>() : m_TargetGraphic;
        if (target != m_TintedGraphic)
            ClearTint();
        m_TintedGraphic = target;
        if (target is not null)
        {
            target.StateTint = State switch
            {
                SelectionState.Highlighted => HighlightedTint,
                SelectionState.Pressed => PressedTint,
                SelectionState.Disabled => DisabledTint,
                _ => NormalTint,
            };
        }
    }

    private void ClearTint()
    {
        if (m_TintedGraphic is not null)
            m_TintedGraphic.StateTint = Color.White;
        m_TintedGraphic = null;
    }
}
