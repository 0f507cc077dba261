using Brambleway.Engine.Platform;
using Brambleway.Engine.Scene;
using Brambleway.Engine.Storage;
using Brambleway.Engine.UI;
using Olvane;

/// <summary>
/// The launcher screen: the step text, a progress bar with its text, a popup with OK and Cancel, and one
/// logo per language of which the current language's is shown. The start-up steps drive it; the game code
/// may too. Every widget is set in the scene. Main thread only.
/// </summary>
public sealed class UILauncher : Behaviour
{
    public Text? txtStepDesc;
    public Slider? sldProgressBar;
    public Text? txtProgressBarDesc;
    public SceneObject? objPopupPanel;
    public Text? txtVersionUpdateTips;
    public Button? btnOk;
    public Button? btnCancel;

    /// <summary>Parent of the logos; each child's name holds the language tag it stands for.</summary>
    public SceneObject? Logos;

    public void SetStepDescription(string str) => Widget(txtStepDesc, nameof(txtStepDesc)).Value = str;

    public void InitProgressBar(float min, float max)
    {
        Slider bar = Widget(sldProgressBar, nameof(sldProgressBar));
        bar.MinValue = min;
        bar.MaxValue = max;
    }

    public void SetProgressBarValue(float value) => Widget(sldProgressBar, nameof(sldProgressBar)).Value = value;

    public float GetProgressBarValue() => Widget(sldProgressBar, nameof(sldProgressBar)).Value;

    public void SetProgressBarDesc(string desc) => Widget(txtProgressBarDesc, nameof(txtProgressBarDesc)).Value = desc;

    /// <summary>
    /// Shows the popup with <paramref name="desc"/>. Each button then hides the popup and calls its callback;
    /// the actions of an earlier popup are dropped, and a callback may open the next popup at once.
    /// </summary>
    public void ShowPopupPanel(string desc, Action confirmCallback, Action cancelCallback)
    {
        ArgumentNullException.ThrowIfNull(confirmCallback);
        ArgumentNullException.ThrowIfNull(cancelCallback);
        SceneObject popup = objPopupPanel ?? throw new InvalidOperationException($"UILauncher.{nameof(objPopupPanel)} is not set in the scene");
        popup.SetActive(true);
        Widget(txtVersionUpdateTips, nameof(txtVersionUpdateTips)).Value = desc;
        Bind(Widget(btnOk, nameof(btnOk)), popup, confirmCallback);
        Bind(Widget(btnCancel, nameof(btnCancel)), popup, cancelCallback);
    }

    /// <summary>Labels the popup's buttons in the language of its texts; an empty label keeps the scene's.</summary>
    public void SetPopupButtonLabels(string ok, string cancel)
    {
        SetLabel(Widget(btnOk, nameof(btnOk)), ok);
        SetLabel(Widget(btnCancel, nameof(btnCancel)), cancel);
    }

    /// <summary>The logo choice, narrower than the launcher's language table: without a stored tag only "jp", "ru" and "en".</summary>
    protected override void Awake()
    {
        string tag = Preferences.GetString(AppConst.APP_LANGUAGE_KEY, string.Empty);
        if (tag.Length == 0)
        {
            tag = Device.Info.SystemLanguage switch
            {
                SystemLanguage.Japanese => "jp",
                SystemLanguage.Russian => "ru",
                _ => "en",
            };
        }
        tag = tag.ToLowerInvariant();
        if (Logos is null)
            return;
        foreach (SceneObject logo in Logos.Children)
            logo.SetActive(logo.Name.Contains(tag, StringComparison.Ordinal));
    }

    private static void SetLabel(Button button, string label)
    {
        if (label.Length > 0 && button.SceneObject.GetComponentInChildren<Text>(includeInactive: true) is { } text)
            text.Value = label;
    }

    private static void Bind(Button button, SceneObject popup, Action callback)
    {
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            popup.SetActive(false);
            callback();
        });
    }

    private static T Widget<T>(T? widget, string name)
        where T : class =>
        widget ?? throw new InvalidOperationException($"UILauncher.{name} is not set in the scene");
}
