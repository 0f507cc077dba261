using System.Numerics;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;
using Olvane;

/// <summary>
/// What every panel of the game shares: its open info, finding its widgets, buttons that click, a short
/// slide-in when it opens (a timed action), and event listeners that go when it closes.
/// </summary>
public abstract class GamePanel : IUIPanel
{
    private const int SlideFrames = 12;
    private const float SlideDistance = 160f;

    private readonly List<int> m_Listeners = new();

    protected GamePanel(string uiName, string resName, EUILayer layer) => Info = new UIInfo(uiName, this, resName, layer);

    /// <summary>What the panel is opened with: <c>UIManager.Instance.OpenUI(panel.Info, isAsync: true)</c>.</summary>
    public UIInfo Info { get; }

    public SceneObject? uiObject { get; set; }

    public EUIState uiState { get; set; }

    public string? uiName { get; set; }

    public void OnStart(Dictionary<string, object>? args)
    {
        OnOpened();
        SlideIn();
    }

    public void Close()
    {
        OnClosed();
        foreach (int id in m_Listeners)
            EventManager.Instance.RemoveByUniqueId(id);
        m_Listeners.Clear();
        if (!SceneObject.IsMissing(uiObject))
            uiObject!.Destroy();
        uiState = EUIState.Close;
    }

    public UIInfo? GetUIInfo() => Info;

    public int GetCanvasSortingOrder() => uiObject?.GetComponent<Canvas>()?.SortingOrder ?? 0;

    /// <summary>The panel's object is in place: fill the texts and bind the buttons.</summary>
    protected abstract void OnOpened();

    /// <summary>The panel is closing: stop what it started.</summary>
    protected virtual void OnClosed()
    {
    }

    /// <summary>The component on the widget at <paramref name="path"/>; null once the panel is gone (answers may come after it closed).</summary>
    protected T? Find<T>(string path)
        where T : Component => SceneObject.IsMissing(uiObject) ? null : uiObject!.FindChild(path)?.GetComponent<T>();

    protected void SetText(string path, string value)
    {
        if (Find<Text>(path) is { } text)
            text.Value = value;
    }

    /// <summary>Runs <paramref name="action"/> on every click of the button at <paramref name="path"/>, with the click sound.</summary>
    protected void Bind(string path, Action action) => Find<Button>(path)?.OnClick.AddListener(() =>
    {
        AudioManager.Instance.PlaySound(GameSounds.Click);
        action();
    });

    /// <summary>Listens to a game event until the panel closes.</summary>
    protected void Listen(int eventKey, Action<object?[]?> action) => m_Listeners.Add(EventManager.Instance.RegisterEvent(eventKey, action));

    protected void CloseSelf() => UIManager.Instance.CloseUI(Info.uiName);

    /// <summary>Moves the panel up into place over a few frames, easing out.</summary>
    private void SlideIn()
    {
        if (SceneObject.IsMissing(uiObject) || uiObject!?.GetComponent<RectTransform>() is not { } rect)
            return;
        IActionContainer slide = SequenceContainer.Allocate();
        for (int frame = 0; frame <= SlideFrames; frame++)
        {
            float left = 1f - (float)frame / SlideFrames;
            slide.Event(() =>
            {
                if (!SceneObject.IsMissing(uiObject))
                    rect.AnchoredPosition = new Vector2(0f, -SlideDistance * left * left);
            }).DelayFrame(1);
        }
        slide.Start();
    }
}
