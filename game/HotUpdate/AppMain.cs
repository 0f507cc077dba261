using Brambleway.Engine.Input;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Scene;
using Olvane;
using Olvane.BRGKit;

/// <summary>
/// The sample game's entry component, attached by the launcher to its own object once the game's
/// assembly is loaded: it initialises the managers it uses and the SDK kits, registers the scenes,
/// starts the music and enters the menu. Esc is the phone's back button: it closes the top dialog, and
/// quits only when no dialog is open.
/// </summary>
public sealed class AppMain : Behaviour
{
    /// <summary>The play scene, kept for the whole run so that its crowd is made once.</summary>
    public PlayScene Play { get; } = new();

    protected override void Start()
    {
        ActionManager.Instance.Init();
        EventManager.Instance.Init();
        LooperManager.Instance.Init();
        ResourceManager.Instance.Init();
        SceneManager.Instance.Init();
        UIManager.Instance.Init();
        AudioManager.Instance.Init();
        BRGSystem.Instance.Init();
        SDKKit.Instance.Init();
        GameState.Reset();

        SceneManager.Instance.Register(new MenuScene());
        SceneManager.Instance.Register(Play);
        AudioManager.Instance.PlayMusic(GameSounds.Music);
        SceneManager.Instance.ChangeScene(MenuScene.NAME);
    }

    protected override void OnDestroy() => Play.Shutdown();

    protected override void Update()
    {
        if (Keyboard.GetKeyDown(Key.Escape))
            Back();
    }

    private static void Back()
    {
        // Dialogs open over the scene's own panel, so an open dialog is always the newest panel.
        string? top = UIManager.Instance.GetTopUIName();
        if (top is not null && UIManager.Instance.GetUI(top) is DialogPanel { uiState: EUIState.Open })
            UIManager.Instance.CloseUI(top);
        else
            Device.Quit();
    }
}
