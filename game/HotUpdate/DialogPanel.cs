using Olvane;

/// <summary>
/// A dialog over the menu on the shared "DialogPanel" template: a title, a body text, up to four
/// action buttons ("Btn1".."Btn4") and Close. Each dialog of the game fills it in its own way.
/// </summary>
public abstract class DialogPanel : GamePanel
{
    private const string RES_NAME = "DialogPanel";
    private const int ButtonCount = 4;

    protected DialogPanel(string uiName)
        : base(uiName, RES_NAME, EUILayer.Popup)
    {
    }

    protected abstract string Title { get; }

    protected override void OnOpened()
    {
        SetText("TxtTitle", Title);
        Bind("BtnClose", CloseSelf);
        for (int i = 1; i <= ButtonCount; i++)
            Find<Brambleway.Engine.UI.RectTransform>("Btn" + i)?.SceneObject.SetActive(false);
        OnDialogOpened();
    }

    protected abstract void OnDialogOpened();

    protected void SetBody(string text) => SetText("TxtBody", text);

    /// <summary>Shows action button <paramref name="index"/> (1 to 4) with a label and binds it.</summary>
    protected void AddAction(int index, string label, Action action)
    {
        Find<Brambleway.Engine.UI.RectTransform>("Btn" + index)?.SceneObject.SetActive(true);
        SetLabel(index, label);
        Bind("Btn" + index, action);
    }

    protected void SetLabel(int index, string label) => SetText($"Btn{index}/Label", label);
}
