using Brambleway.Engine.Scene;
using Olvane;

/// <summary>
/// Keeps the game scenes by name and switches between them: the old scene exits, the new one becomes
/// current and preloads, and once it reports its loading done (<see cref="LoadCompleted"/>) it is
/// entered; meanwhile <see cref="IsSwitchingScene"/> is true. Call <see cref="Init"/> before the rest.
/// Main thread only.
/// </summary>
public sealed class SceneManager : ManagerSingleton
{
    private const string NOT_INIT = "CSceneMgr Error : not init";

    private static SceneManager? s_Instance;

    private ISceneBase? m_CurrentScene;
    private Dictionary<string, ISceneBase>? m_SceneMap;
    private bool m_IsSwitching;

    /// <summary>The manager on "ManagerRoot/SceneManager", made on first access and again after its object was destroyed.</summary>
    public static SceneManager Instance
    {
        get
        {
            if (Component.IsMissing(s_Instance))
                s_Instance = CreateNode<SceneManager>("SceneManager");
            return s_Instance!;
        }
    }

    /// <summary>Starts a new, empty scene table.</summary>
    public void Init() => m_SceneMap = new Dictionary<string, ISceneBase>(StringComparer.Ordinal);

    /// <summary>Adds the scene under its name; a scene without a name or under a name taken already is refused with an error line.</summary>
    public void Register(ISceneBase sceneInstance)
    {
        ArgumentNullException.ThrowIfNull(sceneInstance);
        if (m_SceneMap is null)
        {
            DebugTools.Error(NOT_INIT);
            return;
        }
        string name = sceneInstance.sceneName;
        if (string.IsNullOrEmpty(name))
            DebugTools.Error("CSceneMgr Error : a scene without a name cannot be registered");
        else if (!m_SceneMap.TryAdd(name, sceneInstance))
            DebugTools.Error("CSceneMgr Error : scene " + name + " is registered already");
    }

    public ISceneBase? GetSceneByName(string sceneName)
    {
        if (m_SceneMap is null)
        {
            DebugTools.Error(NOT_INIT);
            return null;
        }
        if (m_SceneMap.TryGetValue(sceneName, out ISceneBase? scene))
            return scene;
        DebugTools.Warning("不存在的场景");
        return null;
    }

    /// <summary>Starts a switch: the current scene exits, the named one becomes current and preloads.</summary>
    public void ChangeScene(string sceneName)
    {
        if (m_SceneMap is null)
        {
            DebugTools.Error(NOT_INIT);
            return;
        }
        if (!m_SceneMap.TryGetValue(sceneName, out ISceneBase? next))
        {
            DebugTools.Warning("想要切换的场景不存在");
            return;
        }
        m_IsSwitching = true;
        m_CurrentScene?.ExitScene();
        m_CurrentScene = next;
        next.HandlePreload();
    }

    /// <summary>Ends the switch: the current scene is entered.</summary>
    public void LoadCompleted()
    {
        try
        {
            if (m_CurrentScene is null)
                DebugTools.Warning("当前场景为空");
            else
                m_CurrentScene.EnterScene();
        }
        finally
        {
            m_IsSwitching = false;
        }
    }

    /// <summary>The current scene, if any, exits; it stays current.</summary>
    public void ExitLastScene() => m_CurrentScene?.ExitScene();

    /// <summary>The same as <see cref="ExitLastScene"/>.</summary>
    public void ClearScene() => ExitLastScene();

    public string GetCurSceneName() => m_CurrentScene?.sceneName ?? string.Empty;

    public bool IsSwitchingScene() => m_IsSwitching;

    internal static void ResetForTests() => s_Instance = null;
}
