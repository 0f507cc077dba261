using Brambleway.Engine.Scene;
using Olvane;

/// <summary>
/// The sample game's entry component, attached by the launcher to its own object once the game's assembly
/// is loaded: it initialises the managers it uses and the SDK kits, then opens its first panel from the
/// UI bundle "ui_mainpanel".
/// </summary>
public sealed class AppMain : Behaviour
{
    protected override void Start()
    {
        ActionManager.Instance.Init();
        EventManager.Instance.Init();
        LooperManager.Instance.Init();
        ResourceManager.Instance.Init();
        SceneManager.Instance.Init();
        UIManager.Instance.Init();
        AudioManager.Instance.Init();
        SDKKit.Instance.Init();
        UIManager.Instance.OpenUI(new MainPanel().Info, isAsync: true);
    }
}
