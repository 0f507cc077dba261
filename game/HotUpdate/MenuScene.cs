using Olvane;

/// <summary>The menu scene: the main menu panel over the music.</summary>
public sealed class MenuScene : ISceneBase
{
    public const string NAME = "Menu";

    public string sceneName => NAME;

    public void HandlePreload() => SceneManager.Instance.LoadCompleted();

    public void EnterScene() => UIManager.Instance.OpenUI(new MainPanel().Info, isAsync: true);

    public void ExitScene() => UIManager.Instance.Clear();
}
